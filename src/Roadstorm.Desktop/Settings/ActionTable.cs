/*
 * Maps each input action to a row of text and accessor delegates, so code that walks the actions
 * needs no switch of its own. BindingClashes goes through the rows with one generic routine,
 * reading an action's inputs with the getter and storing a changed list with the matching setter.
 * The table holds no bindings itself: they are passed in, and a changed copy comes back.
 */
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Settings;

/// <summary>
/// The one table of actions: each action's name in settings.toml, its label on the controls page,
/// and where its keys and pad inputs are kept in the settings.
/// </summary>
public static class ActionTable
{
    /// <summary>
    /// The With delegates return a new record and leave the one passed in as it was, so the caller
    /// must keep the result. Getter and setter of a pair must use the same property, or resolving a
    /// clash would overwrite another action's inputs. Name follows the table name in setting keys,
    /// as in "keys.left" or "pad.left".
    /// </summary>
    public sealed record Row(
        InputAction Action,
        string Name,
        string Label,
        Func<KeyBindings, IReadOnlyList<string>> Keys,
        Func<KeyBindings, IReadOnlyList<string>, KeyBindings> WithKeys,
        Func<PadBindings, IReadOnlyList<string>> Pad,
        Func<PadBindings, IReadOnlyList<string>, PadBindings> WithPad);

    public static readonly IReadOnlyList<Row> Rows =
    [
        new(InputAction.SteerLeft, "left", "Steer left", k => k.Left, (k, v) => k with { Left = v }, p => p.Left, (p, v) => p with { Left = v }),
        new(InputAction.SteerRight, "right", "Steer right", k => k.Right, (k, v) => k with { Right = v }, p => p.Right, (p, v) => p with { Right = v }),
        new(InputAction.Accelerate, "accelerate", "Accelerate", k => k.Accelerate, (k, v) => k with { Accelerate = v }, p => p.Accelerate, (p, v) => p with { Accelerate = v }),
        new(InputAction.Brake, "brake", "Brake", k => k.Brake, (k, v) => k with { Brake = v }, p => p.Brake, (p, v) => p with { Brake = v }),
        new(InputAction.Fire, "fire", "Fire a missile", k => k.Fire, (k, v) => k with { Fire = v }, p => p.Fire, (p, v) => p with { Fire = v }),
        new(InputAction.Pause, "pause", "Pause", k => k.Pause, (k, v) => k with { Pause = v }, p => p.Pause, (p, v) => p with { Pause = v }),
        new(InputAction.Back, "back", "Back", k => k.Back, (k, v) => k with { Back = v }, p => p.Back, (p, v) => p with { Back = v }),
        new(InputAction.Confirm, "confirm", "Confirm", k => k.Confirm, (k, v) => k with { Confirm = v }, p => p.Confirm, (p, v) => p with { Confirm = v }),
        new(InputAction.FocusUp, "focus_up", "Focus up", k => k.FocusUp, (k, v) => k with { FocusUp = v }, p => p.FocusUp, (p, v) => p with { FocusUp = v }),
        new(InputAction.FocusDown, "focus_down", "Focus down", k => k.FocusDown, (k, v) => k with { FocusDown = v }, p => p.FocusDown, (p, v) => p with { FocusDown = v }),
        new(InputAction.FocusLeft, "focus_left", "Focus left", k => k.FocusLeft, (k, v) => k with { FocusLeft = v }, p => p.FocusLeft, (p, v) => p with { FocusLeft = v }),
        new(InputAction.FocusRight, "focus_right", "Focus right", k => k.FocusRight, (k, v) => k with { FocusRight = v }, p => p.FocusRight, (p, v) => p with { FocusRight = v }),
        new(InputAction.Screenshot, "screenshot", "Screenshot", k => k.Screenshot, (k, v) => k with { Screenshot = v }, p => p.Screenshot, (p, v) => p with { Screenshot = v }),
        new(InputAction.Fullscreen, "fullscreen", "Fullscreen", k => k.Fullscreen, (k, v) => k with { Fullscreen = v }, p => p.Fullscreen, (p, v) => p with { Fullscreen = v }),
    ];

    /// <summary>
    /// Value 3 gives the fourth row, Brake; a value past the end throws, but a misplaced row would
    /// be returned unnoticed.
    /// </summary>
    public static Row Of(InputAction action) => Rows[(int)action];

    /// <summary>The inputs shown and edited per action on the settings screen, for keys and for the pad each.</summary>
    public const int Slots = 2;
}
