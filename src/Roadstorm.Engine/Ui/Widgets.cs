using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>Where a widget hangs in its parent's rectangle; also its own pivot.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum TextAlign { Left, Center, Right }

/// <summary>
/// The rectangle of a widget, in pixels of the reference resolution (1280x720). The offset is from the
/// anchor point of the parent's rectangle to the same point of this one.
/// </summary>
public sealed class UiRect : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public UiRect(Anchor anchor, Vector2 offset, Vector2 size)
    {
        Anchor = anchor;
        Offset = offset;
        Size = size;
    }

    public Anchor Anchor { get; set; }
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; }

    /// <summary>Stretches to fill the parent (a full-screen panel).</summary>
    public static UiRect Fill() => new(Anchor.Center, Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight)) { Stretch = true };

    public bool Stretch { get; init; }
}

/// <summary>A coloured rectangle that groups other widgets; hiding it hides them.</summary>
public sealed class Panel : Component
{
    public Rgba Color { get; set; } = new(0, 0, 0, 0);
    public Rgba Border { get; set; } = new(0, 0, 0, 0);
    public float CornerRadius { get; set; }
}

public sealed class TextLabel : Component
{
    public TextLabel(string text = "", float fontSize = 28f) { Text = text; FontSize = fontSize; }

    public string Text { get; set; }
    public float FontSize { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
}

/// <summary>A bar filled from the left by <see cref="FillAmount"/> (0 to 1).</summary>
public sealed class FillImage : Component
{
    private float fill = 1f;

    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Rgba Color { get; set; } = new(80, 200, 90, 255);
    public Rgba Background { get; set; } = new(40, 40, 40, 200);
}

public enum ButtonEvent { Press, Release, Tap }

/// <summary>An on-screen control; each of press, release and tap runs its bound operations in order.</summary>
public sealed class Button : Component
{
    public Button(string label = "") => Label = label;

    public string Label { get; set; }
    public float FontSize { get; set; } = 30f;
    public Rgba Color { get; set; } = new(40, 110, 200, 235);
    public Rgba TextColor { get; set; } = Rgba.White;

    public List<Action> OnPress { get; } = new();
    public List<Action> OnRelease { get; } = new();
    public List<Action> OnTap { get; } = new();

    /// <summary>True between a press and its release; the renderer shows it pressed.</summary>
    public bool IsHeld { get; internal set; }

    public Button Bind(ButtonEvent kind, Action operation)
    {
        Operations(kind).Add(operation);
        return this;
    }

    public List<Action> Operations(ButtonEvent kind) => kind switch
    {
        ButtonEvent.Press => OnPress,
        ButtonEvent.Release => OnRelease,
        _ => OnTap,
    };
}

/// <summary>An 8-bit colour with alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);

    public Rgba WithAlpha(byte a) => this with { A = a };
}
