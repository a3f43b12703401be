/*
 * Ties each key of settings.toml to a property of DesktopSettings, its kind of value and the
 * comment written above it. SettingsFile.Parse starts from the defaults, looks up each entry with
 * Find and lets the row's setter return a changed copy, so the settings build up entry by entry.
 * SettingsFile.Write goes the other way: it walks Tables and, under each header, writes the rows
 * of All that carry that table's name. A row whose table is missing from Tables would therefore
 * not be written. The key and pad rows come from ActionTable.Rows, so a new action gets its two
 * keys without a line here.
 */
using static Roadstorm.Desktop.Settings.SettingKinds;
using D = Roadstorm.Desktop.Settings.DesktopSettings;

namespace Roadstorm.Desktop.Settings;

/// <summary>
/// Every key of settings.toml, in the order the file is written. A new setting is a property of
/// <see cref="DesktopSettings"/> and one row here: the file is read and written from this table.
/// </summary>
public static class SettingsKeys
{
    /// <summary>The tables in file order, with the comment written under each header.</summary>
    public static readonly IReadOnlyList<(string Name, string? Comment)> Tables =
    [
        ("window", null),
        ("audio", "Volumes from 0 (silent) to 1."),
        ("controls", null),
        ("keys", "Key names as raylib spells them: A..Z, Zero..Nine, Left, Right, Up, Down, Space,\n"
            + "Enter, Escape, LeftShift, LeftControl, F1..F12, Kp0..Kp9 and so on."),
        ("pad", "Gamepad buttons as raylib names them (RightFaceDown is A, RightFaceRight is B, MiddleRight is\n"
            + "Start, LeftFaceUp..LeftFaceRight the D-pad, LeftTrigger2/RightTrigger2 the triggers) or an axis\n"
            + "direction such as LeftX- (left stick to the left) or RightTrigger+. An empty list binds nothing."),
        ("interface", null),
        ("ads", null),
        ("links", "Pages the developer panel and the rate prompt open (http or https only)."),
    ];

    /// <summary>
    /// Rows of one table are written in the order they stand here, and a null comment leaves a key
    /// under the comment of the one before, as height is under width. Each setter must start from
    /// the settings it is given, and the pad ones from s.Pad, or keys applied earlier would be
    /// lost. For example, max_fps = 60 passes OffOrInt(15, 1000) and gives a copy with MaxFps 60,
    /// while max_fps = 10 leaves the default 0 and adds a warning that it must be 0 or a whole
    /// number from 15 to 1000.
    /// </summary>
    public static readonly IReadOnlyList<Setting> All =
    [
        Setting.Of("window", "width", $"Size of the window in pixels (at least {D.MinWidth} x {D.MinHeight}).",
            Int(D.MinWidth, D.MaxWindowSide), s => s.WindowWidth, (s, v) => s with { WindowWidth = v }),
        Setting.Of("window", "height", null,
            Int(D.MinHeight, D.MaxWindowSide), s => s.WindowHeight, (s, v) => s with { WindowHeight = v }),
        Setting.Of("window", "position", "Where the window's top-left corner goes, [x, y] on the desktop, or \"auto\" to let the system place it.",
            Position(D.MaxWindowOffset), s => s.WindowPosition, (s, v) => s with { WindowPosition = v }),
        Setting.Of("window", "fullscreen", "Borderless fullscreen on the current monitor (F11 or Alt+Enter switches while playing).",
            Bool, s => s.Fullscreen, (s, v) => s with { Fullscreen = v }),
        Setting.Of("window", "vsync", "Wait for the display between frames (no tearing).",
            Bool, s => s.VSync, (s, v) => s with { VSync = v }),
        Setting.Of("window", "multisample", "Smooth edges (4x multisampling): true, false, or \"auto\" (on a GPU, off on software OpenGL).",
            AutoBool, s => s.Multisample, (s, v) => s with { Multisample = v }),
        Setting.Of("window", "render_scale", $"Share of the window the 3D view is drawn at, {WriteFloat(D.MinRenderScale)} to 1, or \"auto\" (lower while frames are late).",
            AutoFloat(D.MinRenderScale, 1f), s => s.RenderScale, (s, v) => s with { RenderScale = v }),
        Setting.Of("window", "max_fps", $"Most frames a second when vsync does not wait ({D.MinMaxFps} to {D.MaxMaxFps}); 0 follows the display.",
            OffOrInt(D.MinMaxFps, D.MaxMaxFps), s => s.MaxFps, (s, v) => s with { MaxFps = v }),
        Setting.Of("window", "rest_fps", $"Frames a second of a menu nobody touches, on software OpenGL only ({D.MinRestFps} to {D.MaxMaxFps}); 0 keeps the full rate.",
            OffOrInt(D.MinRestFps, D.MaxMaxFps), s => s.RestFps, (s, v) => s with { RestFps = v }),

        Setting.Of("audio", "music_volume", null, Float(0f, 1f), s => s.MusicVolume, (s, v) => s with { MusicVolume = v }),
        Setting.Of("audio", "effects_volume", null, Float(0f, 1f), s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }),

        Setting.Of("controls", "tilt_sensitivity", "How far the steering keys and the gamepad stick tilt the car (0.1 to 3).",
            Float(0.1f, 3f), s => s.TiltSensitivity, (s, v) => s with { TiltSensitivity = v }),
        Setting.Of("controls", "pause_on_focus_loss", "Pause a run when the window loses focus.",
            Bool, s => s.PauseOnFocusLoss, (s, v) => s with { PauseOnFocusLoss = v }),

        .. ActionTable.Rows.Select(row => Setting.Of("keys", row.Name, null,
            KeyNames, s => row.Keys(s.Keys), (s, v) => s with { Keys = row.WithKeys(s.Keys, v) })),

        .. ActionTable.Rows.Select(row => Setting.Of("pad", row.Name, null,
            PadInputs, s => row.Pad(s.Pad), (s, v) => s with { Pad = row.WithPad(s.Pad, v) })),
        Setting.Of("pad", "steer_axis", "The stick axis that steers (LeftX or RightX).",
            SteerAxis, s => s.Pad.SteerAxis, (s, v) => s with { Pad = s.Pad with { SteerAxis = v } }),
        Setting.Of("pad", "mapping", "An SDL game controller mapping line for a pad that is not recognised; empty for none.",
            PadMapping, s => s.Pad.Mapping, (s, v) => s with { Pad = s.Pad with { Mapping = v } }),

        Setting.Of("interface", "font", "A TrueType font file for all text; empty looks up DejaVu Sans Bold on the system.",
            Text, s => s.FontPath, (s, v) => s with { FontPath = v }),
        Setting.Of("interface", "ghost", "A see-through car drives your fastest win of the level beside you (kept in the ghosts folder).",
            Bool, s => s.Ghost, (s, v) => s with { Ghost = v }),
        Setting.Of("interface", "screen_shake", "The camera shakes on hits and crashes.",
            Bool, s => s.ScreenShake, (s, v) => s with { ScreenShake = v }),
        Setting.Of("interface", "flashes", "The screen flashes on hits, pickups and at the finish.",
            Bool, s => s.Flashes, (s, v) => s with { Flashes = v }),
        Setting.Of("interface", "text_size", $"Size of all text in percent: {string.Join(", ", D.TextSizes.Select(WriteInt))}.",
            OneOf(D.TextSizes), s => s.TextSize, (s, v) => s with { TextSize = v }),

        Setting.Of("ads", "show_ads", "Show the advert stand-in in the window (--ads does it for one launch).",
            Bool, s => s.ShowAds, (s, v) => s with { ShowAds = v }),
        Setting.Of("ads", "no_ads", "No adverts at all, whatever asks for them.", Bool, s => s.NoAds, (s, v) => s with { NoAds = v }),
        Setting.Of("ads", "application_id", "Identifiers of the advertising account and its two units.",
            Text, s => s.AdApplicationId, (s, v) => s with { AdApplicationId = v }),
        Setting.Of("ads", "banner_unit_id", null, Text, s => s.BannerUnitId, (s, v) => s with { BannerUnitId = v }),
        Setting.Of("ads", "fullscreen_unit_id", null, Text, s => s.FullScreenUnitId, (s, v) => s with { FullScreenUnitId = v }),

        Setting.Of("links", "facebook", null, Url, s => s.FacebookUrl, (s, v) => s with { FacebookUrl = v }),
        Setting.Of("links", "instagram", null, Url, s => s.InstagramUrl, (s, v) => s with { InstagramUrl = v }),
        Setting.Of("links", "youtube", null, Url, s => s.YouTubeUrl, (s, v) => s with { YouTubeUrl = v }),
        Setting.Of("links", "store_page", null, Url, s => s.StorePageUrl, (s, v) => s with { StorePageUrl = v }),
    ];

    /// <summary>
    /// Must stay below All: static fields are initialised in the order they are written, and All
    /// would still be null if this came first. Two rows with the same table and key make
    /// ToDictionary throw, so the class fails on first use instead of letting one row hide the
    /// other. An action has the same name in "keys" and "pad" without clashing, as the table is
    /// part of the dictionary key. In "pad", however, no action may be called steer_axis or
    /// mapping.
    /// </summary>
    private static readonly Dictionary<string, Setting> ByName = All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>
    /// Null means there is no such setting, which SettingsFile.Parse reports and skips. The match
    /// is exact in case, so "Width" in the window table is not found. A key outside any table has
    /// an empty table name: width is then looked up as ".width", which matches no row, and is
    /// reported as unknown.
    /// </summary>
    public static Setting? Find(string table, string key) => ByName.GetValueOrDefault($"{table}.{key}");

    /// <summary>
    /// SettingsFile.Parse hands this to SettingsText.Read as its test for table names. It is also
    /// exact in case: "keys" is a table and "Keys" is not. It looks in Tables, not in All, so a new
    /// table needs its entry there as well as its rows.
    /// </summary>
    public static bool IsTable(string name) => Tables.Any(t => t.Name == name);
}
