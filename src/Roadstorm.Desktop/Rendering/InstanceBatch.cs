namespace Roadstorm.Desktop.Rendering;

/// <summary>Instance matrices of one mesh for one frame; grows once, then reuses its array.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[256];
    private float[] depths = new float[256];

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
            Array.Resize(ref depths, items.Length);
        }
        depths[Count] = depth;
        var m = world;
        m.M14 = color.R / 255f;
        m.M24 = color.G / 255f;
        m.M34 = color.B / 255f;
        m.M44 = look + Math.Clamp(opacity * (color.A / 255f), 0f, 1f) * 0.999f;
        items[Count++] = m;
    }

    /// <summary>
    /// Nearest first: the depth test then drops the hidden fragments of what lies behind before they
    /// are shaded, which is most of the cost of a frame under a software rasterizer.
    /// </summary>
    public void SortNearFirst() => Array.Sort(depths, items, 0, Count);
}
