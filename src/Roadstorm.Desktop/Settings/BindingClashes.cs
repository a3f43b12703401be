using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Settings;

/// <summary>
/// Keeps one key (or pad input) from doing two things at once. Actions of the drive (steering,
/// pedals, fire, pause) may not share a key with each other, nor menu actions with each other;
/// a drive action and a menu action may (Space fires in a run and confirms in a menu), and the
/// screenshot and fullscreen keys work everywhere so share with nothing. Bindings are taken in
/// order, the defaults first and then the file's lines from the top: the later one loses the key,
/// with a line, and an action left with nothing gets its default back.
/// </summary>
public static class BindingClashes
{
    private enum Scope { Drive, Menus, Everywhere }

    private static Scope ScopeOf(InputAction action) => action switch
    {
        InputAction.SteerLeft or InputAction.SteerRight or InputAction.Accelerate or InputAction.Brake
            or InputAction.Fire or InputAction.Pause => Scope.Drive,
        InputAction.Back or InputAction.Confirm or InputAction.FocusUp or InputAction.FocusDown
            or InputAction.FocusLeft or InputAction.FocusRight => Scope.Menus,
        InputAction.Screenshot or InputAction.Fullscreen => Scope.Everywhere,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "an action with no scope"),
    };

    public static bool Clash(InputAction a, InputAction b) =>
        a != b && (ScopeOf(a) == ScopeOf(b) || ScopeOf(a) == Scope.Everywhere || ScopeOf(b) == Scope.Everywhere);

    /// <param name="lines">The line each setting was read from, by its dotted name; defaults are absent.</param>
    public static DesktopSettings Resolve(DesktopSettings settings, IReadOnlyDictionary<string, int> lines, List<string> messages)
    {
        var keys = Resolve("keys", settings.Keys, DesktopSettings.Default.Keys, (r, k) => r.Keys(k), (r, k, v) => r.WithKeys(k, v), lines, messages);
        var pad = Resolve("pad", settings.Pad, DesktopSettings.Default.Pad, (r, p) => r.Pad(p), (r, p, v) => r.WithPad(p, v), lines, messages);
        return settings with { Keys = keys, Pad = pad };
    }

    private static T Resolve<T>(string table, T bindings, T defaults, Func<ActionTable.Row, T, IReadOnlyList<string>> get,
        Func<ActionTable.Row, T, IReadOnlyList<string>, T> with, IReadOnlyDictionary<string, int> lines, List<string> messages)
    {
        var owners = new Dictionary<string, List<ActionTable.Row>>(StringComparer.OrdinalIgnoreCase);
        ActionTable.Row? OwnerAgainst(ActionTable.Row row, string input) =>
            owners.TryGetValue(input, out var rows) ? rows.FirstOrDefault(o => Clash(o.Action, row.Action)) : null;

        foreach (var row in ActionTable.Rows.OrderBy(r => lines.GetValueOrDefault($"{table}.{r.Name}", 0)))
        {
            var name = $"\"{table}.{row.Name}\"";
            var given = get(row, bindings);
            var kept = new List<string>();
            var lost = new List<string>();
            foreach (var input in given)
            {
                if (kept.Contains(input, StringComparer.OrdinalIgnoreCase))
                {
                    messages.Add($"Settings: {name} lists {input} twice; once is enough");
                }
                else if (OwnerAgainst(row, input) is { } owner)
                {
                    lost.Add($"Settings: {name} binds {input}, which \"{table}.{owner.Name}\" already has; {name} goes without it");
                }
                else kept.Add(input);
            }
            if (kept.Count == 0 && lost.Count > 0)
            {
                kept = get(row, defaults).Where(input => OwnerAgainst(row, input) is null).ToList();
                lost[^1] += $", using its default {SettingKinds.WriteNames(kept)}";
            }
            messages.AddRange(lost);
            foreach (var input in kept)
            {
                if (!owners.TryGetValue(input, out var rows)) owners[input] = rows = new List<ActionTable.Row>();
                rows.Add(row);
            }
            if (!kept.SequenceEqual(given)) bindings = with(row, bindings, kept);
        }
        return bindings;
    }
}
