using BenchmarkDotNet.Attributes;
using Roadstorm.Bench.Perf;
using Roadstorm.Engine;
using Roadstorm.Hosting;

namespace Roadstorm.Bench.Micro;

/// <summary>
/// World placement, which each read recomputes up the parent chain: the position and rotation of
/// every live object of a live level 18 run, once (what a frame's drawing reads, and more), and the
/// one deepest object alone.
/// </summary>
public class PlacementBenchmark
{
    private GameObject[] objects = [];
    private GameObject deepest = null!;

    /// <summary>Live objects and their deepest parent chain, for the report.</summary>
    public static (int Objects, int MaxDepth, double MeanDepth) Shape { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var session = BenchMission.DensestLevelRun.StartLive(3);
        objects = session.Runtime.LiveObjects.Where(o => o.ActiveInHierarchy).ToArray();
        deepest = objects.MaxBy(Depth)!;
        Shape = (objects.Length, Depth(deepest), objects.Average(Depth));
    }

    private static int Depth(GameObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    [Benchmark]
    public float EveryLiveObject()
    {
        var sum = 0f;
        foreach (var o in objects) sum += o.Position.Z + o.Rotation.W;
        return sum;
    }

    [Benchmark]
    public float DeepestObject() => deepest.Position.Z + deepest.Rotation.W;
}
