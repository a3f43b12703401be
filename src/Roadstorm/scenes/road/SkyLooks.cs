namespace Roadstorm.Scenes;

/// <summary>The five skies a run can be driven under; fog ends before the road is still being built.</summary>
public static class SkyLooks
{
    /// <summary>The main menu's sky, also the run's until the road picks one of <see cref="All"/>.</summary>
    public static readonly SkyLook Menu = new("Menu", new Rgba(30, 40, 90), new Rgba(90, 120, 200), new Rgba(90, 120, 200), 400, 2000,
        Vector3.Normalize(new Vector3(-0.4f, 1f, 0.3f)), new Rgba(40, 60, 40));

    public static readonly SkyLook[] All =
    [
        new("Noon", new Rgba(58, 120, 220), new Rgba(170, 210, 245), new Rgba(178, 212, 240), 500, 2100,
            Vector3.Normalize(new Vector3(-0.3f, 1f, 0.4f)), new Rgba(92, 150, 72)),
        new("Sunset", new Rgba(60, 50, 120), new Rgba(250, 150, 90), new Rgba(236, 150, 110), 450, 2000,
            Vector3.Normalize(new Vector3(0.6f, 0.35f, 0.9f)), new Rgba(120, 120, 70)),
        new("Overcast", new Rgba(110, 118, 130), new Rgba(170, 176, 184), new Rgba(164, 170, 178), 350, 1800,
            Vector3.Normalize(new Vector3(0.2f, 1f, 0.2f)), new Rgba(86, 120, 80)),
        new("Night", new Rgba(8, 10, 30), new Rgba(30, 40, 80), new Rgba(24, 30, 60), 300, 1700,
            Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.3f)), new Rgba(30, 50, 40)),
        new("Dawn", new Rgba(90, 110, 190), new Rgba(250, 200, 170), new Rgba(236, 200, 180), 450, 2000,
            Vector3.Normalize(new Vector3(-0.7f, 0.4f, 0.6f)), new Rgba(100, 140, 90)),
    ];
}
