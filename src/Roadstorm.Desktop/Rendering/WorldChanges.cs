namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// What part of the 3D view changed since the frame it last saw: every instance whose placement,
/// colour or look differs (or that came or went) is projected, old and new, and the union of those
/// footprints is all that needs drawing again. The view, the sky or the picture's size changing
/// changes everything. The picture is a pure function of these, so nothing that shows is missed.
/// </summary>
public sealed class WorldChanges
{
    // Beyond the footprint's own edge: rasterization rounds, and shading reaches a pixel's neighbours.
    private const int Margin = 2;
    private const float NearPlane = 1f;

    private Matrix4x4[][] last = [];
    private int[] lastCounts = [];
    private ViewCamera lastView;
    private SkyLook? lastSky;
    private float lastDistance;
    private int lastWidth, lastHeight;
    private bool known;

    /// <summary>Forgets the last frame: the next comparison says everything changed.</summary>
    public void Forget() => known = false;

    /// <summary>
    /// The part of the view (in its pixels) that differs from the last frame seen, or null for all of
    /// it; then remembers this frame. <paramref name="batches"/> are in the order they are drawn.
    /// </summary>
    public PixelRect? Compare(IReadOnlyList<InstanceBatch> batches, in ViewCamera view, SkyLook sky, float maxDistance, int width, int height)
    {
        var whole = !known || width != lastWidth || height != lastHeight || !SameView(view, lastView) || !Equals(sky, lastSky)
                    || maxDistance != lastDistance || batches.Count != last.Length;
        var changed = PixelRect.Empty;
        if (!whole)
        {
            for (var b = 0; b < batches.Count && !whole; b++)
                whole = !Add(batches[b], last[b], lastCounts[b], view, width, height, ref changed);
        }
        Remember(batches, view, sky, maxDistance, width, height);
        return whole ? null : changed.Inflated(Margin, width, height);
    }

    /// <returns>False when a footprint cannot be bounded (it reaches behind the camera).</returns>
    private static bool Add(InstanceBatch batch, Matrix4x4[] before, int beforeCount, in ViewCamera view, int width, int height, ref PixelRect changed)
    {
        var now = batch.Items;
        var count = batch.Count;
        var common = Math.Min(count, beforeCount);
        if (count == beforeCount && now.AsSpan(0, count).SequenceEqual(before.AsSpan(0, count))) return true;
        for (var i = 0; i < common; i++)
        {
            if (now[i].Equals(before[i])) continue;
            if (!Footprint(now[i], view, width, height, ref changed) || !Footprint(before[i], view, width, height, ref changed)) return false;
        }
        for (var i = common; i < count; i++)
            if (!Footprint(now[i], view, width, height, ref changed)) return false;
        for (var i = common; i < beforeCount; i++)
            if (!Footprint(before[i], view, width, height, ref changed)) return false;
        return true;
    }

    /// <summary>Adds where the unit cube of an instance (every mesh fits in it) lands on the view.</summary>
    private static bool Footprint(in Matrix4x4 packed, in ViewCamera view, int width, int height, ref PixelRect changed)
    {
        // The spare column carries colour and look; the placement itself is affine.
        var m = packed;
        m.M14 = 0; m.M24 = 0; m.M34 = 0; m.M44 = 1;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
            var world = Vector3.Transform(local, m);
            if (Vector3.Dot(world - view.Position, view.Forward) < NearPlane) return false;
            ScreenProjection.Project(view, world, width, height, out var p);
            left = MathF.Min(left, p.X);
            top = MathF.Min(top, p.Y);
            right = MathF.Max(right, p.X);
            bottom = MathF.Max(bottom, p.Y);
        }
        if (!float.IsFinite(left) || !float.IsFinite(top) || !float.IsFinite(right) || !float.IsFinite(bottom)) return false;
        // Entirely off the picture: nothing of it shows, before or after.
        if (right < 0 || bottom < 0 || left > width || top > height) return true;
        var rect = PixelRect.FromEdges((int)MathF.Floor(Math.Max(left, -1f)), (int)MathF.Floor(Math.Max(top, -1f)),
            (int)MathF.Ceiling(Math.Min(right, width + 1f)), (int)MathF.Ceiling(Math.Min(bottom, height + 1f)));
        changed = changed.Union(rect.ClippedTo(width, height));
        return true;
    }

    private static bool SameView(in ViewCamera a, in ViewCamera b) =>
        a.Camera.Position == b.Camera.Position && a.Camera.Target == b.Camera.Target && a.Camera.Up == b.Camera.Up
        && a.Camera.FovY == b.Camera.FovY && a.FarPlane == b.FarPlane;

    private void Remember(IReadOnlyList<InstanceBatch> batches, in ViewCamera view, SkyLook sky, float maxDistance, int width, int height)
    {
        if (last.Length != batches.Count)
        {
            last = new Matrix4x4[batches.Count][];
            lastCounts = new int[batches.Count];
            for (var b = 0; b < last.Length; b++) last[b] = [];
        }
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (last[b].Length < batch.Count) last[b] = new Matrix4x4[batch.Items.Length];
            batch.Items.AsSpan(0, batch.Count).CopyTo(last[b]);
            lastCounts[b] = batch.Count;
        }
        lastView = view;
        lastSky = sky;
        lastDistance = maxDistance;
        (lastWidth, lastHeight) = (width, height);
        known = true;
    }
}
