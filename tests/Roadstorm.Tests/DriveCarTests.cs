/*
 * Covers how the car moves: speed under the two pedals, steering by tilt, and what car and camera
 * do once a run is over. Input goes in through f.Session, a Step advances one frame of 1/60 s, and
 * results are read from DriveCar's static fields and from object positions. GoLive must come first
 * where controls are to work, since the countdown ignores them. The tests for finished missions
 * set the static flags by hand instead of playing a mission to its end.
 */
namespace Roadstorm.Tests;

public class DriveCarTests
{
    [Fact]
    public void Accelerate_climbs_to_311_5_coasting_settles_at_169_and_braking_ends_at_99()
    {
        var f = new RunFixture(2).GoLive();
        f.Session.Press(RunControls.Accelerate);
        f.Step();
        // The run starts at 100 and gains 1.5 a frame.
        Assert.Equal(101.5f, DriveCar.speed);
        f.Step(300);
        // After 140 steps the speed is exactly 310, which still lets one more step through: 100 +
        // 141 * 1.5 = 311.5, and there it stays.
        Assert.Equal(311.5f, DriveCar.speed);
        // The label shows half the speed with the fraction dropped: 155.75 reads 155, and further
        // down 84.5 reads 84 and 49.5 reads 49.
        Assert.Equal("155", f.Label("SpeedValue"));

        f.Session.Release(RunControls.Accelerate);
        f.Step(200);
        Assert.Equal(169f, DriveCar.speed);
        Assert.Equal("84", f.Label("SpeedValue"));

        f.Session.Press(RunControls.Brake);
        var seen = new List<float>();
        for (var i = 0; i < 15; i++)
        {
            f.Step();
            seen.Add(DriveCar.speed);
        }
        // Braking takes 7 a frame while the speed is at least 100, so 106 still drops to 99. Below
        // 100 neither the brake nor coasting lowers it further.
        Assert.Equal(new[] { 162f, 155f, 148f, 141f, 134f, 127f, 120f, 113f, 106f, 99f }, seen.Take(10));
        Assert.All(seen.Skip(10), s => Assert.Equal(99f, s));
        Assert.Equal("49", f.Label("SpeedValue"));
    }

    [Fact]
    public void Accelerate_and_brake_together_step_both_ways_in_one_frame()
    {
        var f = new RunFixture(1).GoLive();
        f.Session.Press(RunControls.Accelerate);
        f.Session.Press(RunControls.Brake);
        f.Step();
        // Both steps apply in the same frame: 100 + 1.5 - 7 = 94.5.
        Assert.Equal(94.5f, DriveCar.speed);
        // Below 100 the brake no longer bites, so the climb resumes.
        f.Step();
        Assert.Equal(96f, DriveCar.speed);
    }

    [Theory]
    [InlineData(1, 0.5f, 3f)]
    [InlineData(2, 0.5f, 3f)]
    [InlineData(3, -1f, -6f)]
    public void Tilt_shifts_the_car_six_units_per_unit_of_tilt_each_frame(int carsel, float tilt, float perFrame)
    {
        var f = new RunFixture(carsel).GoLive();
        f.Session.Tilt = tilt;
        var x = f.Car.Position.X;
        for (var i = 1; i <= 5; i++)
        {
            f.Step();
            // Measured from the starting X on each pass, so a shift that is skipped or doubled in
            // one frame fails at that frame.
            Assert.Equal(x + perFrame * i, f.Car.Position.X, 3);
        }
        Assert.Equal(2f, f.Car.Position.Y, 3);
    }

    [Fact]
    public void During_the_countdown_the_car_ignores_tilt_and_buttons_and_stands_still()
    {
        var f = new RunFixture(1);
        f.Step();
        // Taken after one step, so any placing done in the first frame is not mistaken for
        // movement.
        var start = f.Car.Position;
        f.Session.Tilt = 1f;
        f.Session.Press(RunControls.Accelerate);
        f.Step(150);
        Assert.False(GameState.RunIsLive);
        Assert.Equal(start, f.Car.Position);
        Assert.Equal(100f, DriveCar.speed);
        // The press came before the end of the countdown, so holding it on does not accelerate.
        f.GoLive();
        f.Step(30);
        Assert.Equal(100f, DriveCar.speed);
        // True means the button was still held, so the missing acceleration was not due to a lost
        // press. Letting go is what makes the next press count as a new one.
        Assert.True(f.Session.Release(RunControls.Accelerate));
        f.Session.Press(RunControls.Accelerate);
        f.Step();
        Assert.Equal(101.5f, DriveCar.speed);
    }

    [Fact]
    public void A_crash_stops_the_car_pans_the_camera_and_shows_the_game_over_menu_about_0_35_s_later()
    {
        var f = new RunFixture(1).GoLive();
        f.Step(10);
        var car = f.Car.Position;
        var cam = f.Camera.Position;
        f.Drive.OnTriggerEnter(RunFixture.Tagged(GameTags.Finish));
        Assert.Equal(0f, DriveCar.speed);
        Assert.True(DriveCar.camMove);

        f.Step();
        // The crash frame: the run display goes, the engine stops, the car no longer advances.
        Assert.False(DriveCar.canDrive);
        Assert.False(f.Shown("LightyScreenUi"));
        Assert.False(f.Shown("HealthUi"));
        Assert.False(f.Engine.IsPlaying);
        Assert.Equal(car, f.Car.Position);
        // The pan runs at 145 units a second and begins in the crash frame itself, about 2.42
        // units.
        Assert.Equal(cam.Z + 145f / 60f, f.Camera.Position.Z, 3);

        // Starts at 1 because the crash frame has already been stepped above.
        var frames = 1;
        while (!f.Shown("GameOverMenu") && frames < 60)
        {
            f.Step();
            frames++;
        }
        // 0.35 s is 21 frames; the range allows for rounding in the timer.
        Assert.InRange(frames, 21, 23);
        Assert.False(DriveCar.camMove);
        Assert.Equal(car, f.Car.Position);
        // The camera travelled forward for the length of the pan, over the stopped car.
        Assert.InRange(f.Camera.Position.Z - cam.Z, 145f * 0.34f, 145f * 0.38f);
        Assert.True(Instantiation.canDeleteRoadAfterOver);
        f.Step(5);
        // On this path isOver stays raised behind the menu, whereas hitting an obstacle lowers it
        // within a frame.
        Assert.True(f.Data.isOver);
        Assert.True(f.Shown("GameOverMenu"));
        Assert.NotNull(f.Session.FindButton(RunControls.GameOverReplay));
        Assert.NotNull(f.Session.FindButton(RunControls.GameOverBack));
    }

    [Fact]
    public void The_crash_resets_the_run_counters()
    {
        var f = new RunFixture(1).GoLive();
        DriveCar.countForLevel = 4;
        DriveCar.countRace1 = DriveCar.countRace3 = DriveCar.countRace5 = 2;
        f.Drive.OnTriggerEnter(RunFixture.Tagged(GameTags.DestroyMissile));
        // Thirty frames outlast the pan of 21 to 23, so the whole ending has run before the
        // counters are read.
        f.Step(30);
        Assert.Equal(0, DriveCar.countForLevel + DriveCar.countRace1 + DriveCar.countRace3 + DriveCar.countRace5);
    }

    [Fact]
    public void After_a_failed_mission_the_camera_drifts_half_a_unit_per_frame_and_logs_it()
    {
        var f = new RunFixture(3).GoLive();
        var car = f.Car.Position;
        var cam = f.Camera.Position;
        DriveCar.camMoveCallingFromMainLevelUp = true;
        DriveCar.canDrive = false;
        f.Session.ClearLog();
        f.Step(24);
        // 24 frames at half a unit each make 12; the amount is per frame and not scaled by a
        // speed.
        Assert.Equal(cam.Z + 12f, f.Camera.Position.Z, 3);
        Assert.Equal(car, f.Car.Position);
        Assert.Equal(24, f.Session.LogLines.Count(l => l == "it is from cam move calling"));
        DriveCar.camMoveCallingFromMainLevelUp = false;
        f.Step(5);
        // Clearing the flag stops the drift where it is; the camera does not return.
        Assert.Equal(cam.Z + 12f, f.Camera.Position.Z, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void After_a_won_mission_the_car_drives_off_at_300_while_the_camera_stays(int carsel)
    {
        var f = new RunFixture(carsel).GoLive();
        var car = f.Car.Position;
        var cam = f.Camera.Position;
        DriveCar.camMoveForLevelComp = true;
        MainLevelUp.gameOverBool = true;
        DriveCar.canDrive = false;
        // Set well away from 300 to show the drive-off ignores it: 30 frames at 300 a second give
        // 150 units, while 40 a second would give 20.
        DriveCar.speed = 40;
        f.Step(30);
        RunSceneSetupTests.AssertClose(car + new Vector3(0, 0, 150f), f.Car.Position, 0.05f);
        RunSceneSetupTests.AssertClose(cam, f.Camera.Position);
    }
}
