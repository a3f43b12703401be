using System.Numerics;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Hosting.Ghosts;
using Roadstorm.Progression;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Tests;

[Collection(GameStateCollection.Name)]
public sealed class GhostViewTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("roadstorm-ghosts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Plays a one-road level run to its end with the view watching; true when it was won.</summary>
    private static bool Play(RunSessionFixture f, GhostView view, bool accelerate, int frames = 900)
    {
        // The flag is class-level and must be false when Play starts, or the loop is skipped and
        // Play returns true without a run.
        for (var i = 0; i < frames && !MainLevelUp.gameOverBool; i++)
        {
            // The pedal only takes once the countdown is over.
            if (accelerate && GameState.RunIsLive && !CarController.isRaceBtnDown) f.Session.Press(RunControls.Accelerate);
            f.Session.Step();
            view.AfterStep(f.Session);
        }
        // The loop above stops on the step that sets the flag; these steps let the view watch past
        // the end too.
        for (var i = 0; i < 5; i++)
        {
            f.Session.Step();
            view.AfterStep(f.Session);
        }
        return MainLevelUp.gameOverBool;
    }

    [Fact]
    public void A_win_is_kept_shown_in_the_next_attempt_and_only_a_faster_one_replaces_it()
    {
        var library = new GhostLibrary(folder);
        var lines = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(lines);

        var first = new RunSessionFixture(road: 1, level: 4);
        var view = new GhostView(library, show: true, record: true, log);
        // Even without the pedal the car finishes the one-road level inside the 900 steps.
        Assert.True(Play(first, view, accelerate: false));
        var kept = library.Load(4);
        Assert.NotNull(kept);
        Assert.Contains($"Ghost of level 4 kept: a win in {kept.Frames} frames", lines.Lines);

        // The next attempt of the level drives against it; a faster win replaces it.
        var second = new RunSessionFixture(road: 1, level: 4);
        // A new view has no memory of the first run, so the ghost it shows has to come through the
        // library.
        view = new GhostView(library, show: true, record: true, log);
        view.AfterStep(second.Session);
        Assert.Equal(kept.Frames, view.Current?.Frames);
        Assert.True(Play(second, view, accelerate: true));
        Assert.True(library.Load(4)!.Frames < kept.Frames);

        // A slower win leaves the faster one.
        var faster = library.Load(4)!.Frames;
        Assert.True(Play(new RunSessionFixture(road: 1, level: 4), new GhostView(library, show: true, record: true, log), accelerate: false));
        Assert.Equal(faster, library.Load(4)!.Frames);

        // Another level has no ghost; switched off, none is shown.
        view = new GhostView(library, show: true, record: true, log);
        view.AfterStep(new RunSessionFixture(road: 1, level: 5).Session);
        Assert.Null(view.Current);
        // Level 4 has a stored ghost by now, so only the show switch can keep it away.
        view = new GhostView(library, show: false, record: true, log);
        view.AfterStep(new RunSessionFixture(road: 1, level: 4).Session);
        Assert.Null(view.Current);
    }

    [Fact]
    public void The_ghost_of_a_win_drives_in_the_very_next_run_of_the_level_in_the_same_session()
    {
        var library = new GhostLibrary(folder);
        var run = new RunSessionFixture(road: 1, level: 4);
        var view = new GhostView(library, show: true, record: true, new EngineLog());
        Assert.True(Play(run, view, accelerate: true));
        var session = run.Session;
        Assert.True(session.StepUntil(() => session.Tap(RunControls.LevelUpReplay), 240), "the level-up menu never offered REPLAY");
        var won = run.Car;
        // The new run's countdown is seen through (the scene comes in while the last run still reads as live).
        var countdown = false;
        Assert.True(session.StepUntil(() =>
        {
            view.AfterStep(session);
            var replaying = session.Runtime.FindWithTag(GameTags.Player) is { } car && !ReferenceEquals(car, won);
            countdown |= replaying && !CountDownScript.start2ndScene;
            return countdown && GameState.RunIsLive;
        }, 900), "the replay never went live");
        Assert.Equal(library.Load(4)!.Frames, view.Current?.Frames);
        // It starts with the car at GO, not with the scene: on the first live frame it has driven one frame.
        Assert.Equal(0, view.Frame);
    }

    [Fact]
    public void A_replay_shows_the_ghost_but_keeps_no_win_of_its_own()
    {
        var library = new GhostLibrary(folder);
        var view = new GhostView(library, show: true, record: false, new EngineLog());
        Assert.True(Play(new RunSessionFixture(road: 1, level: 2), view, accelerate: true));
        // The empty folder also rules out a ghost written under some other level.
        Assert.Null(library.Load(2));
        Assert.False(Directory.EnumerateFiles(folder).Any());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]                          // on the car at the start: the car alone shows
    [InlineData(4f, 10f, 0f)]                         // mostly inside it
    [InlineData(0f, 30f, GhostPainter.Opacity)]       // a car length ahead
    [InlineData(16f, 0f, GhostPainter.Opacity)]       // alongside, a lane over
    [InlineData(0f, -200f, GhostPainter.Opacity)]     // far behind
    public void The_ghost_fades_out_over_the_players_car_and_shows_fully_clear_of_it(float across, float along, float expected)
    {
        Assert.Equal(expected, GhostPainter.OpacityAt(new Vector3(across, 0f, along)), 3);
        // Partly overlapping it is part faded, never more opaque than clear of the car.
        var half = GhostPainter.OpacityAt(new Vector3(0f, 0f, 22f));
        Assert.InRange(half, 0.01f, GhostPainter.Opacity - 0.01f);
    }
}
