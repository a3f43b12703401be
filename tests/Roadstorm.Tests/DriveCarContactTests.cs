/*
 * Checks what touching each kind of tagged object does to the car: damage, a crash, a counted
 * road, or an immediate end of the run. Most tests call the contact handlers on f.Drive directly
 * with a tagged object, so no real collision is needed; the last two let the physics produce the
 * contact. A handler changes static fields such as HealthBarScript.health and DriveCar.camMove at
 * once, while menus, labels and the camera follow on later steps. That is why many tests assert
 * both before and after a Step.
 */
namespace Roadstorm.Tests;

public class DriveCarContactTests
{
    [Theory]
    [InlineData(GameTags.Finish, false)]
    [InlineData(GameTags.DestroyMissile, false)]
    [InlineData(GameTags.RoadEnd, false)]
    [InlineData(GameTags.Grass, false)]
    [InlineData(GameTags.Race, false)]
    [InlineData(GameTags.Obstacle, true)]
    [InlineData(GameTags.Grasscollision, true)]
    public void Contacts_during_the_countdown_do_nothing(string tag, bool solid)
    {
        var f = new RunFixture(1);
        // Thirty frames is still well inside the countdown, which lasts about 210.
        f.Step(30);
        var other = RunFixture.Tagged(tag);
        // Solid objects arrive through the collision handler and passable ones through the trigger
        // handler, so each tag is sent the way the game would receive it.
        if (solid) f.Drive.OnCollisionEnter(other);
        else f.Drive.OnTriggerEnter(other);
        // Runs past the end of the countdown, so an effect that was merely postponed until the run
        // went live would show up too.
        f.Step(300);
        Assert.Equal(100f, HealthBarScript.health);
        Assert.Equal(0, DriveCar.countForLevel);
        Assert.False(DriveCar.camMove);
        Assert.True(DriveCar.canDrive);
        Assert.False(f.Shown("GameOverMenu"));
        Assert.Equal(0, f.PlayCount("Clash"));
    }

    [Theory]
    [InlineData(GameTags.Grass, false, 34, -2f)]
    [InlineData(GameTags.Grasscollision, true, 20, 0f)]
    [InlineData(GameTags.Race, false, 10, 0f)]
    public void Damage_adds_up_and_an_empty_bar_crashes(string tag, bool solid, int hits, float health)
    {
        // The hit counts are the fewest that empty a bar of 100: grass takes 3 (34 hits make 102,
        // leaving -2), the barrier 5 (20 hits make 100), and the rival 10 (10 hits make 100).
        var f = new RunFixture(2).GoLive();
        var other = RunFixture.Tagged(tag);
        for (var i = 0; i < hits; i++)
        {
            if (solid) f.Drive.OnCollisionEnter(other);
            else f.Drive.OnTriggerEnter(other);
            // Holds even after the last hit: the handler just lowers the health, and the next
            // update notices the empty bar and starts the crash.
            Assert.False(DriveCar.camMove);
        }
        Assert.Equal(health, HealthBarScript.health);
        Assert.True(f.Shown("HealthBar"));
        Assert.True(healthBarCollectionText.canStartDisableForHealth);
        f.Step();
        Assert.True(DriveCar.camMove);
        // Health itself may go below zero, as in the grass case, but the drawn bar stops at 0.
        Assert.Equal(0f, f.FindObject("HealthFill").Get<FillImage>()!.FillAmount);
        Assert.True(f.Session.StepUntil(() => f.Shown("GameOverMenu"), 40));
    }

    [Fact]
    public void One_hit_less_leaves_the_run_going()
    {
        var f = new RunFixture(2).GoLive();
        // Nineteen barrier hits take 95, one short of the twenty that crash the car, so 5 of 100
        // remain and the bar shows 0.05.
        for (var i = 0; i < 19; i++) f.Drive.OnCollisionEnter(RunFixture.Tagged(GameTags.Grasscollision));
        f.Step(10);
        Assert.Equal(5f, HealthBarScript.health);
        Assert.False(DriveCar.camMove);
        Assert.Equal(0.05f, f.FindObject("HealthFill").Get<FillImage>()!.FillAmount, 4);
        Assert.True(DriveCar.canDrive);
    }

    [Fact]
    public void Each_damage_plays_the_clash_and_a_barrier_plays_it_twice()
    {
        var f = new RunFixture(1).GoLive();
        f.Drive.OnTriggerEnter(RunFixture.Tagged(GameTags.Grass));
        Assert.Equal(1, f.PlayCount("Clash"));
        f.Session.ClearLog();
        f.Drive.OnCollisionEnter(RunFixture.Tagged(GameTags.Grasscollision));
        // One clash from the grass plus two from the barrier; clearing the log does not reset the
        // play count.
        Assert.Equal(3, f.PlayCount("Clash"));
        Assert.Equal(new[] { "grass collision" }, f.Session.LogLines);
        // Tags are compared by case: "grass" is not GameTags.Grass, so it neither plays a sound
        // nor costs health.
        f.Drive.OnTriggerEnter(RunFixture.Tagged("grass"));
        f.Drive.OnTriggerEnter(RunFixture.Tagged("Untagged"));
        Assert.Equal(3, f.PlayCount("Clash"));
        // 100 - 3 for the grass - 5 for the barrier.
        Assert.Equal(92f, HealthBarScript.health);
    }

    [Fact]
    public void A_road_end_counts_once_and_flashes_for_0_35_s_and_the_road_label_follows()
    {
        // The road argument is the goal shown after the slash in the label.
        var f = new RunFixture(1, road: 6).GoLive();
        Assert.Equal("0/6", f.Label("RoadCross"));
        for (var i = 0; i < 3; i++)
        {
            f.Drive.OnTriggerEnter(RunFixture.Tagged(GameTags.RoadEnd));
            Assert.True(f.Shown("LapAnim"));
            // At 60 frames a second 0.35 s is 21 frames, so the flash is checked on either side of
            // that: still there after 20, gone after 22.
            f.Step(20);
            Assert.True(f.Shown("LapAnim"));
            f.Step(2);
            Assert.False(f.Shown("LapAnim"));
        }
        Assert.Equal(3, DriveCar.countForLevel);
        Assert.Equal("3/6", f.Label("RoadCross"));
    }

    [Fact]
    public void An_obstacle_ends_the_run_on_the_next_update_without_a_pan_or_a_sound()
    {
        var f = new RunFixture(1).GoLive();
        f.Session.Press(RunControls.Accelerate);
        f.Step(20);
        f.Session.Release(RunControls.Accelerate);
        f.Step();
        // Taken after the button is released, so the speed and the camera's offset from the car
        // can be compared across the ending frame.
        var speed = DriveCar.speed;
        var cam = f.Camera.Position - f.Car.Position;
        f.Drive.OnCollisionEnter(RunFixture.Tagged(GameTags.Obstacle));
        Assert.Contains("obstacle", f.Session.LogLines);
        // The handler only raises isOver; the update in the next Step acts on it, shows the menu
        // and lowers the flag again.
        Assert.True(f.Data.isOver);
        f.Step();
        Assert.True(f.Shown("GameOverMenu"));
        Assert.False(DriveCar.canDrive);
        Assert.False(f.Shown("LightyScreenUi"));
        Assert.False(f.Engine.IsPlaying);
        Assert.False(f.Data.isOver);
        Assert.True(Instantiation.canDeleteRoadAfterOver);
        // Unlike a crash, this ending leaves the speed alone, and the unchanged camera offset
        // shows that no pan began.
        Assert.Equal(speed, DriveCar.speed);
        Assert.Equal(cam, f.Camera.Position - f.Car.Position);
        Assert.Equal(0, f.PlayCount("Clash"));
    }

    [Fact]
    public void A_hostile_missile_explodes_at_the_car_and_crashes_it_at_full_health()
    {
        var f = new RunFixture(3).GoLive();
        f.Step(5);
        // Read before the contact, because the explosion is placed relative to where the car was
        // hit.
        var at = f.Car.Position;
        f.Drive.OnTriggerEnter(RunFixture.Tagged(GameTags.DestroyMissile));
        // The missile starts the crash itself instead of going through damage, so a full bar gives
        // no protection.
        Assert.Equal(100f, HealthBarScript.health);
        Assert.True(DriveCar.camMove);
        Assert.Equal(0f, DriveCar.speed);
        Assert.Equal(1, f.PlayCount("Clash"));
        var explosion = f.Runtime.LiveObjects.Single(o => o.Name == WorldTemplates.Explosion.Name);
        Assert.Equal(at + new Vector3(0, 7, 5), explosion.Position);
    }

    [Fact]
    public void A_bump_into_the_rival_stops_the_car_and_sets_60_a_second_later()
    {
        var f = new RunFixture(1).GoLive();
        f.Drive.OnTriggerEnter(RunFixture.Tagged(GameTags.Race));
        Assert.Equal(0f, DriveCar.speed);
        Assert.Equal(90f, HealthBarScript.health);
        // One second is 60 frames: the car must still stand after 59 and move again on the 60th.
        f.Step(59);
        Assert.Equal(0f, DriveCar.speed);
        f.Step();
        Assert.Equal(60f, DriveCar.speed);
    }

    [Fact]
    public void Driving_into_a_real_box_on_the_road_crashes_the_car()
    {
        var f = new RunFixture(1).GoLive();
        var box = new GameObject("Box", GameTags.Finish);
        box.Add(new BoxCollider(new Vector3(12, 12, 12), isTrigger: true));
        f.Runtime.Spawn(box, new Vector3(14, 6, 60));
        // The contact should come with the car's centre near 54 - 15 = 39; the range leaves 3
        // units either way for the distance covered in a frame.
        Assert.True(f.Session.StepUntil(() => DriveCar.camMove, 60));
        // Front of the car (15 ahead of its centre) reaches the box's near face (54).
        Assert.InRange(f.Car.Position.Z, 36f, 42f);
    }

    [Fact]
    public void Steering_off_the_road_touches_the_real_verge_and_then_the_barrier_holds_the_car()
    {
        var f = new RunFixture(2).GoLive();
        // Full tilt moves the car 6 units sideways per frame, towards larger X.
        f.Session.Tilt = 1f;
        Assert.True(f.Session.StepUntil(() => HealthBarScript.health < 100f, 30));
        // The verge is met first and costs 3; the barrier's 5 then brings 97 down to 92.
        Assert.Equal(97f, HealthBarScript.health);
        Assert.True(f.Shown("HealthBar"));
        f.Step(30);
        // The barrier (inner face at x = 90) takes 5 and holds the car: each frame's contacts push it
        // back out, and the steering moves it at most one frame's shift (6) in again.
        Assert.Equal(92f, HealthBarScript.health);
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            Assert.InRange(f.Car.Position.X, 74f, 82f + 6f + 0.01f);
        }
        // Leaning on the barrier for 30 more frames costs nothing further, so damage is taken when
        // contact begins and not for each frame it lasts.
        Assert.Equal(92f, HealthBarScript.health);
    }
}
