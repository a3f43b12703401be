namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// A rectangle of whole pixels, top-left origin (the window's and raylib's 2D convention); empty
/// when it has no area. What part of a picture changed from one frame to the next.
/// </summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Empty => default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Right => X + Width;
    public int Bottom => Y + Height;

    public static PixelRect FromEdges(int left, int top, int right, int bottom) => new(left, top, right - left, bottom - top);

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public PixelRect Union(PixelRect other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        return FromEdges(Math.Min(X, other.X), Math.Min(Y, other.Y), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));
    }

    /// <summary>This rectangle grown by <paramref name="margin"/> on every side and cut to a picture of the given size.</summary>
    public PixelRect Inflated(int margin, int width, int height) =>
        IsEmpty ? Empty : FromEdges(X - margin, Y - margin, Right + margin, Bottom + margin).ClippedTo(width, height);

    /// <summary>The part of this rectangle inside a picture of the given size.</summary>
    public PixelRect ClippedTo(int width, int height)
    {
        var r = FromEdges(Math.Max(0, X), Math.Max(0, Y), Math.Min(width, Right), Math.Min(height, Bottom));
        return r.IsEmpty ? Empty : r;
    }

    /// <summary>
    /// The window pixels a filtered stretch of this part of a view reaches: scaled out to whole
    /// pixels, with one source pixel of margin for the filter's reach.
    /// </summary>
    public PixelRect Stretched(int fromWidth, int fromHeight, int toWidth, int toHeight)
    {
        if (IsEmpty || fromWidth <= 0 || fromHeight <= 0) return Empty;
        var sx = toWidth / (double)fromWidth;
        var sy = toHeight / (double)fromHeight;
        var left = (int)Math.Floor((X - 1) * sx) - 1;
        var top = (int)Math.Floor((Y - 1) * sy) - 1;
        var right = (int)Math.Ceiling((Right + 1) * sx) + 1;
        var bottom = (int)Math.Ceiling((Bottom + 1) * sy) + 1;
        return FromEdges(left, top, right, bottom).ClippedTo(toWidth, toHeight);
    }

    public bool Covers(int width, int height) => X <= 0 && Y <= 0 && Right >= width && Bottom >= height;
}
