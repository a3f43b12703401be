/*
 * Checks the on-screen run controls and labels against a run scene from RunFixture, with traffic,
 * race spawners and referee switched off. Tests tap, press and release through the session as a
 * host would, then read saved stock, live objects, sound counts and label texts. Most first step
 * through the countdown, because fire and the pedals have no effect until the run is live. Some
 * change static driving values directly to reach a state quickly.
 */
namespace Roadstorm.Tests;

public class RunControlsTests
{
    /// <summary>
    /// Counts launched missiles by their template's name among live objects, so one that has
    /// already been destroyed no longer counts.
    /// </summary>
    private static int Missiles(RunFixture f) => f.Runtime.LiveObjects.Count(o => o.Name == WorldTemplates.PlayerMissile.Name);
    private static int Flares(RunFixture f) => f.Runtime.LiveObjects.Count(o => o.Name == WorldTemplates.LaunchFlare.Name);

    [Fact]
    public void With_one_missile_left_one_tap_launches_and_the_next_does_nothing()
    {
        var f = new RunFixture(2, missiles: 1).GoLive();
        Assert.Equal("1", f.Label("MissileStock"));
        // Read before the tap, because the step that launches the missile also moves the car.
        var car = f.Car.Position;
        Assert.True(f.Session.TapAndStep(RunControls.Fire));
        Assert.Equal(0, f.Prefs.GetInt(SavedKeys.Missiles));
        Assert.Equal(1, Missiles(f));
        Assert.Equal(1, Flares(f));
        Assert.Equal(1, f.PlayCount("Missile"));
        // Placed from the car's position before this frame's move, then flown for this frame.
        var missile = f.Runtime.LiveObjects.First(o => o.Name == WorldTemplates.PlayerMissile.Name);
        var flare = f.Runtime.LiveObjects.First(o => o.Name == WorldTemplates.LaunchFlare.Name);
        // A frame is a sixtieth of a second, so one frame of flight covers speed / 60 along z.
        var missileStep = new Vector3(0, 0, missile.Get<DestroyTheObject>()!.speed / 60f);
        var flareStep = new Vector3(0, 0, flare.Get<MissileSpeed>()!.speed / 60f);
        AssertClose(car + new Vector3(0, 3.5f, 20) + missileStep, missile.Position);
        AssertClose(car + new Vector3(0, 6, 130) + flareStep, flare.Position);
        Assert.Equal("0", f.Label("MissileStock"));

        // True says that the button took the tap, not that a missile left: the stock stays at 0,
        // not -1, and no second sound plays.
        Assert.True(f.Session.TapAndStep(RunControls.Fire));
        Assert.Equal(0, f.Prefs.GetInt(SavedKeys.Missiles));
        Assert.Equal(1, f.PlayCount("Missile"));
        Assert.Equal(1, Missiles(f));
    }

    [Fact]
    public void Taps_do_nothing_with_an_empty_stock_during_the_countdown_or_after_the_run()
    {
        var empty = new RunFixture(1, missiles: 0).GoLive();
        empty.Session.TapAndStep(RunControls.Fire);
        Assert.Equal(0, Missiles(empty));
        Assert.Equal(0, empty.PlayCount("Missile"));
        Assert.Equal(0, empty.Prefs.GetInt(SavedKeys.Missiles));

        var early = new RunFixture(1, missiles: 5);
        // 60 frames is well inside the 210-frame countdown, so the button is tapped before the run
        // is live.
        early.Step(60);
        early.Session.TapAndStep(RunControls.Fire);
        Assert.Equal(5, early.Prefs.GetInt(SavedKeys.Missiles));
        early.GoLive();
        // Ends driving by its flag, without the need to crash or finish the run.
        DriveCar.canDrive = false;
        early.Session.TapAndStep(RunControls.Fire);
        Assert.Equal(5, early.Prefs.GetInt(SavedKeys.Missiles));
        Assert.Equal(0, Missiles(early));
    }

    [Fact]
    public void Every_tap_launches_one_missile_without_a_cooldown()
    {
        var f = new RunFixture(1, missiles: 10).GoLive();
        // The four taps fall on consecutive frames, so even a one-frame cooldown would lose a
        // missile: 10 - 4 = 6.
        for (var i = 0; i < 4; i++) f.Session.TapAndStep(RunControls.Fire);
        Assert.Equal(6, f.Prefs.GetInt(SavedKeys.Missiles));
        Assert.Equal(4, Missiles(f));
        Assert.Equal("6", f.Label("MissileStock"));
    }

    /// <summary>
    /// 99.5 / 2 = 49.75 must show 49 and 311.5 / 2 = 155.75 must show 155, where rounding would
    /// give 50 and 156.
    /// </summary>
    [Theory]
    [InlineData(100f, "50")]
    [InlineData(99.5f, "49")]
    [InlineData(311.5f, "155")]
    [InlineData(0f, "0")]
    public void The_speed_label_reads_half_the_speed_cut_towards_zero(float speed, string shown)
    {
        var f = new RunFixture(1).GoLive();
        Assert.Equal("Speed :", f.Label("SpeedCaption"));
        Assert.Equal("Kmh", f.Label("SpeedUnit"));
        // Set just before the car's update would change it; a speed this low or high does not coast.
        DriveCar.speed = speed;
        // Called by hand instead of through a session step, so no other component gets to act on
        // the speed first.
        f.Runtime.FindObjectOfType<CarController>()!.Update();
        Assert.Equal(shown, f.Label("SpeedValue"));
    }

    [Fact]
    public void The_labels_keep_their_last_live_values_after_the_run()
    {
        var f = new RunFixture(1, missiles: 9).GoLive();
        // One live frame fills the labels: a start speed of 100 reads 50.
        f.Step();
        Assert.Equal("50", f.Label("SpeedValue"));
        DriveCar.canDrive = false;
        DriveCar.speed = 300;
        DriveCar.countForLevel = 5;
        // Speed, road count and stock all change after driving has stopped; labels still being
        // refreshed would read 150, 5/6 and 2.
        f.Prefs.SetInt(SavedKeys.Missiles, 2);
        f.Step(5);
        Assert.Equal("50", f.Label("SpeedValue"));
        Assert.Equal("0/6", f.Label("RoadCross"));
        Assert.Equal("9", f.Label("MissileStock"));
    }

    [Fact]
    public void The_held_flags_only_follow_the_buttons_once_the_countdown_is_over()
    {
        var f = new RunFixture(1);
        f.Step();
        f.Session.Press(RunControls.Brake);
        f.Step();
        Assert.False(CarController.isBrakeBtnDown);
        f.GoLive();
        // The brake is still held from the countdown, so it is let go first to make the next press
        // a new one.
        f.Session.Release(RunControls.Brake);
        f.Session.Press(RunControls.Brake);
        f.Session.Press(RunControls.Accelerate);
        f.Step();
        // The two pedals are tracked separately, so holding both sets both flags.
        Assert.True(CarController.isBrakeBtnDown && CarController.isRaceBtnDown);
        f.Session.Release(RunControls.Brake);
        f.Session.Release(RunControls.Accelerate);
        f.Step();
        Assert.False(CarController.isBrakeBtnDown || CarController.isRaceBtnDown);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since positions built up by float steps need
    /// not match exactly.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
