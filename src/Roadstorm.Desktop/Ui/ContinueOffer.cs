using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// A card beside the main menu's buttons when a REPLAY of a won level left the saved level below
/// the furthest win: it says so and takes the player back there in one press (its button, C, or
/// the pad's top face button).
/// </summary>
public sealed class ContinueOffer(TextPainter text)
{
    public static readonly InputBinding Key = InputBinding.Key(KeyboardKey.C);
    public static readonly InputBinding PadButton = InputBinding.Pad(GamepadButton.RightFaceUp);

    private static readonly Rgba Green = new(46, 160, 80, 255);
    private static readonly Color Card = new(16, 22, 38, 255);
    private static readonly Color Amber = new(255, 200, 40, 255);

    private readonly HostButton button = new(text);

    /// <summary>The level a continue would brief (the saved level's number), or null when there is nothing to offer.</summary>
    public static int? Offered(GameRuntime runtime)
    {
        if (runtime.Scenes.ActiveSceneIndex != GameScenes.Menu) return null;
        return runtime.Services.Find<FurthestLevel>()?.Offer(runtime.Prefs.GetFloat(SavedKeys.Level));
    }

    /// <summary>The card, in the empty space left of the menu's column of buttons.</summary>
    public static ScreenRect CardRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        // The reference layout is 1280x720 centred: the buttons' column starts 180 px left of the middle.
        var right = width / 2f - 200 * scale;
        var w = MathF.Min(380 * scale, right - 16 * scale);
        return new ScreenRect(right - w, height / 2f - 44 * scale, w, 200 * scale);
    }

    /// <summary>Whether the main menu itself is on top: its PLAY can be reached, so no panel lies over it.</summary>
    public bool MenuOnTop(HitRegions regions) => regions.IsReachable(MenuControls.Play);

    /// <summary>Draws the card when there is something to offer; true when the player took it this frame.</summary>
    /// <param name="device">The device in use, whose input the card names.</param>
    /// <param name="family">The pad's family, for the name of its top face button.</param>
    public bool Draw(GameRuntime runtime, int width, int height, HitRegions regions, FrameInput frame, ActionMap map,
        InputDevice device = InputDevice.Keyboard, PadFamily family = PadFamily.Generic)
    {
        if (Offered(runtime) is not { } level || !MenuOnTop(regions)) return false;
        var scale = UiLayout.Scale(width, height);
        var card = CardRect(width, height);
        UiRenderer.DrawRounded(card, 14 * scale, Card);
        var pad = 18 * scale;
        var line = new ScreenRect(card.X + pad, card.Y + pad, card.Width - 2 * pad, 34 * scale);
        // Levels are shown counted from one, as the menu's own level line does.
        text.Draw($"LEVEL {level} WON BEFORE", line, 26 * scale, TextAlign.Center, Amber, shadow: true);
        line = new ScreenRect(line.X, line.Y + 40 * scale, line.Width, 26 * scale);
        text.Draw("A REPLAY took you back to it.", line, 19 * scale, TextAlign.Center, Color.White, shadow: false);
        var face = new ScreenRect(card.X + pad, card.Y + 100 * scale, card.Width - 2 * pad, 62 * scale);
        var taken = button.Draw(0, face, $"CONTINUE AT LEVEL {level + 1}", scale, Green, frame);
        line = new ScreenRect(card.X + pad, face.Y + face.Height + 8 * scale, card.Width - 2 * pad, 24 * scale);
        text.Draw(Hint(map, device, family), line, 18 * scale, TextAlign.Center, new Color(200, 206, 220, 255), shadow: false);
        return taken || frame.WentDown(PadButton) && !BoundToAny(map, PadButton) || KeyFree(map) && frame.WentDown(Key);
    }

    /// <summary>The line under the button: the input of the device in use that takes the card.</summary>
    public static string Hint(ActionMap map, InputDevice device, PadFamily family)
    {
        var pad = InputNames.Of(PadButton, family);
        if (device == InputDevice.Pad || !KeyFree(map)) return $"press {pad} on the pad";
        return "press C";
    }

    /// <summary>C answers the card only while no action of the player's bindings uses it.</summary>
    private static bool KeyFree(ActionMap map) => !BoundToAny(map, Key);

    private static bool BoundToAny(ActionMap map, InputBinding input)
    {
        foreach (var action in Enum.GetValues<InputAction>())
            if (map.IsBound(action, input)) return true;
        return false;
    }
}
