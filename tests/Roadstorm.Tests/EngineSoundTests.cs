/*
 * Checks the engine sound and the one-time stop held by DataImplementer, reached as f.Data. The
 * sound must wait for the countdown, start once, and then follow DriveCar.speed through its pitch.
 * StopPlease ends the run display and the engine a single time, and a second DataImplementer in
 * the scene must give way to the first.
 */
namespace Roadstorm.Tests;

public class EngineSoundTests
{
    [Fact]
    public void The_engine_is_silent_in_the_countdown_and_starts_in_the_first_live_frame()
    {
        var f = new RunFixture(1);
        Assert.True(f.Engine.Loop);
        Assert.Same(SoundBank.Engine, f.Engine.Clip);
        // The countdown takes 210 frames, 3.5 s; this stops one frame short of its end.
        f.Step(209);
        Assert.Equal(0, f.Engine.PlayCount);
        f.Step();
        Assert.False(CountDownScript.start2ndScene);
        Assert.Equal(0, f.Engine.PlayCount);
        f.Step();
        // The countdown's routines end after the updates, so the engine's first live frame is the next.
        f.Step();
        Assert.Equal(1, f.Engine.PlayCount);
        Assert.True(f.Engine.IsPlaying);
        f.Step(120);
        // The looping clip keeps playing by itself, so the start must not be repeated on later
        // frames.
        Assert.Equal(1, f.Engine.PlayCount);
    }

    [Theory]
    [InlineData(310f, 1f)]
    [InlineData(100f, 100f / 310f)]
    [InlineData(311.5f, 311.5f / 310f)]
    [InlineData(0f, 0f)]
    public void The_engine_pitch_is_the_speed_over_310(float speed, float pitch)
    {
        var f = new RunFixture(2).GoLive();
        f.Step();
        Assert.Equal(100f / 310f, f.Engine.Pitch, 5);
        DriveCar.speed = speed;
        // Called directly because a full Step would also let the car change the speed just set.
        // The pitch is not capped: 311.5 gives slightly more than 1.
        f.Data.Update();
        Assert.Equal(pitch, f.Engine.Pitch, 5);
        Assert.Equal(pitch, f.Data.pitch, 5);
    }

    [Fact]
    public void The_stop_runs_once()
    {
        var f = new RunFixture(1).GoLive();
        f.Step();
        f.Data.StopPlease();
        Assert.False(DriveCar.canDrive);
        Assert.False(f.Engine.IsPlaying);
        Assert.False(f.Data.onlyForFollowing);
        // Brought back by hand: a second stop changes nothing.
        f.FindObject("LightyScreenUi").SetActive(true);
        DriveCar.canDrive = true;
        f.Data.isOver = true;
        f.Data.StopPlease();
        Assert.True(DriveCar.canDrive);
        Assert.True(f.Data.isOver);
        Assert.True(f.Shown("LightyScreenUi"));
    }

    [Fact]
    public void A_second_run_setup_in_the_scene_removes_itself()
    {
        var f = new RunFixture(1);
        var first = DataImplementer.instance;
        var copy = new GameObject("SecondSystems");
        copy.Add(new DataImplementer());
        f.Runtime.Spawn(copy);
        f.Step();
        // The first instance keeps its place, and the newcomer's whole object is gone within one
        // step.
        Assert.Same(first, DataImplementer.instance);
        Assert.False(copy.IsAlive());
    }
}
