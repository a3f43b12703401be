namespace Roadstorm.Tests;

public class RaceStandingsTests
{
    [Theory]
    // Every race numbers its rivals 1 and 2, whichever of the seven competitors it brings.
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 1, 2 })]
    [InlineData(2, new[] { 1, 2 })]
    public void The_place_counts_the_rivals_ahead_and_each_rival_has_its_gap(int layout, int[] numbers)
    {
        var f = new RunFixture(race: true, raceLayout: layout, quietWorld: false).GoLive();
        var standings = new RaceStandings();
        standings.Read(f.Runtime);

        Assert.True(standings.IsRace);
        Assert.Equal(numbers, standings.Rivals.Select(r => r.Number).Order());
        // The rivals start ahead of the player.
        Assert.Equal(1 + numbers.Length, standings.Place);
        Assert.All(standings.Rivals, r => Assert.True(r.Ahead && r.Gap > 0, $"rival {r.Number} gap {r.Gap}"));
        Assert.Equal(RunState.FinishZ(6), standings.FinishZ);
        Assert.InRange(standings.Progress(standings.PlayerZ), 0f, 0.05f);

        // Past one of them, then past all; level with the last counts as behind it.
        var zs = standings.Rivals.Select(r => r.Position.Z).Order().ToArray();
        f.Car.Position = f.Car.Position with { Z = zs[0] + 1f };
        standings.Read(f.Runtime);
        Assert.Equal(numbers.Length, standings.Place);
        Assert.Equal(-1f, standings.Rivals.Min(r => r.Gap), 3);
        f.Car.Position = f.Car.Position with { Z = zs[^1] };
        standings.Read(f.Runtime);
        Assert.Equal(2, standings.Place);
        f.Car.Position = f.Car.Position with { Z = zs[^1] + 1f };
        standings.Read(f.Runtime);
        Assert.Equal(1, standings.Place);
        Assert.All(standings.Rivals, r => Assert.False(r.Ahead));
    }

    [Fact]
    public void A_level_run_or_another_scene_is_no_race()
    {
        var level = new RunFixture(quietWorld: false).GoLive();
        var standings = new RaceStandings();
        standings.Read(level.Runtime);
        Assert.False(standings.IsRace);
        Assert.Empty(standings.Rivals);
        Assert.Equal(1, standings.Place);
        // The finish is still known: a level run ends there too.
        Assert.Equal(RunState.FinishZ(6), standings.FinishZ);

        var menu = ShellTestKit.Menu(new MemoryPreferenceStore());
        standings.Read(menu.Runtime);
        Assert.False(standings.IsRace);
        Assert.Empty(standings.Rivals);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_finish_is_where_the_road_target_is_reached(int roads)
    {
        var f = new RunFixture(road: roads, referee: true).GoLive();
        Assert.True(f.Session.StepUntil(() => RunState.Ending == RunEnding.Won, 60 * 60), "the run was never won");
        // The car is at the line on the frame it is won (its nose reaches the road end first).
        Assert.InRange(RunState.FinishZ(roads) - f.Car.Position.Z, 0f, 12f);
        Assert.Equal(RunState.FinishZ(roads), RunState.FinishZ(f.Prefs));
    }
}
