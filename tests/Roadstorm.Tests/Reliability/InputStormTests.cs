/*
 * Plays the game under seeded random input and requires that no failure is reported: one seed at
 * the quick size, or each soak seed when soak runs are enabled. A third test turns to
 * SceneLoadReference itself, so that a count which could not notice a stray object would fail
 * here.
 */
using Roadstorm.Testing.Reliability;

namespace Roadstorm.Tests.Reliability;

[Trait("Category", "Reliability")]
public sealed class InputStormTests
{
    [Fact]
    public void Random_input_breaks_nothing_across_scene_loads()
    {
        var sizes = SoakSizes.Quick;
        var result = InputStorm.Run(sizes.StormSeeds[0], sizes.StormFrames);

        Assert.Empty(result.Failures);
        Assert.Equal(sizes.StormFrames, result.Frames);
        // An empty failure list proves little if scenes hardly loaded, so a floor of 10 loads is
        // set and each load must have been checked.
        Assert.True(result.SceneLoads >= 10, $"only {result.SceneLoads} scene loads");
        Assert.Equal(result.SceneLoads, result.LoadsChecked);
    }

    [SoakFact]
    public void Random_input_breaks_nothing_for_a_hundred_thousand_frames_per_seed()
    {
        var sizes = SoakSizes.Soak;
        foreach (var seed in sizes.StormSeeds)
        {
            var result = InputStorm.Run(seed, sizes.StormFrames);
            Assert.Empty(result.Failures);
            Assert.Equal(sizes.StormFrames, result.Frames);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_load_check_sees_an_object_the_new_scene_did_not_make(bool leftover)
    {
        var random = new ForkableRandom(5);
        var session = GameSession.Start(new GameSessionOptions { Random = random, StartScene = GameScenes.Run });
        var reference = new SceneLoadReference(session, random);
        session.Step(30);

        session.Runtime.Scenes.LoadScene(GameScenes.Run);
        session.Step();
        // Spawned after the load has been stepped, so the live count exceeds the reference's count
        // only in the true case.
        if (leftover) session.Runtime.Spawn(new GameObject("from the old scene"));

        var alone = reference.CountOfLastLoad();
        Assert.NotNull(alone);
        Assert.Equal(leftover, alone != session.Runtime.LiveObjectCount);
    }
}
