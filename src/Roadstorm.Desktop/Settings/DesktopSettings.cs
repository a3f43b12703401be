namespace Roadstorm.Desktop.Settings;

/// <summary>Keys bound to each action; any of them triggers it.</summary>
public sealed record KeyBindings
{
    public IReadOnlyList<string> Left { get; init; } = ["A", "Left"];
    public IReadOnlyList<string> Right { get; init; } = ["D", "Right"];
    public IReadOnlyList<string> Accelerate { get; init; } = ["W", "Up"];
    public IReadOnlyList<string> Brake { get; init; } = ["S", "Down"];
    public IReadOnlyList<string> Fire { get; init; } = ["Space"];
    public IReadOnlyList<string> Pause { get; init; } = ["Escape"];
    public IReadOnlyList<string> Screenshot { get; init; } = ["F2"];
    public IReadOnlyList<string> Back { get; init; } = ["Escape", "Backspace"];
    public IReadOnlyList<string> Confirm { get; init; } = ["Enter", "Space", "KpEnter"];
    public IReadOnlyList<string> FocusUp { get; init; } = ["Up"];
    public IReadOnlyList<string> FocusDown { get; init; } = ["Down"];
    public IReadOnlyList<string> FocusLeft { get; init; } = ["Left"];
    public IReadOnlyList<string> FocusRight { get; init; } = ["Right"];
    public IReadOnlyList<string> Fullscreen { get; init; } = ["F11"];

    public bool SameAs(KeyBindings other) => ActionTable.Rows.All(r => r.Keys(this).SequenceEqual(r.Keys(other)));
}

/// <summary>Gamepad buttons and axis directions bound to each action, and the pad's own settings.</summary>
public sealed record PadBindings
{
    public IReadOnlyList<string> Left { get; init; } = ["LeftFaceLeft"];
    public IReadOnlyList<string> Right { get; init; } = ["LeftFaceRight"];
    public IReadOnlyList<string> Accelerate { get; init; } = ["RightTrigger2", "RightTrigger+"];
    public IReadOnlyList<string> Brake { get; init; } = ["LeftTrigger2", "LeftTrigger+"];
    public IReadOnlyList<string> Fire { get; init; } = ["RightFaceDown", "RightTrigger1"];
    public IReadOnlyList<string> Pause { get; init; } = ["MiddleRight"];
    public IReadOnlyList<string> Screenshot { get; init; } = [];
    public IReadOnlyList<string> Back { get; init; } = ["RightFaceRight"];
    public IReadOnlyList<string> Confirm { get; init; } = ["RightFaceDown"];
    public IReadOnlyList<string> FocusUp { get; init; } = ["LeftFaceUp", "LeftY-"];
    public IReadOnlyList<string> FocusDown { get; init; } = ["LeftFaceDown", "LeftY+"];
    public IReadOnlyList<string> FocusLeft { get; init; } = ["LeftFaceLeft", "LeftX-"];
    public IReadOnlyList<string> FocusRight { get; init; } = ["LeftFaceRight", "LeftX+"];
    public IReadOnlyList<string> Fullscreen { get; init; } = [];

    /// <summary>The stick axis that steers, mapped straight to the tilt.</summary>
    public string SteerAxis { get; init; } = "LeftX";

    /// <summary>An SDL game controller mapping for pads the window library does not know; empty for none.</summary>
    public string Mapping { get; init; } = "";

    public bool SameAs(PadBindings other) =>
        SteerAxis == other.SteerAxis && Mapping == other.Mapping && ActionTable.Rows.All(r => r.Pad(this).SequenceEqual(r.Pad(other)));
}

/// <summary>The player's settings for the desktop game, as kept in settings.toml.</summary>
public sealed record DesktopSettings
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>The largest window side accepted, from the settings or the command line.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The farthest a window's corner may be kept from the desktop's origin, either way.</summary>
    public const int MaxWindowOffset = 65536;

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>Where the window's top-left corner was last, on the desktop; null lets the system place it.</summary>
    public WindowPosition? WindowPosition { get; init; }

    /// <summary>Borderless fullscreen; F11, Alt+Enter and the settings screen change it, and it is kept for the next launch.</summary>
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>4x multisampling of the 3D view; null (auto) uses it on a GPU and not on a software rasterizer.</summary>
    public bool? Multisample { get; init; }

    /// <summary>Share of the window's width and height the 3D view is drawn at; null (auto) follows the frame times.</summary>
    public float? RenderScale { get; init; }
    public const float MinRenderScale = 0.5f;

    /// <summary>Most frames drawn a second when vsync does not hold them back; 0 follows the display's refresh rate.</summary>
    public int MaxFps { get; init; }
    public const int MinMaxFps = 15;
    public const int MaxMaxFps = 1000;

    /// <summary>Frames a second of a screen at rest (a menu nobody touches) on a software rasterizer; 0 keeps the full rate.</summary>
    public int RestFps { get; init; } = 20;
    public const int MinRestFps = 10;
    public float MusicVolume { get; init; } = 0.7f;
    public float EffectsVolume { get; init; } = 0.9f;
    public float TiltSensitivity { get; init; } = 1f;
    public bool PauseOnFocusLoss { get; init; } = true;
    /// <summary>A TrueType font file; empty means look one up on the system.</summary>
    public string FontPath { get; init; } = "";

    /// <summary>Show the see-through car of the level's best won run.</summary>
    public bool Ghost { get; init; } = true;

    /// <summary>The camera shakes on hits and crashes; off keeps the view still.</summary>
    public bool ScreenShake { get; init; } = true;

    /// <summary>The screen flashes on hits, pickups and the finish; off leaves the picture's brightness alone.</summary>
    public bool Flashes { get; init; } = true;

    /// <summary>Size of the interface's text in percent: one of <see cref="TextSizes"/>.</summary>
    public int TextSize { get; init; } = 100;
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];
    public KeyBindings Keys { get; init; } = new();
    public PadBindings Pad { get; init; } = new();

    /// <summary>The advert stand-in plays in the window only when the player asks for it (here or with --ads).</summary>
    public bool ShowAds { get; init; }

    /// <summary>No adverts at all, whatever else asks for them (as --no-ads).</summary>
    public bool NoAds { get; init; }
    public string AdApplicationId { get; init; } = GameConfig.Default.AdApplicationId;
    public string BannerUnitId { get; init; } = GameConfig.Default.BannerUnitId;
    public string FullScreenUnitId { get; init; } = GameConfig.Default.FullScreenUnitId;
    public string FacebookUrl { get; init; } = GameConfig.Default.FacebookUrl;
    public string InstagramUrl { get; init; } = GameConfig.Default.InstagramUrl;
    public string YouTubeUrl { get; init; } = GameConfig.Default.YouTubeUrl;
    public string StorePageUrl { get; init; } = GameConfig.Default.StorePageUrl;

    public static DesktopSettings Default { get; } = new();

    /// <summary>
    /// The game's configuration. The window shows adverts only when asked (the setting or --ads);
    /// a headless run keeps the game's own default of showing them, so its log stays as it always was.
    /// Refusing them (the no_ads setting or --no-ads) wins over asking.
    /// </summary>
    public GameConfig ToGameConfig(bool noAdsFromCommandLine, bool adsFromCommandLine = false, bool window = false) => new()
    {
        AdApplicationId = AdApplicationId,
        BannerUnitId = BannerUnitId,
        FullScreenUnitId = FullScreenUnitId,
        FacebookUrl = FacebookUrl,
        InstagramUrl = InstagramUrl,
        YouTubeUrl = YouTubeUrl,
        StorePageUrl = StorePageUrl,
        NoAds = NoAds || noAdsFromCommandLine || window && !ShowAds && !adsFromCommandLine,
    };

    /// <summary>Text size as a factor of the interface's text (1, 1.25 or 1.5).</summary>
    public float TextScale => TextSize / 100f;

    /// <summary>Value equality including the key lists (records compare lists by reference).</summary>
    public bool SameAs(DesktopSettings other) =>
        this with { Keys = other.Keys, Pad = other.Pad } == other && Keys.SameAs(other.Keys) && Pad.SameAs(other.Pad);
}

/// <summary>A window's top-left corner on the desktop, in screen pixels (may be negative on a monitor left of the first).</summary>
public readonly record struct WindowPosition(int X, int Y);
