/*
 * Checks the box counter of a run: what it resets at the start, when it hides the health bar after
 * a hit, and that a second counter gives way to the first. CounterFixture prepares the saved
 * values and class-level state, adds the counter and steps once so its start code has run. Tests
 * then imitate hits and count frames at 60 a second.
 */
namespace Roadstorm.Tests;

public class BoxCounterTests
{
    private sealed class CounterFixture
    {
        public readonly WorldFixture World = new();
        public readonly GameObject HealthBar = new("HealthBar");
        public readonly TextLabel Label = new();

        public CounterFixture(int target = 6, int runsSoFar = 0)
        {
            // Saved values must be in place before the counter is added, because its start reads
            // the target and adds one to the run count.
            World.Prefs.SetInt(SavedKeys.Collect, target);
            World.Prefs.SetInt(SavedKeys.Destroy, runsSoFar);
            World.Runtime.Spawn(HealthBar);
            // Deliberately stale values, as if left from an earlier run; without them the reset
            // could not be seen.
            healthBarCollectionText.collectBox = 5;
            healthBarCollectionText.canStartDisableForHealth = true;
            World.Add(new healthBarCollectionText { healthBar = HealthBar, collection = Label }, name: "BoxCounter");
            World.Step();
        }

        /// <summary>
        /// Imitates a hit by showing the bar and raising the flag that asks the counter to hide it
        /// later.
        /// </summary>
        public void Hit()
        {
            HealthBar.SetActive(true);
            healthBarCollectionText.canStartDisableForHealth = true;
        }
    }

    [Fact]
    public void A_run_start_resets_the_count_writes_the_label_hides_the_bar_and_counts_the_run()
    {
        var f = new CounterFixture(target: 6, runsSoFar: 4);
        Assert.Equal(0, healthBarCollectionText.collectBox);
        Assert.False(healthBarCollectionText.canStartDisableForHealth);
        Assert.Equal(": 0/6", f.Label.Text);
        Assert.False(f.HealthBar.ActiveSelf);
        Assert.Equal(5, f.World.Prefs.GetInt(SavedKeys.Destroy));
    }

    /// <summary>
    /// The second hit at frame 90 must not extend the time. The bar is still up at frame 119 and
    /// gone by 122. The last 120 frames go past frame 210, where a timer started by the second hit
    /// would end.
    /// </summary>
    [Fact]
    public void The_bar_goes_two_seconds_after_the_first_of_two_hits()
    {
        var f = new CounterFixture();
        f.World.GoLive();
        f.Hit();
        f.World.Step(90);  // 1.5 s
        f.Hit();
        f.World.Step(29);
        Assert.True(f.HealthBar.ActiveSelf);
        f.World.Step(3);   // 2 s after the first hit
        Assert.False(f.HealthBar.ActiveSelf);
        f.World.Step(120);
        Assert.False(f.HealthBar.ActiveSelf);
    }

    [Fact]
    public void A_hit_after_the_run_stopped_leaves_the_bar_up_and_the_flag_set()
    {
        var f = new CounterFixture();
        // The countdown is over but driving has stopped, which is the state after a run ends.
        // Three seconds then pass, longer than the usual two.
        DriveCar.canDrive = false;
        CountDownScript.start2ndScene = true;
        f.Hit();
        f.World.Step(180);
        Assert.True(f.HealthBar.ActiveSelf);
        Assert.True(healthBarCollectionText.canStartDisableForHealth);
    }

    [Fact]
    public void A_second_counter_in_the_scene_removes_itself()
    {
        var f = new CounterFixture();
        var first = healthBarCollectionText.instance;
        var second = f.World.Add(new healthBarCollectionText(), name: "SecondCounter");
        f.World.Step();
        Assert.Same(first, healthBarCollectionText.instance);
        // Here the whole object goes, not just the component.
        Assert.False(second.GameObject.IsAlive());
    }
}
