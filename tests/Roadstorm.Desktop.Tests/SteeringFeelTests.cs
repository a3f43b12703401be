/*
 * Drives the car with simulated key state, one 60 Hz frame at a time: TiltRamp.Update turns the
 * key into a tilt, the tilt goes into session.Tilt, and session.Step then moves the car. That
 * order matters, because each step should run on the tilt of its own frame. The tests read
 * car.Position.X and count frames to judge distance in lanes and time in seconds. Both start from
 * LiveRun, which returns a session whose run is already live.
 */
using Roadstorm.Desktop.Input;
using Roadstorm.Progression;
using Roadstorm.Race;
using Roadstorm.World;
using Xunit.Abstractions;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The steering keys through the tilt ramp into a live run: how far the car moves across the road
/// for a tap of a given length, and how long a held key takes to cross it.
/// </summary>
[Collection(GameSessionCollection.Name)]
public class SteeringFeelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Length of one simulated frame in seconds; the frame counts below turn into time by
    /// multiplying with it.
    /// </summary>
    private const float Step = 1 / 60f;

    // The lanes' centres are evenly spread; one lane is their mean spacing.
    private static readonly float Lane = (RoadTemplates.Lanes[^1] - RoadTemplates.Lanes[0]) / (RoadTemplates.Lanes.Length - 1);

    [Theory]
    // tap length (ms), sensitivity, lanes moved at least, at most
    [InlineData(17, 1f, 0.8f, 1.25f)]
    [InlineData(60, 1f, 0.8f, 1.25f)]
    [InlineData(120, 1f, 0.8f, 1.25f)]
    [InlineData(250, 1f, 0.8f, 1.25f)]
    [InlineData(500, 1f, 1.4f, 1.9f)]
    [InlineData(120, 2f, 1.7f, 2.5f)]
    [InlineData(120, 0.5f, 0.4f, 0.65f)]
    public void A_short_tap_moves_the_car_about_one_lane(int tapMilliseconds, float sensitivity, float minLanes, float maxLanes)
    {
        var (session, car) = LiveRun();
        var ramp = new TiltRamp();
        var start = car.Position.X;
        // Rounds to whole frames but holds the key for at least one: 17 ms gives 1 frame, 60 ms
        // gives 4, 120 ms gives 7 and 500 ms gives 30.
        var tapFrames = Math.Max(1, (int)MathF.Round(tapMilliseconds / 1000f / Step));

        // The 60 frames after the tap are a second with the key up, so the car has finished
        // drifting when its position is read. The press is reported on frame 0 alone, while the
        // held state lasts for all of tapFrames.
        for (var frame = 0; frame < tapFrames + 60; frame++)
        {
            session.Tilt = ramp.Update(frame < tapFrames ? 1 : 0, Step, sensitivity, pressed: frame == 0 ? 1 : 0);
            session.Step();
        }

        Assert.Equal(0f, session.Tilt);
        var lanes = (car.Position.X - start) / Lane;
        output.WriteLine($"tap {tapMilliseconds} ms at sensitivity {sensitivity}: {lanes:0.00} lanes");
        Assert.InRange(lanes, minLanes, maxLanes);
    }

    [Fact]
    public void Holding_the_key_crosses_the_road_in_about_a_second_and_letting_go_straightens_at_once()
    {
        var (session, car) = LiveRun();
        var ramp = new TiltRamp();
        car.Position = car.Position with { X = RoadTemplates.Lanes[0] };
        var frames = 0;
        // The cap of 600 frames (10 s) ends the loop for a car that never gets across; the range
        // check below then fails instead of the test hanging.
        while (car.Position.X < RoadTemplates.Lanes[^1] && frames < 600)
        {
            session.Tilt = ramp.Update(1, Step, 1f, pressed: frames == 0 ? 1 : 0);
            session.Step();
            frames++;
        }
        output.WriteLine($"held: lane {RoadTemplates.Lanes[0]} to lane {RoadTemplates.Lanes[^1]} in {frames * Step:0.00} s");
        Assert.InRange(frames * Step, 0.85f, 1.2f);

        // Counts the updates that still return some tilt, so a ramp that drops to zero on its
        // first update scores 0 s. The session is not stepped here; the ramp alone is measured.
        var straightAfter = 0;
        while (ramp.Update(0, Step, 1f) != 0f) straightAfter++;
        output.WriteLine($"let go: straight after {straightAfter * Step:0.000} s");
        Assert.InRange(straightAfter * Step, 0f, 0.1f);
    }

    private static (GameSession Session, GameObject Car) LiveRun()
    {
        var session = InputMapperTests.RunSession();
        // Switched off before the countdown is stepped through, so these behaviours are already
        // disabled when the run goes live.
        foreach (var b in session.Runtime.LiveObjects.SelectMany(o => o.Components).OfType<Behaviour>())
            if (b is EnemyCarSpawn or EnemyRaceSpawn or MainLevelUp) b.Enabled = false;
        Assert.True(session.StepUntil(() => Roadstorm.Run.GameState.RunIsLive, 400), "the countdown never ended");
        return (session, session.Runtime.FindWithTag(Roadstorm.Run.GameTags.Player)!);
    }
}
