using BenchmarkDotNet.Attributes;

namespace Roadstorm.Bench.Micro;

/// <summary>The contact phase of one frame, with 50, 200 and 800 boxes on the road.</summary>
public class ContactLayerBenchmark
{
    private ContactRoad road = null!;

    [Params(50, 200, 800)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup() => road = new ContactRoad(Boxes);

    [Benchmark]
    public void Step() => road.Frame();
}
