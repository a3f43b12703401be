namespace Roadstorm.Race;

/// <summary>
/// Who leads a race and how far everyone is from the finish, read off the run's cars. Read it after
/// a frame; it keeps what it read until the next read.
/// </summary>
public sealed class RaceStandings
{
    private readonly List<Rival> rivals = new();

    /// <summary>True while a race's cars are on the road.</summary>
    public bool IsRace { get; private set; }
    public float FinishZ { get; private set; }
    public float PlayerZ { get; private set; }
    public IReadOnlyList<Rival> Rivals => rivals;

    /// <summary>1 for the lead; a rival level with the player counts as ahead (it wins a tie).</summary>
    public int Place { get; private set; } = 1;

    /// <summary>How far along the road to the finish a point is, from 0 (start) to 1 (finish).</summary>
    public float Progress(float z) => FinishZ > 0 ? Math.Clamp(z / FinishZ, 0f, 1f) : 0f;

    public void Read(GameRuntime runtime)
    {
        rivals.Clear();
        IsRace = false;
        Place = 1;
        if (runtime.Scenes.ActiveSceneIndex != GameScenes.Run || runtime.FindWithTag(GameTags.Player) is not { } player) return;
        FinishZ = RunState.FinishZ(runtime.Prefs);
        PlayerZ = player.Position.Z;
        if (runtime.Prefs.GetInt(SavedKeys.Vesk) != 1) return;
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<CompetitorCar>() is null || !obj.ActiveInHierarchy) continue;
            rivals.Add(new Rival(RaceTemplates.RoofNumber(NumberOf(obj.Name)), obj.Position, obj.Position.Z - PlayerZ));
            if (obj.Position.Z >= PlayerZ) Place++;
        }
        IsRace = rivals.Count > 0;
    }

    // Competitors are named by their place in the table of seven ("Competitor3"); the roof shows their place in the race.
    private static int NumberOf(string name)
    {
        var n = 0;
        foreach (var c in name)
            if (c is >= '0' and <= '9') n = n * 10 + (c - '0');
        return n;
    }

    /// <param name="Number">The number on the rival's roof.</param>
    /// <param name="Gap">How far the rival is ahead of the player along the road (negative: behind).</param>
    public readonly record struct Rival(int Number, Vector3 Position, float Gap)
    {
        /// <summary>Level counts as ahead, as it does for the place.</summary>
        public bool Ahead => Gap >= 0;
    }
}
