namespace Roadstorm.Desktop.Rendering;

/// <summary>Instance matrices of one mesh for one frame; grows once, then reuses its array.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[256];
    // Depth and place of adding in one key, so equal depths keep the order they were added in.
    private long[] order = new long[256];

    public int Count { get; private set; }
    public Matrix4x4[] Items => items;

    public void Clear() => Count = 0;

    /// <summary>
    /// Adds a placement (row-vector world matrix) with its colour and look packed into the spare
    /// column. Uploaded as it is, each row becomes a column of the shader's instance matrix.
    /// </summary>
    public void Add(in Matrix4x4 world, Rgba color, float look, float opacity = 1f, float depth = 0f)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref order, items.Length);
        }
        order[Count] = OrderKey(depth, Count);
        var m = world;
        m.M14 = color.R / 255f;
        m.M24 = color.G / 255f;
        m.M34 = color.B / 255f;
        m.M44 = look + Math.Clamp(opacity * (color.A / 255f), 0f, 1f) * 0.999f;
        items[Count++] = m;
    }

    /// <summary>
    /// Nearest first: the depth test then drops the hidden fragments of what lies behind before they
    /// are shaded, which is most of the cost of a frame under a software rasterizer. Placements at
    /// the same depth keep the order they were added in, so surfaces that lie in one plane do not
    /// swap from frame to frame as other shapes move.
    /// </summary>
    public void SortNearFirst() => Array.Sort(order, items, 0, Count);

    // A float's bits ordered as integers (negatives flipped), above the index: every key differs.
    private static long OrderKey(float depth, int index)
    {
        if (float.IsNaN(depth)) depth = float.PositiveInfinity;
        if (depth == 0f) depth = 0f;
        var bits = BitConverter.SingleToInt32Bits(depth);
        if (bits < 0) bits ^= int.MaxValue;
        return (long)bits << 32 | (uint)index;
    }
}
