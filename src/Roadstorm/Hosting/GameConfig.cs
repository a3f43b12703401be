namespace Roadstorm.Hosting;

/// <summary>
/// Configuration of the build and the player's settings that the game's scenes and platform parts
/// read: advert identifiers, the developer's profile pages and the store page.
/// </summary>
public sealed record GameConfig
{
    public string AdApplicationId { get; init; } = "roadstorm-offline-app";
    public string BannerUnitId { get; init; } = "roadstorm-banner";
    public string FullScreenUnitId { get; init; } = "roadstorm-fullscreen";
    public string FacebookUrl { get; init; } = "https://www.facebook.com/roadstorm.game";
    public string InstagramUrl { get; init; } = "https://www.instagram.com/roadstorm.game";
    public string YouTubeUrl { get; init; } = "https://www.youtube.com/@roadstorm.game";
    public string StorePageUrl { get; init; } = "https://roadstorm.example.org/rate";

    /// <summary>No adverts at all: the advertising stand-in never loads one.</summary>
    public bool NoAds { get; init; }

    public static GameConfig Default { get; } = new();
}
