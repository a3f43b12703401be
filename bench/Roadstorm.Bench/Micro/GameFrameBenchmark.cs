using BenchmarkDotNet.Attributes;
using Roadstorm.Bench.Perf;
using Roadstorm.Hosting;

namespace Roadstorm.Bench.Micro;

/// <summary>
/// One frame's Update of the traffic spawner and of the road streamer, in a live level 18 run well
/// under way (the frames between spawns, which are nearly all of them).
/// </summary>
public class GameFrameBenchmark
{
    private EnemyCarSpawn spawner = null!;
    private Instantiation road = null!;

    [GlobalSetup]
    public void Setup()
    {
        var session = BenchMission.DensestLevelRun.StartLive(3);
        spawner = EnemyCarSpawn.instance!;
        road = Instantiation.instance!;
        // Far ahead of the car, so the benchmarked frames check and do not spawn.
        spawner.a += 1_000_000;
        road.nextRoadSpawn += 1_000_000;
        road.deleteRoad += 1_000_000;
    }

    [Benchmark]
    public void EnemyCarSpawnFrame() => spawner.Update();

    [Benchmark]
    public void RoadStreamerFrame() => road.Update();
}
