using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>A widget's rectangle on a screen of a given size, in screen pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Lays widgets out from the reference resolution on any window: one uniform scale that fits the
/// reference frame, with anchors keeping edge widgets at the edges of wider or taller windows.
/// </summary>
public static class UiLayout
{
    public static float Scale(float screenWidth, float screenHeight) =>
        MathF.Min(screenWidth / UiRect.ReferenceWidth, screenHeight / UiRect.ReferenceHeight);

    public static ScreenRect Resolve(GameObject widget, float screenWidth, float screenHeight)
    {
        var scale = Scale(screenWidth, screenHeight);
        var parentRect = new ScreenRect(0, 0, screenWidth, screenHeight);
        var parent = widget.Parent;
        while (parent is not null && parent.Get<UiRect>() is null) parent = parent.Parent;
        if (parent is not null) parentRect = Resolve(parent, screenWidth, screenHeight);
        var rect = widget.Get<UiRect>();
        return rect is null ? parentRect : Place(rect, parentRect, scale);
    }

    /// <summary>One widget's rectangle inside its parent's, for renderers that walk the tree top-down.</summary>
    public static ScreenRect Place(UiRect rect, ScreenRect parentRect, float scale)
    {
        if (rect.Stretch) return parentRect;
        var (fx, fy) = Fractions(rect.Anchor);
        var w = rect.Size.X * scale;
        var h = rect.Size.Y * scale;
        var anchorX = parentRect.X + parentRect.Width * fx + rect.Offset.X * scale;
        var anchorY = parentRect.Y + parentRect.Height * fy + rect.Offset.Y * scale;
        return new ScreenRect(anchorX - w * fx, anchorY - h * fy, w, h);
    }

    public static (float X, float Y) Fractions(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => (0f, 0f),
        Anchor.Top => (0.5f, 0f),
        Anchor.TopRight => (1f, 0f),
        Anchor.Left => (0f, 0.5f),
        Anchor.Center => (0.5f, 0.5f),
        Anchor.Right => (1f, 0.5f),
        Anchor.BottomLeft => (0f, 1f),
        Anchor.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
