using System.Globalization;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Ui;

/// <summary>One row of the settings screen: its label, its value as shown, and how Left/Right change it.</summary>
/// <param name="Change">The settings with the value one step down (−1) or up (+1); null for rows that only confirm.</param>
/// <param name="Action">An action whose inputs the row rebinds.</param>
/// <param name="Confirm">What Enter does on a row that is not a value (resetting the controls).</param>
public sealed record SettingRow(
    string Label,
    Func<DesktopSettings, string>? Value,
    Func<DesktopSettings, int, DesktopSettings>? Change,
    InputAction? Action = null,
    Func<DesktopSettings, DesktopSettings>? Confirm = null);

/// <summary>The settings screen's sections and their rows, in the order they are shown.</summary>
public static class SettingsRows
{
    public static readonly string[] Sections = ["Video", "Audio", "Controls", "Gameplay"];

    /// <summary>The render scales the view can be held at; null is auto (the frame times choose).</summary>
    public static readonly float?[] RenderScales = [null, .. RenderScaleGovernor.Steps.Select(s => (float?)s)];

    /// <summary>Frame caps offered; 0 follows the display.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, 240];

    public static readonly IReadOnlyList<SettingRow> Video =
    [
        new("Display", s => s.Fullscreen ? "Fullscreen" : "Windowed", (s, _) => s with { Fullscreen = !s.Fullscreen }),
        new("Vertical sync", s => OnOff(s.VSync), (s, _) => s with { VSync = !s.VSync }),
        new("Render scale", s => s.RenderScale is { } r ? Percent(r) : "Auto", (s, d) => s with { RenderScale = Step(RenderScales, s.RenderScale, d, wrap: true) }),
        new("Frame cap", s => s.MaxFps == 0 ? "Display rate" : $"{s.MaxFps} fps", (s, d) => s with { MaxFps = Step(FrameCaps, s.MaxFps, d, wrap: true) }),
    ];

    public static readonly IReadOnlyList<SettingRow> Audio =
    [
        new("Music volume", s => Percent(s.MusicVolume), (s, d) => s with { MusicVolume = Tenths(s.MusicVolume, d, 0f, 1f) }),
        new("Effects volume", s => Percent(s.EffectsVolume), (s, d) => s with { EffectsVolume = Tenths(s.EffectsVolume, d, 0f, 1f) }),
    ];

    public static readonly IReadOnlyList<SettingRow> Controls =
    [
        new("Steering sensitivity", s => s.TiltSensitivity.ToString("0.0", CultureInfo.InvariantCulture), (s, d) => s with { TiltSensitivity = Tenths(s.TiltSensitivity, d, 0.1f, 3f) }),
        .. ActionTable.Rows.Select(r => new SettingRow(r.Label, null, null, r.Action)),
        new("Reset controls to defaults", null, null, Confirm: BindingEdit.Defaults),
    ];

    public static readonly IReadOnlyList<SettingRow> Gameplay =
    [
        new("Ghost car", s => OnOff(s.Ghost), (s, _) => s with { Ghost = !s.Ghost }),
        new("Pause when the window loses focus", s => OnOff(s.PauseOnFocusLoss), (s, _) => s with { PauseOnFocusLoss = !s.PauseOnFocusLoss }),
        new("Screen shake", s => OnOff(s.ScreenShake), (s, _) => s with { ScreenShake = !s.ScreenShake }),
        new("Flashes", s => OnOff(s.Flashes), (s, _) => s with { Flashes = !s.Flashes }),
        new("Text size", s => $"{s.TextSize}%", (s, d) => s with { TextSize = Step(DesktopSettings.TextSizes, s.TextSize, d, wrap: false) }),
        new("Adverts (from the next launch)", s => OnOff(s.ShowAds), (s, _) => s with { ShowAds = !s.ShowAds }),
    ];

    public static IReadOnlyList<SettingRow> Of(int section) => section switch
    {
        0 => Video,
        1 => Audio,
        2 => Controls,
        _ => Gameplay,
    };

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string Percent(float share) => $"{(int)MathF.Round(share * 100)}%";

    private static float Tenths(float value, int direction, float min, float max) =>
        Math.Clamp(MathF.Round(value * 10 + direction) / 10, min, max);

    /// <summary>The next option one way; a value not among them starts from the nearest.</summary>
    public static T Step<T>(IReadOnlyList<T> options, T current, int direction, bool wrap)
    {
        var index = -1;
        for (var i = 0; i < options.Count; i++)
            if (EqualityComparer<T>.Default.Equals(options[i], current)) index = i;
        if (index < 0) return options[0];
        var next = index + Math.Sign(direction);
        if (wrap) next = (next % options.Count + options.Count) % options.Count;
        return options[Math.Clamp(next, 0, options.Count - 1)];
    }
}
