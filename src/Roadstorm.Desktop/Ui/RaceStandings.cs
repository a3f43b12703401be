using Roadstorm.Race;
using Roadstorm.Run;
using Roadstorm.World;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Who leads a race and how far everyone is from the finish, read off the run's cars. The finish is
/// the road end where the player's road count reaches the target: the segments start at z = 0 and
/// each ends half a segment past its middle.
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

    public static float FinishFor(int roads) => RoadTemplates.HalfLength + (Math.Max(roads, 1) - 1) * Instantiation.SegmentLength;

    public void Read(GameRuntime runtime)
    {
        rivals.Clear();
        IsRace = false;
        Place = 1;
        if (runtime.Scenes.ActiveSceneIndex != GameScenes.Run || runtime.FindWithTag(GameTags.Player) is not { } player) return;
        FinishZ = FinishFor(runtime.Prefs.GetInt(SavedKeys.Road));
        PlayerZ = player.Position.Z;
        if (runtime.Prefs.GetInt(SavedKeys.Vesk) != 1) return;
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<CompetitorCar>() is null || !obj.ActiveInHierarchy) continue;
            rivals.Add(new Rival(RaceTemplates.RoofNumber(NumberOf(obj.Name)), obj.Position));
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

    /// <summary>"1ST", "2ND", "3RD", "4TH"...</summary>
    public static string PlaceText(int place) => place switch
    {
        1 => "1ST",
        2 => "2ND",
        3 => "3RD",
        _ => NumberText.Of(place) + "TH",
    };

    public readonly record struct Rival(int Number, Vector3 Position);
}
