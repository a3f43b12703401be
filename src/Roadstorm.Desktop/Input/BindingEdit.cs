using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Input;

/// <summary>
/// Rebinding on the settings screen: an input put into an action's slot leaves any action it
/// clashes with, which gets the slot's old input in its place (a swap), so no two actions read at
/// the same time ever share one. Also finds the clashes a hand-edited file may hold, and puts the
/// defaults back.
/// </summary>
public static class BindingEdit
{
    /// <summary>What a rebinding did, for the line under the controls ("Space moved from Fire to Brake").</summary>
    /// <param name="Refused">Nothing changed: the input is the only key of an action it clashes with, and there was no old one to give it.</param>
    public readonly record struct Outcome(DesktopSettings Settings, InputAction? SwappedWith, bool Refused = false);

    /// <summary>Puts <paramref name="input"/> into <paramref name="slot"/> of the action's keys (a key) or pad inputs (anything else).</summary>
    public static Outcome Assign(DesktopSettings s, InputAction action, int slot, InputBinding input)
    {
        var pad = input.Source != InputSource.Key;
        var row = ActionTable.Of(action);
        var own = List(s, row, pad);
        var old = slot < own.Count ? own[slot] : null;
        var name = input.SettingName;
        InputAction? swapped = null;
        var start = s;
        foreach (var other in ActionTable.Rows)
        {
            if (!BindingClashes.Clash(action, other.Action)) continue;
            var list = List(s, other, pad);
            var at = list.IndexOf(name);
            if (at < 0) continue;
            // The other action takes the old input where it had the new one, unless a third action
            // read beside it has that one too; without an old one it just lets go.
            if (old is not null && !list.Contains(old) && FreeFor(s, other.Action, action, old, pad)) list[at] = old;
            // Every action keeps a key: the file refuses an empty key list.
            else if (!pad && list.Count == 1) return new Outcome(start, other.Action, Refused: true);
            else list.RemoveAt(at);
            s = With(s, other, pad, list);
            swapped ??= other.Action;
        }
        own = List(s, row, pad);
        var existing = own.IndexOf(name);
        if (existing >= 0 && existing != slot)
        {
            // Already in the other slot: the two slots swap.
            if (old is not null) own[existing] = old;
            else own.RemoveAt(existing);
        }
        existing = own.IndexOf(name);
        if (existing < 0)
        {
            if (slot < own.Count) own[slot] = name;
            else own.Add(name);
        }
        return new Outcome(With(s, row, pad, own), swapped);
    }

    /// <summary>Empties a slot (the action keeps its other inputs; its last key stays).</summary>
    public static DesktopSettings Clear(DesktopSettings s, InputAction action, int slot, bool pad)
    {
        var row = ActionTable.Of(action);
        var own = List(s, row, pad);
        if (slot >= own.Count || !pad && own.Count == 1) return s;
        own.RemoveAt(slot);
        return With(s, row, pad, own);
    }

    /// <summary>Every action's keys and pad inputs as they were first; the pad's axis and mapping stay.</summary>
    public static DesktopSettings Defaults(DesktopSettings s) =>
        s with { Keys = new KeyBindings(), Pad = new PadBindings { SteerAxis = s.Pad.SteerAxis, Mapping = s.Pad.Mapping } };

    /// <summary>The first other action read at the same time that shares this input, or null.</summary>
    public static InputAction? ClashOf(ActionMap map, InputAction action, InputBinding input)
    {
        foreach (var other in ActionTable.Rows)
            if (BindingClashes.Clash(action, other.Action) && map.IsBound(other.Action, input)) return other.Action;
        return null;
    }

    // No action read beside <paramref name="who"/> (other than the one giving it up) holds the input.
    private static bool FreeFor(DesktopSettings s, InputAction who, InputAction giver, string input, bool pad)
    {
        foreach (var row in ActionTable.Rows)
            if (row.Action != giver && BindingClashes.Clash(who, row.Action) && List(s, row, pad).Contains(input, StringComparer.OrdinalIgnoreCase)) return false;
        return true;
    }

    private static List<string> List(DesktopSettings s, ActionTable.Row row, bool pad) => [.. pad ? row.Pad(s.Pad) : row.Keys(s.Keys)];

    private static DesktopSettings With(DesktopSettings s, ActionTable.Row row, bool pad, List<string> list) =>
        pad ? s with { Pad = row.WithPad(s.Pad, list.ToArray()) } : s with { Keys = row.WithKeys(s.Keys, list.ToArray()) };
}
