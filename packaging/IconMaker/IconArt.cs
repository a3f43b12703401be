namespace Roadstorm.IconMaker;

/// <summary>
/// The game's icon: a road running to the horizon under a storm sky, struck by a yellow bolt where
/// it meets the horizon. Drawn as shapes on a unit square, each pixel the mean of a grid of samples,
/// so every size is drawn afresh rather than scaled down from a big one.
/// </summary>
public static class IconArt
{
    private const int Samples = 6;
    private const float Margin = 0.04f, Corner = 0.2f, Horizon = 0.56f;

    private readonly record struct Rgb(float R, float G, float B)
    {
        public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    private static readonly Rgb SkyTop = new(20, 24, 62), SkyLow = new(86, 50, 128), Glow = new(240, 130, 70);
    private static readonly Rgb Grass = new(58, 150, 64), GrassNear = new(36, 104, 44);
    private static readonly Rgb Asphalt = new(62, 66, 76), Paint = new(238, 238, 238);
    private static readonly Rgb Bolt = new(255, 196, 0), Outline = new(28, 22, 40), Rim = new(12, 14, 34);

    // The bolt, clockwise from its top left corner; its tip touches the road at the horizon.
    private static readonly (float X, float Y)[] BoltShape =
        [(0.55f, 0.10f), (0.81f, 0.10f), (0.67f, 0.29f), (0.77f, 0.29f), (0.50f, Horizon + 0.02f), (0.57f, 0.37f), (0.46f, 0.37f)];

    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (px + (sx + 0.5f) / Samples) / size;
                        var v = (py + (sy + 0.5f) / Samples) / size;
                        if (Sample(u, v) is not { } c) continue;
                        r += c.R; g += c.G; b += c.B; a += 1;
                    }
                var i = (py * size + px) * 4;
                if (a == 0) continue;
                pixels[i] = (byte)MathF.Round(r / a);
                pixels[i + 1] = (byte)MathF.Round(g / a);
                pixels[i + 2] = (byte)MathF.Round(b / a);
                pixels[i + 3] = (byte)MathF.Round(255 * a / (Samples * Samples));
            }
        return pixels;
    }

    /// <summary>The colour at one point, or null outside the rounded tile.</summary>
    private static Rgb? Sample(float u, float v)
    {
        var edge = TileDistance(u, v);
        if (edge > 0) return null;
        Rgb c;
        if (v < Horizon)
        {
            var t = v / Horizon;
            c = Rgb.Lerp(SkyTop, SkyLow, t);
            if (t > 0.8f) c = Rgb.Lerp(c, Glow, (t - 0.8f) / 0.2f * 0.7f);
        }
        else
        {
            var t = (v - Horizon) / (1 - Horizon);
            c = Rgb.Lerp(Grass, GrassNear, t);
            var half = 0.03f + 0.44f * t;
            var off = MathF.Abs(u - 0.5f) / half;
            if (off < 1)
            {
                c = Asphalt;
                // The edge lines, and the centre dashes shortening with distance.
                if (off is > 0.82f and < 0.92f) c = Paint;
                var depth = 1 / MathF.Max(t, 0.02f);
                if (off < 0.07f && (depth * 0.55f) % 1 < 0.5f) c = Paint;
            }
        }
        var bolt = BoltDistance(u, v);
        if (bolt <= 0) c = Bolt;
        else if (bolt < 0.022f) c = Outline;
        // A dark rim keeps the tile's shape on a light background.
        if (edge > -0.018f) c = Rgb.Lerp(c, Rim, 0.75f);
        return c;
    }

    /// <summary>Signed distance to the rounded tile's edge (negative inside).</summary>
    private static float TileDistance(float u, float v)
    {
        var half = 0.5f - Margin;
        var qx = MathF.Abs(u - 0.5f) - (half - Corner);
        var qy = MathF.Abs(v - 0.5f) - (half - Corner);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - Corner;
    }

    /// <summary>Signed distance to the bolt's outline (negative inside, by the even-odd rule).</summary>
    private static float BoltDistance(float u, float v)
    {
        var inside = false;
        var nearest = float.MaxValue;
        for (int i = 0, j = BoltShape.Length - 1; i < BoltShape.Length; j = i++)
        {
            var (ax, ay) = BoltShape[j];
            var (bx, by) = BoltShape[i];
            if ((ay > v) != (by > v) && u < ax + (v - ay) * (bx - ax) / (by - ay)) inside = !inside;
            var ex = bx - ax;
            var ey = by - ay;
            var t = Math.Clamp(((u - ax) * ex + (v - ay) * ey) / (ex * ex + ey * ey), 0, 1);
            var dx = u - (ax + t * ex);
            var dy = v - (ay + t * ey);
            nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dy * dy));
        }
        return inside ? -nearest : nearest;
    }
}
