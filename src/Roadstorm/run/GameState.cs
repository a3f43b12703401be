using System.Diagnostics.CodeAnalysis;

namespace Roadstorm.Run;

/// <summary>
/// The class-level values of the game live on the classes that own them; this resets, copies and
/// restores all of them (a fresh process, tests, a finished demo run).
/// </summary>
public static class GameState
{
    /// <summary>
    /// Every class that holds class-level game state, with its reset. A holder's starting values
    /// live only in its ResetStatics, which its static constructor runs too, so a fresh process
    /// starts from the same values a reset gives.
    /// </summary>
    private static readonly StateHolder[] Holders =
    [
        new(typeof(DriveCar), DriveCar.ResetStatics),
        new(typeof(CountDownScript), CountDownScript.ResetStatics),
        new(typeof(MainLevelUp), MainLevelUp.ResetStatics),
        new(typeof(CarController), CarController.ResetStatics),
        new(typeof(HealthBarScript), HealthBarScript.ResetStatics),
        new(typeof(healthBarCollectionText), healthBarCollectionText.ResetStatics),
        new(typeof(Instantiation), Instantiation.ResetStatics),
        new(typeof(MainMenu), MainMenu.ResetStatics),
        new(typeof(MenuDataHandler), MenuDataHandler.ResetStatics),
        new(typeof(LevelUp), LevelUp.ResetStatics),
        new(typeof(EnemyCarSpawn), EnemyCarSpawn.ResetStatics),
        new(typeof(EnemyRaceSpawn), EnemyRaceSpawn.ResetStatics),
        new(typeof(SpeedOfCarRace1), SpeedOfCarRace1.ResetStatics),
        new(typeof(SpeedOfCarRace2), SpeedOfCarRace2.ResetStatics),
        new(typeof(SpeedOfCarRace3), SpeedOfCarRace3.ResetStatics),
        new(typeof(SpeedOfCarRace4), SpeedOfCarRace4.ResetStatics),
        new(typeof(SpeedOfCarRace5), SpeedOfCarRace5.ResetStatics),
        new(typeof(DataImplementer), DataImplementer.ResetStatics),
        new(typeof(AdManagerForThisGame), AdManagerForThisGame.ResetStatics),
    ];

    /// <summary>The classes that hold class-level game state.</summary>
    internal static IEnumerable<Type> StateHolders => Holders.Select(h => h.Type);

    /// <summary>Puts every class-level value back to its program-start value.</summary>
    public static void ResetAll()
    {
        foreach (var holder in Holders) holder.Reset();
    }

    /// <summary>
    /// Takes a copy of every class-level value, so a demo run can put them all back afterwards.
    /// Not for per-frame use: it reads the fields by reflection.
    /// </summary>
    public static GameStateSnapshot Capture()
    {
        var values = new List<(System.Reflection.FieldInfo Field, object? Value)>();
        foreach (var holder in Holders)
            foreach (var field in StaticFields(holder.Type))
                values.Add((field, field.GetValue(null)));
        return new GameStateSnapshot(values);
    }

    internal static IEnumerable<System.Reflection.FieldInfo> StaticFields([DynamicallyAccessedMembers(StateFields)] Type type) =>
        type.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    private const DynamicallyAccessedMemberTypes StateFields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>A class with class-level state and its reset; the annotation keeps its fields in a trimmed build, where a copy reads them by reflection.</summary>
    private readonly struct StateHolder([DynamicallyAccessedMembers(StateFields)] Type type, Action reset)
    {
        [DynamicallyAccessedMembers(StateFields)]
        public Type Type { get; } = type;

        public Action Reset { get; } = reset;
    }

    /// <summary>The run is live: the car may drive, the run was not won, the countdown is over.</summary>
    public static bool RunIsLive => DriveCar.canDrive && !MainLevelUp.gameOverBool && CountDownScript.start2ndScene;
}

/// <summary>A copy of every class-level value of the game.</summary>
public sealed class GameStateSnapshot
{
    private readonly List<(System.Reflection.FieldInfo Field, object? Value)> values;

    internal GameStateSnapshot(List<(System.Reflection.FieldInfo Field, object? Value)> values) => this.values = values;

    public void Restore()
    {
        foreach (var (field, value) in values) field.SetValue(null, value);
    }

    /// <summary>True when every value equals the current one (tests use it).</summary>
    public bool MatchesCurrent() => values.All(v => Equals(v.Field.GetValue(null), v.Value));
}

/// <summary>The single-instance rule: the first live behaviour of a class takes the slot; a later duplicate goes.</summary>
public static class SingleInstance
{
    /// <summary>Returns true when <paramref name="self"/> now holds the slot; otherwise destroys its object.</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Behaviour
    {
        if (!slot.IsAlive())
        {
            slot = self;
            return true;
        }
        if (!ReferenceEquals(slot, self)) self.Runtime.Destroy(self.GameObject);
        return false;
    }
}

/// <summary>Keys of the saved progress.</summary>
public static class SavedKeys
{
    public const string Level = "level";
    public const string Vesk = "vesk";
    public const string Road = "road";
    public const string Collect = "collect";
    public const string Time = "time";
    public const string Race = "race";
    public const string Missiles = "missiles";
    public const string GiveMissiles = "giveMissiles";
    public const string TeachPlayer = "teachPlayer";
    public const string Diamond = "diamond";
    public const string Destroy = "destroy";
    public const string GameOpenCounter = "gameOpenCounter";
    public const string CanICollectDoubler = "canICollectDoubler";
    public const string UpdateCallOnlyOneForAds = "UpdateCallOnlyOneForAds";

    /// <summary>Every saved key with the type it is always written and read as.</summary>
    public static readonly IReadOnlyList<(string Key, PreferenceType Type)> All =
    [
        (Level, PreferenceType.Float), (Vesk, PreferenceType.Int), (Road, PreferenceType.Int),
        (Collect, PreferenceType.Int), (Time, PreferenceType.Float), (Race, PreferenceType.Int),
        (Missiles, PreferenceType.Int), (GiveMissiles, PreferenceType.Float), (TeachPlayer, PreferenceType.Float),
        (Diamond, PreferenceType.Int), (Destroy, PreferenceType.Int), (GameOpenCounter, PreferenceType.Int),
        (CanICollectDoubler, PreferenceType.String), (UpdateCallOnlyOneForAds, PreferenceType.String),
    ];
}

/// <summary>The tags scene objects carry; compared exactly.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Race = "Race";
    public const string Red1Player = "Red1Player";
    public const string WhitePlayer = "WhitePlayer";
    public const string Finish = "Finish";
    public const string RoadEnd = "RoadEnd";
    public const string Grass = "Grass";
    public const string Grasscollision = "Grasscollision";
    public const string Obstacle = "Obstacle";
    public const string DestroyMissile = "DestroyMissile";
    public const string Wooden = "Wooden";
}
