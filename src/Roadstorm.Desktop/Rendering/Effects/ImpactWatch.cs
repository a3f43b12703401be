using Roadstorm.Run;
using Roadstorm.World;

namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>
/// Reads crashes, hits and destroyed boxes off a session after each frame, from what the run
/// itself tells: whether the car wrecked, its health, the box counter and the explosions it
/// spawned. It only reads, so the run goes exactly as it would without it.
/// </summary>
public sealed class ImpactWatch
{
    // How far ahead of the car's origin its nose is, where a crash shows.
    private static readonly Vector3 NoseOffset = new(0, 4f, 7f);

    private readonly List<RunEvent> events = new();
    private readonly HashSet<int> seenExplosions = new();
    private GameObject? car;
    private bool wasLive;
    private bool crashed;
    private float health;
    private int boxes;

    /// <summary>The events of the last observed frame (the list is reused).</summary>
    public IReadOnlyList<RunEvent> Events => events;

    public IReadOnlyList<RunEvent> Observe(GameSession session)
    {
        events.Clear();
        var runtime = session.Runtime;
        var player = runtime.Scenes.ActiveSceneIndex == GameScenes.Run ? runtime.FindWithTag(GameTags.Player) : null;
        if (player is null)
        {
            car = null;
            return events;
        }
        if (!ReferenceEquals(player, car)) StartRun(player);

        var live = RunState.IsLive;
        if (wasLive && !crashed && RunState.CarWrecked)
        {
            crashed = true;
            events.Add(new RunEvent(RunEventKind.Crash, session.Frame, player.Position + NoseOffset));
        }
        var nowHealth = RunState.Health;
        if (wasLive && !crashed && nowHealth < health)
            events.Add(new RunEvent(RunEventKind.Hit, session.Frame, player.Position, health - nowHealth));
        health = nowHealth;

        var newBoxes = RunState.BoxesDestroyed - boxes;
        boxes = RunState.BoxesDestroyed;
        NoteExplosions(runtime, session.Frame, newBoxes);
        wasLive = live;
        return events;
    }

    private void StartRun(GameObject player)
    {
        car = player;
        wasLive = false;
        crashed = false;
        health = RunState.Health;
        boxes = RunState.BoxesDestroyed;
        seenExplosions.Clear();
    }

    // A destroyed box spawns its explosion where the box stood; explosions seen with no new box are the car's own.
    private void NoteExplosions(GameRuntime runtime, long frame, int newBoxes)
    {
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<ParticleEffect>() is not { Kind: ParticleKind.Explosion }) continue;
            if (!seenExplosions.Add(obj.Id)) continue;
            if (newBoxes <= 0) continue;
            newBoxes--;
            events.Add(new RunEvent(RunEventKind.BoxDestroyed, frame, obj.Position - DestroyTheObject.ExplosionOffset));
        }
    }
}
