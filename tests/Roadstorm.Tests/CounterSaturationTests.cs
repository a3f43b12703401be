/*
 * Drives each saved counter through the game path that raises it and checks that the sum stops at
 * int.MaxValue. CountAfter does the work: it stores a starting count, picks a path by the Counter
 * value, and returns what is stored under the same key afterwards. Two paths go through the menu
 * and a tap, one calls LevelUp directly, and the others step a small world. SavedCounter.Add is
 * also called on its own for the lower bound.
 */
namespace Roadstorm.Tests;

/// <summary>Saved counts at the top of int's range stay there instead of wrapping to negative.</summary>
public class CounterSaturationTests
{
    public enum Counter { GameStarts, FreeMissiles, AdvertDiamonds, RunsCounted, DiamondForAHit }

    [Theory]
    [InlineData(Counter.GameStarts, SavedKeys.GameOpenCounter)]
    [InlineData(Counter.FreeMissiles, SavedKeys.Missiles)]
    [InlineData(Counter.AdvertDiamonds, SavedKeys.Diamond)]
    [InlineData(Counter.RunsCounted, SavedKeys.Destroy)]
    [InlineData(Counter.DiamondForAHit, SavedKeys.Diamond)]
    public void A_count_at_the_top_stays_at_the_top(Counter counter, string key)
    {
        // With a gain of 1, the first start lands exactly on the top and the second would wrap. A
        // larger gain, such as the 30 missiles, would overflow from both.
        foreach (var start in new[] { int.MaxValue - 1, int.MaxValue })
            Assert.Equal(int.MaxValue, CountAfter(counter, key, start));
    }

    [Fact]
    public void Below_the_top_counts_add_as_before_and_the_bottom_holds_too()
    {
        Assert.Equal(7, CountAfter(Counter.GameStarts, SavedKeys.GameOpenCounter, 6));
        Assert.Equal(35, CountAfter(Counter.FreeMissiles, SavedKeys.Missiles, 5));
        Assert.Equal(int.MinValue, SavedCounter.Add(int.MinValue, -1));
        // Opposite signs cannot overflow, so this must be the plain sum, not a clamped one.
        Assert.Equal(-1, SavedCounter.Add(int.MaxValue, int.MinValue));
    }

    private static int CountAfter(Counter counter, string key, int start)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, start);
        switch (counter)
        {
            case Counter.GameStarts:
                ShellTestKit.Menu(prefs);
                return prefs.GetInt(key);
            case Counter.FreeMissiles:
                prefs.SetFloat(SavedKeys.GiveMissiles, 100);
                ShellTestKit.Menu(prefs);
                LevelUp.instance!.CollectMissiles();
                return prefs.GetInt(key);
            case Counter.AdvertDiamonds:
                var menu = ShellTestKit.Menu(prefs);
                menu.TapOrFail(MenuControls.FreeMissiles);
                menu.TapOrFail(MenuControls.CollectDiamonds);
                return prefs.GetInt(key);
            case Counter.RunsCounted:
            {
                // The fixture brings its own store, so the starting count goes there and the local
                // prefs plays no part.
                var world = new WorldFixture();
                world.Prefs.SetInt(key, start);
                world.Add(new healthBarCollectionText { collection = new TextLabel() }, name: "BoxCounter");
                world.Step();
                return world.Prefs.GetInt(key);
            }
            default:
            {
                var world = new WorldFixture();
                world.Prefs.SetInt(key, start);
                world.Prefs.SetInt(SavedKeys.Collect, 6);
                world.Add(new healthBarCollectionText { collection = new TextLabel() }, name: "BoxCounter");
                world.Step();
                world.GoLive();
                var box = world.Spawn(HazardTemplates.Crate("Box", moving: false, 2), new Vector3(14, 2, 320));
                world.Spawn(WorldTemplates.PlayerMissile, new Vector3(14, 5.5f, 20));
                world.Step(40);
                // Proves the missile reached the crate; without a hit, an unchanged int.MaxValue
                // would pass for a clamped one.
                Assert.False(box.IsAlive());
                return world.Prefs.GetInt(key);
            }
        }
    }
}
