namespace Roadstorm.Desktop.Input;

/// <summary>What the player last played with; the prompts, the touch buttons and the cursor follow it.</summary>
public enum InputDevice { Keyboard, Mouse, Pad }

/// <summary>The shape and names of a pad's buttons, told from the name the pad reports.</summary>
public enum PadFamily { Generic, Xbox, PlayStation, Nintendo }

public static class PadFamilies
{
    // Most specific first: an "Xbox-style pad for Nintendo Switch" is laid out as a Nintendo pad.
    private static readonly (PadFamily Family, string[] Words)[] Names =
    [
        (PadFamily.Nintendo, ["nintendo", "switch", "joy-con", "joycon", "pro controller", "wii", "gamecube"]),
        // Before PlayStation: "Xbox Wireless Controller" is not the PlayStation pad's "Wireless Controller".
        (PadFamily.Xbox, ["xbox", "x-box", "xinput", "microsoft", "x360"]),
        (PadFamily.PlayStation, ["playstation", "dualshock", "dualsense", "sony", "ps2", "ps3", "ps4", "ps5", "wireless controller"]),
    ];

    /// <summary>The family of a pad from its reported name; unknown names are generic.</summary>
    public static PadFamily FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return PadFamily.Generic;
        foreach (var (family, words) in Names)
            foreach (var word in words)
                if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return family;
        return PadFamily.Generic;
    }
}
