using System.Numerics;
using Roadstorm.Shell;
using Roadstorm.Race;
using Roadstorm.Run;
using Roadstorm.World;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// A run on the headless session with the tutorial done and a mission that does not end on its own;
/// the spawners can be switched off so a test places what the car meets itself.
/// </summary>
internal sealed class RunSessionFixture
{
    public readonly GameSession Session;

    public RunSessionFixture(bool quietWorld = true, bool race = false, int road = 6, int raceLayout = 0, ulong seed = 7, float level = 0, int collect = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, 100f);
        prefs.SetInt(SavedKeys.Missiles, 50);
        prefs.SetInt(SavedKeys.Road, road);
        prefs.SetFloat(SavedKeys.Time, 9999f);
        prefs.SetInt(SavedKeys.Collect, collect);
        prefs.SetInt(SavedKeys.Vesk, race ? 1 : 0);
        prefs.SetInt(SavedKeys.Race, raceLayout);
        prefs.SetFloat(SavedKeys.Level, level);
        GameState.ResetAll();
        MenuDataHandler.carsel = 1;
        Session = GameSession.Start(new GameSessionOptions
        {
            StartScene = GameScenes.Run,
            Prefs = prefs,
            Seed = seed,
            ResetGameState = false,
        });
        if (!quietWorld) return;
        foreach (var b in Session.Runtime.LiveObjects.SelectMany(o => o.Components).OfType<Behaviour>())
            if (b is EnemyCarSpawn or EnemyRaceSpawn) b.Enabled = false;
    }

    public GameRuntime Runtime => Session.Runtime;
    public GameObject Car => Runtime.FindWithTag(GameTags.Player)!;

    public RunSessionFixture GoLive()
    {
        Assert.True(Session.StepUntil(() => GameState.RunIsLive, 400), "the countdown never ended");
        return this;
    }

    /// <summary>Places a template on the car's line, <paramref name="ahead"/> units in front of it.</summary>
    public GameObject Ahead(Template template, float ahead, float y = 2f, float x = float.NaN)
    {
        // Placed the way the spawners place their items: built as the template faces, then moved.
        var item = Runtime.Instantiate(template);
        item.Position = new Vector3(float.IsNaN(x) ? Car.Position.X : x, y, Car.Position.Z + ahead);
        return item;
    }
}
