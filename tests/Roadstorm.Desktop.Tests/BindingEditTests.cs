/*
 * Pins down how BindingEdit changes key and pad bindings, starting from the default settings.
 * Assign either returns new settings, naming in SwappedWith the action that gave up the input, or
 * refuses and leaves the settings as they were. Hand-written cases cover single swaps, then an
 * exhaustive loop puts the default keys and one free key into every slot and looks for clashes
 * with SharedInput. Clear and Defaults are checked last. The expected values are spelled out from
 * the default bindings, so changing a default means changing them too.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Tests;

/// <summary>Rebinding on the settings screen: swaps that keep two actions read together from sharing an input.</summary>
public class BindingEditTests
{
    private static readonly DesktopSettings Defaults = DesktopSettings.Default;

    /// <summary>
    /// Brake starts as S,Down and accelerate as W,Up. Putting W in brake's slot 0 pushes S out, and
    /// S lands in the slot W left, giving S,Up and W,Down. The source action is null when no other
    /// action loses a key: the key was free, came from the same action, or may be shared.
    /// </summary>
    public static TheoryData<string, InputAction, int, string, InputAction?, string> Swaps => new()
    {
        // what, action, slot, new key, the action it came from, "action=keys; …" afterwards
        { "a driving key swaps with the old one", InputAction.Brake, 0, "W", InputAction.Accelerate, "accelerate=S,Up; brake=W,Down" },
        { "the only key of fire is replaced by the slot's old one", InputAction.Brake, 1, "Space", InputAction.Fire, "fire=Down; brake=S,Space" },
        { "an empty slot takes a key the other action has two of", InputAction.Fire, 1, "W", InputAction.Accelerate, "accelerate=Up; fire=Space,W" },
        { "the action's own other slot swaps places", InputAction.Brake, 0, "Down", null, "brake=Down,S" },
        { "a menu action shares with a driving one", InputAction.Confirm, 0, "W", null, "accelerate=W,Up; confirm=W,Space,KpEnter" },
        { "a free key goes in without a swap", InputAction.Fire, 0, "F", null, "fire=F; confirm=Enter,Space,KpEnter" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_new_key_moves_out_of_a_clashing_action_which_gets_the_old_one(string what, InputAction action, int slot, string key, InputAction? from, string expected)
    {
        var outcome = BindingEdit.Assign(Defaults, action, slot, Key(key));

        Assert.False(outcome.Refused, what);
        Assert.Equal(from, outcome.SwappedWith);
        // Only the actions named in the expected text are compared, and the order of their keys
        // counts because it is the slot order.
        foreach (var part in expected.Split("; "))
        {
            var (name, keys) = (part.Split('=')[0], part.Split('=')[1].Split(','));
            var row = ActionTable.Rows.Single(r => r.Name == name);
            Assert.Equal(keys, row.Keys(outcome.Settings.Keys));
        }
    }

    [Fact]
    public void The_only_key_of_an_action_is_not_taken_when_there_is_nothing_to_give_back()
    {
        // Pause has one key and an empty second slot; fire's Space is its only key.
        var outcome = BindingEdit.Assign(Defaults, InputAction.Pause, 1, Key("Space"));

        Assert.True(outcome.Refused);
        // A refusal still names the action that holds the key, though nothing was swapped.
        Assert.Equal(InputAction.Fire, outcome.SwappedWith);
        Assert.True(outcome.Settings.SameAs(Defaults));
    }

    [Fact]
    public void Pad_inputs_swap_among_themselves_and_leave_the_keys_alone()
    {
        var outcome = BindingEdit.Assign(Defaults, InputAction.Brake, 0, InputBinding.Pad(GamepadButton.RightFaceDown));

        Assert.Equal(InputAction.Fire, outcome.SwappedWith);
        Assert.Equal(["RightFaceDown", "LeftTrigger+"], outcome.Settings.Pad.Brake);
        Assert.Equal(["LeftTrigger2", "RightTrigger1"], outcome.Settings.Pad.Fire);
        // The confirm of the menus keeps the same button: it is never read beside the brake.
        Assert.Equal(["RightFaceDown"], outcome.Settings.Pad.Confirm);
        Assert.True(outcome.Settings.Keys.SameAs(Defaults.Keys));
    }

    [Fact]
    public void No_rebinding_of_any_key_into_any_slot_leaves_two_clashing_actions_sharing_one()
    {
        // F is bound to nothing by default, so the loop also covers a plain assignment without a
        // swap.
        var keys = ActionTable.Rows.SelectMany(r => r.Keys(Defaults.Keys)).Append("F").Distinct().ToList();
        foreach (var row in ActionTable.Rows)
            for (var slot = 0; slot < ActionTable.Slots; slot++)
                foreach (var key in keys)
                {
                    // Each combination starts again from the defaults, so a failure never depends
                    // on earlier edits.
                    var outcome = BindingEdit.Assign(Defaults, row.Action, slot, Key(key));
                    var context = $"{key} into {row.Name}[{slot}]";
                    Assert.True(SharedInput(outcome.Settings.Keys) is null, $"{context}: {SharedInput(outcome.Settings.Keys)}");
                    Assert.True(outcome.Refused || row.Keys(outcome.Settings.Keys).Contains(key), context + " did not bind");
                    // A swap must not strip the other action of its last key.
                    Assert.All(ActionTable.Rows, r => Assert.True(r.Keys(outcome.Settings.Keys).Count > 0, $"{context} left {r.Name} with no key"));
                    // What the screen writes the file reads back without a complaint.
                    var messages = new List<string>();
                    Assert.True(SettingsFile.Parse(SettingsFile.Write(outcome.Settings), messages).SameAs(outcome.Settings), context);
                    Assert.Empty(messages);
                }
    }

    [Fact]
    public void Clearing_keeps_an_actions_last_key_and_reset_brings_every_binding_back()
    {
        // Clearing slot 0 of S,Down moves Down up into slot 0, so the second clear of that slot
        // meets the last key and changes nothing.
        var s = BindingEdit.Clear(Defaults, InputAction.Brake, 0, pad: false);
        Assert.Equal(["Down"], s.Keys.Brake);
        Assert.Equal(["Down"], BindingEdit.Clear(s, InputAction.Brake, 0, pad: false).Keys.Brake);
        // Pad bindings have no such floor: an action may end with no button.
        s = BindingEdit.Clear(s, InputAction.Pause, 0, pad: true);
        Assert.Empty(s.Pad.Pause);

        // Changes a stick axis and a volume so the reset has something outside the bindings to
        // preserve.
        var custom = s with { Pad = s.Pad with { SteerAxis = "RightX" }, MusicVolume = 0.1f };
        var reset = BindingEdit.Defaults(custom);

        Assert.True(reset.Keys.SameAs(Defaults.Keys));
        Assert.Equal(Defaults.Pad.Pause, reset.Pad.Pause);
        // Only the bindings: the stick and the other settings stay the player's.
        Assert.Equal("RightX", reset.Pad.SteerAxis);
        Assert.Equal(0.1f, reset.MusicVolume);
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt key in the test data fails loudly.
    /// </summary>
    private static InputBinding Key(string name) =>
        InputBinding.TryParseKey(name, out var key) ? key : throw new ArgumentException(name);

    // Two actions read at the same time that hold the same key, as "a/b: key", or null.
    private static string? SharedInput(KeyBindings keys)
    {
        // Rows are also paired with themselves, so this relies on Clash being false for an action
        // and itself; otherwise any bound action would be reported.
        foreach (var a in ActionTable.Rows)
            foreach (var b in ActionTable.Rows)
                if (BindingClashes.Clash(a.Action, b.Action) && a.Keys(keys).Intersect(b.Keys(keys), StringComparer.OrdinalIgnoreCase).FirstOrDefault() is { } shared)
                    return $"{a.Name}/{b.Name}: {shared}";
        return null;
    }
}
