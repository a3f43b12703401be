namespace Roadstorm.Tests;

/// <summary>
/// A small hand-built run world: a runtime with scripted draws, an in-memory store, a captured log
/// and a stand-in player car that the test moves itself.
/// </summary>
internal sealed class WorldFixture
{
    public readonly GameRuntime Runtime;
    public readonly ScriptedRandom Random;
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly MemoryLogSink Log = new();
    public readonly GameObject Player;

    public WorldFixture(params int[] draws)
    {
        GameState.ResetAll();
        Random = new ScriptedRandom(new SeededRandom(7), draws);
        Runtime = new GameRuntime(Prefs, Random);
        Runtime.Log.AddSink(Log);
        Player = new GameObject("Player", GameTags.Player);
        Player.Add(new BoxCollider(new Vector3(12, 6, 24), new Vector3(0, 3, 0)));
        Runtime.Spawn(Player, new Vector3(14, 2, 0));
    }

    /// <summary>The run-live flags, as the car and the countdown set them.</summary>
    public void GoLive()
    {
        DriveCar.canDrive = true;
        MainLevelUp.gameOverBool = false;
        CountDownScript.start2ndScene = true;
    }

    public GameObject Spawn(GameObject obj, Vector3 at) => Runtime.Spawn(obj, at);

    /// <summary>A copy placed as the spawners place one: at a position, keeping the template's own rotation.</summary>
    public GameObject Spawn(Template template, Vector3 at)
    {
        var copy = Runtime.Instantiate(template);
        copy.Position = at;
        return copy;
    }

    public T Add<T>(T behaviour, Vector3 at = default, string name = "Host") where T : Behaviour
    {
        var host = new GameObject(name);
        host.Add(behaviour);
        Runtime.Spawn(host, at);
        return behaviour;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step();
    }

    public void PlayerAt(float z, float x = 14) => Player.Position = new Vector3(x, 2, z);

    /// <summary>Moves the player's car by <paramref name="unitsPerSecond"/> each frame, as driving would.</summary>
    public void Drive(float unitsPerSecond, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Player.Position += new Vector3(0, 0, unitsPerSecond * (1f / FrameClock.FramesPerSecond));
            Runtime.Step();
        }
    }

    public bool Alive(GameObject obj) => obj.IsAlive();
}
