/*
 * Checks how the run scene sets itself up and what its first frames do: which car is shown and
 * where it stands, which sky, health and flags it begins with, and how the sun, aim mark and
 * camera sit relative to the car. The tests build a RunFixture, step it frame by frame and read
 * the scene objects, except two that start a GameSession on the menu and load the run from there.
 * Game state sits in static fields such as DriveCar.speed and HealthBarScript.health, so the
 * set-up itself has to bring them to their starting values.
 */
namespace Roadstorm.Tests;

public class RunSceneSetupTests
{
    /// <summary>
    /// A selection of 0 gets RedCar, just as 3 does. YellowCar and RedCar both carry a Red1Player
    /// model, so the tag alone does not tell the cars apart and the name is checked too.
    /// </summary>
    [Theory]
    [InlineData(1, "YellowCar", GameTags.Red1Player)]
    [InlineData(2, "WhiteCar", GameTags.WhitePlayer)]
    [InlineData(3, "RedCar", GameTags.Red1Player)]
    [InlineData(0, "RedCar", GameTags.Red1Player)]
    public void The_chosen_car_alone_is_shown_and_drives_down_the_road(int carsel, string car, string modelTag)
    {
        var f = new RunFixture(carsel).GoLive();
        Assert.Equal(car, f.Car.Name);
        Assert.Single(f.Runtime.LiveObjects, o => o.Tag == GameTags.Player && o.ActiveInHierarchy);
        Assert.Equal(modelTag, f.Car.Children.Single(c => c.Tag != Tags.Untagged).Tag);
        Assert.Equal(f.Car, f.Runtime.FindWithTag(modelTag)!.Parent);

        var before = f.Car.Position;
        // Sixty steps make one second of game time, which is why z has to grow by 100.
        f.Step(60);
        // Untouched, the car holds 100 units per second straight along +z at its lane and height.
        Assert.Equal(100f, DriveCar.speed);
        Assert.Equal(14f, f.Car.Position.X, 3);
        Assert.Equal(2f, f.Car.Position.Y, 3);
        Assert.Equal(before.Z + 100f, f.Car.Position.Z, 2);
    }

    /// <summary>
    /// A race with layout 2 is the one case that starts at x = -18; layout 2 without a race has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 14f)]
    [InlineData(true, 0, 14f)]
    [InlineData(true, 2, -18f)]
    [InlineData(false, 2, 14f)]
    public void The_car_starts_in_lane_two_or_in_lane_one_for_race_layout_two(bool race, int layout, float x)
    {
        var f = new RunFixture(2, race: race, raceLayout: layout);
        f.Step();
        Assert.Equal(new Vector3(x, 2, 0), f.Car.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_health_bar_starts_before_the_cars_hide_it_in_whatever_order_the_scene_makes_them(bool interfaceLast)
    {
        // Past the tutorial, with a mission that does not end by itself.
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, 100);
        prefs.SetInt(SavedKeys.Road, 6);
        prefs.SetFloat(SavedKeys.Time, 9999f);
        // Started on the menu so that the run scene can be registered with its own build order
        // before it is first loaded.
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Menu, Prefs = prefs });
        session.Runtime.Scenes.Register(GameScenes.Run, "Run", (runtime, roots) =>
        {
            RunScene.Build(runtime, roots);
            // The interface made after the cars and the world.
            if (interfaceLast) roots.Reverse();
        });
        session.Runtime.Scenes.LoadScene(GameScenes.Run);
        session.Step(2);
        Assert.Equal(100f, HealthBarScript.health);

        Assert.True(session.StepUntil(() => GameState.RunIsLive, 600), "the run never went live");
        // One touch of grass costs 3 health, and the bar, hidden until then, has to be showing a
        // few frames later.
        session.Runtime.FindWithTag(GameTags.Player)!.Get<DriveCar>()!.OnTriggerEnter(RunFixture.Tagged(GameTags.Grass));
        session.Step(5);
        Assert.True(session.Runtime.LiveObjects.First(o => o.Name == "HealthBar").ActiveInHierarchy);
        Assert.Equal(97f, HealthBarScript.health);
    }

    [Fact]
    public void The_menu_sets_its_sky_and_the_run_keeps_it_until_the_road_picks_one()
    {
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Menu });
        Assert.Same(SkyLooks.Menu, session.Runtime.Render.Sky);

        session.Runtime.Scenes.LoadScene(GameScenes.Run);
        // After one frame the menu's sky is still in place, and the second frame replaces it.
        // Assert.Same compares references, so an equal copy would not pass.
        session.Step();
        Assert.Same(SkyLooks.Menu, session.Runtime.Render.Sky);
        session.Step();
        Assert.Contains(session.Runtime.Render.Sky, SkyLooks.All);
    }

    [Fact]
    public void First_frame_sets_up_the_run_with_full_health_and_the_health_bar_hidden()
    {
        var f = new RunFixture(3);
        // Raised by hand before the first frame, so the asserts below prove that the set-up clears
        // the flags and not merely that they were down already.
        MainLevelUp.gameOverBool = true;
        DriveCar.camMove = DriveCar.camMoveForLevelComp = DriveCar.camMoveCallingFromMainLevelUp = true;
        f.Step();

        Assert.Equal(100f, HealthBarScript.health);
        Assert.Equal(100f, DriveCar.speed);
        Assert.Equal(1, MainMenu.scene);
        Assert.False(MainLevelUp.gameOverBool);
        Assert.False(DriveCar.camMove || DriveCar.camMoveForLevelComp || DriveCar.camMoveCallingFromMainLevelUp);
        Assert.False(f.Shown("HealthBar"));
        Assert.Equal("yes", f.Prefs.GetString(SavedKeys.UpdateCallOnlyOneForAds));
        // Compared with whole log lines, so the spelling and the closing 3 have to match exactly.
        Assert.Contains("dataImplementer caaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaalling3", f.Session.LogLines);
        Assert.Equal(1, f.PlayCount("bg"));
        // Created at (1.4, 7.7, z - 31); its follower then holds it on the centre line at the same distance.
        Assert.Equal(new Vector3(0f, 14.5f, -31f), f.Runtime.LiveObjects.Single(o => o.Name == "CleanUpZone").Position);
        // The first hit takes health from 100, not from an unset value.
        f.GoLive();
        f.Drive.OnTriggerEnter(RunFixture.Tagged(GameTags.Grass));
        Assert.Equal(97f, HealthBarScript.health);
    }

    [Fact]
    public void Followers_keep_the_sun_at_its_offset_and_the_aim_mark_100_ahead()
    {
        var f = new RunFixture(1);
        f.Step();
        var sun = f.FindObject("SunFollower");
        var aim = f.FindObject("AimMarker");
        // Measured once after the first frame, then used as the fixed reference for the sun in the
        // later frames.
        var offset = sun.Position - f.Car.Position;
        Assert.Contains("Deletetion ON!!!!!", f.Session.LogLines);
        f.Step(30);
        Assert.Equal(f.Car.Position + new Vector3(0, 0, 100), aim.Position);
        f.GoLive();
        f.Session.Tilt = -0.5f;
        f.Session.Press(RunControls.Accelerate);
        for (var i = 0; i < 10; i++)
        {
            f.Step();
            AssertClose(f.Car.Position + offset, sun.Position);
            // The mark may use the car's place before or after this frame's move.
            var ahead = aim.Position - new Vector3(0, 0, 100);
            // At 100 units per second a frame moves the car about 1.7 units, so a limit of 8
            // allows one frame of lag even at several times that speed.
            Assert.True(Vector3.Distance(ahead, f.Car.Position) < 8f, $"mark {aim.Position} car {f.Car.Position}");
            Assert.Equal(2f, aim.Position.Y, 3);
        }
    }

    [Fact]
    public void The_car_camera_is_not_moved_by_a_follower()
    {
        var f = new RunFixture(2);
        f.Step();
        Assert.DoesNotContain(f.Runtime.LiveObjects, o => o.Get<CamFollow>() is not null && o.GetInChildren<Camera>() is not null);
        // Behind and above the car, looking down the road.
        Assert.Equal(f.Car.Position + PlayerCars.CameraOffset, f.Camera.Position);
        // Turning +z by the camera's rotation has to give +z again, so the camera looks level and
        // is not pitched down at the car.
        AssertClose(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, f.Camera.Rotation));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_whole_run_scene_with_its_world_plays_without_errors(int carsel, bool race)
    {
        // Errors are survived while the scene plays, so the drive goes on and AssertNone judges
        // them at the end.
        var f = new RunFixture(carsel, race: race, raceLayout: race ? 2 : 0, quietWorld: false, surviveErrors: true);
        f.Session.Press(RunControls.Accelerate);
        f.GoLive();
        f.Session.Press(RunControls.Accelerate);
        f.Session.Tilt = 0.05f;
        for (var i = 0; i < 20; i++)
        {
            f.Session.Tap(RunControls.Fire);
            f.Step(30);
        }
        BehaviourErrors.AssertNone(f.Session);
        // The loop lasts 600 frames, or ten seconds. The untouched speed of 100 would cover about
        // 1000 units in that time, so an accelerating car should be past that unless the run was
        // lost first.
        Assert.True(f.Car.Position.Z > 1000f || f.Shown("GameOverMenu"));
    }

    /// <summary>
    /// Measures the straight-line distance between the points, not each axis by itself; a distance
    /// equal to the tolerance still passes.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
