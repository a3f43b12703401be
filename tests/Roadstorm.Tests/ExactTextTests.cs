namespace Roadstorm.Tests;

/// <summary>
/// The names the game shares with saved games and scene data, written out: every other test uses
/// the constants, so a typo in a constant would pass them all.
/// </summary>
public class ExactTextTests
{
    [Fact]
    public void The_saved_keys_are_these_fourteen_with_these_types()
    {
        Assert.Equal(
            [
                ("level", PreferenceType.Float), ("vesk", PreferenceType.Int), ("road", PreferenceType.Int),
                ("collect", PreferenceType.Int), ("time", PreferenceType.Float), ("race", PreferenceType.Int),
                ("missiles", PreferenceType.Int), ("giveMissiles", PreferenceType.Float), ("teachPlayer", PreferenceType.Float),
                ("diamond", PreferenceType.Int), ("destroy", PreferenceType.Int), ("gameOpenCounter", PreferenceType.Int),
                ("canICollectDoubler", PreferenceType.String), ("UpdateCallOnlyOneForAds", PreferenceType.String),
            ],
            SavedKeys.All);
    }

    [Fact]
    public void The_tags_are_these_names()
    {
        Assert.Equal(
            ["Player", "Race", "Red1Player", "WhitePlayer", "Finish", "RoadEnd", "Grass", "Grasscollision", "Obstacle", "DestroyMissile", "Wooden"],
            [GameTags.Player, GameTags.Race, GameTags.Red1Player, GameTags.WhitePlayer, GameTags.Finish, GameTags.RoadEnd,
             GameTags.Grass, GameTags.Grasscollision, GameTags.Obstacle, GameTags.DestroyMissile, GameTags.Wooden]);
    }

    [Fact]
    public void The_sound_registry_holds_the_six_names_the_game_plays()
    {
        Assert.Equal(["bg", "getReady", "goAudio", "Missile", "des", "Clash"], SoundBank.Entries().Select(s => s.name));
    }
}
