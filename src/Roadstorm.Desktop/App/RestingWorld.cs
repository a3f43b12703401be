using Raylib_cs;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The 3D view of a menu at rest, kept from frame to frame. Behind a resting menu only the car on
/// its stand moves, so the view is drawn whole once and copied; the frames after put the copy back
/// and draw the world again only inside the rectangle where a shape moved since the copy (scissored:
/// the same draws, so the same pixels). A different view, sky, window size, a shape that comes, goes
/// or changes anything but its place, or an effect playing, draws the whole view again.
/// </summary>
internal sealed class RestingWorld : IDisposable
{
    // Past this share of the window a part costs about what the whole view does.
    private const float MostOfTheWindow = 0.5f;
    // Pixels around a moved shape's bounds, for the rasterizer's rounding.
    private const float Margin = 2f;

    private readonly FrameCopy copy = new();
    private Placed[] saved = [];
    private Placed[] now = [];
    private int savedCount;
    private GameRuntime? savedRuntime;
    private int savedScene;
    private SkyLook? savedSky;
    private ViewCamera savedView;
    private ViewCamera expectedView;
    private bool held;
    private bool drawingPart;
    private bool saveAfter;

    /// <summary>Where the last frame drew the world again over the copy; null when it drew the whole view.</summary>
    public ScreenRect? LastPart { get; private set; }

    /// <summary>A shape as the renderer places it in one frame.</summary>
    internal struct Placed
    {
        public Shape Shape;
        public bool Drawn;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Size, Offset;
        public Rgba Color;
        public ShapeKind Kind;
        public SurfaceLook Look;
        public bool Shadow;

        public readonly bool Same(in Placed o) =>
            ReferenceEquals(Shape, o.Shape) && Drawn == o.Drawn && (!Drawn || Position == o.Position && Rotation == o.Rotation && Size == o.Size
                && Offset == o.Offset && Color == o.Color && Kind == o.Kind && Look == o.Look && Shadow == o.Shadow);

        // Only where it may be drawn changes.
        public readonly bool SameButPlace(in Placed o) =>
            ReferenceEquals(Shape, o.Shape) && Drawn && o.Drawn && Size == o.Size && Offset == o.Offset && Color == o.Color && Kind == o.Kind && Look == o.Look && Shadow == o.Shadow;
    }

    /// <summary>
    /// Before the world is drawn. <paramref name="resting"/> says the frame may be drawn from the copy
    /// (a menu at rest, drawn straight into the window at its full size); when the copy serves, it is
    /// put back and the drawing that follows is held to the part that changed.
    /// </summary>
    public void Begin(GameRuntime shown, SceneRenderer scene, int width, int height, bool resting)
    {
        LastPart = null;
        drawingPart = false;
        saveAfter = false;
        if (!resting || !copy.Available || HasEffects(shown))
        {
            held = false;
            return;
        }
        expectedView = ViewOf(shown, scene);
        var count = Read(shown, scene);
        (readRuntime, readScene, readSky) = (shown, shown.Scenes.ActiveSceneIndex, shown.Render.Sky);
        saveAfter = true;
        var part = held && copy.Holds(width, height) ? Changed(shown, count, width, height) : null;
        if (part is not { } rect) return;
        copy.Restore(width, height);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        drawingPart = true;
        saveAfter = false;
        LastPart = rect;
    }

    /// <summary>After the world was drawn: the whole view is copied, or the part's scissor ends.</summary>
    public void End(SceneRenderer scene, int width, int height)
    {
        if (drawingPart)
        {
            Raylib.EndScissorMode();
            // The view was worked out the way the renderer does; should they ever differ, the copy goes.
            if (!SameView(scene.LastView, expectedView)) held = false;
            return;
        }
        if (!saveAfter) return;
        copy.Save(width, height);
        held = copy.Holds(width, height) && SameView(scene.LastView, expectedView);
        (saved, now) = (now, saved);
        savedCount = readCount;
        savedView = expectedView;
        (savedRuntime, savedScene, savedSky) = (readRuntime, readScene, readSky);
    }

    private int readCount;
    private GameRuntime? readRuntime;
    private int readScene;
    private SkyLook? readSky;

    // This frame's shapes as the renderer places them, into `now`.
    private int Read(GameRuntime shown, SceneRenderer scene)
    {
        readCount = Read(shown, scene.Motion, scene.Blend, ref now);
        return readCount;
    }

    /// <summary>The runtime's shapes as the renderer places them at <paramref name="blend"/>; how many.</summary>
    internal static int Read(GameRuntime shown, MotionHistory motion, float blend, ref Placed[] into)
    {
        var shapes = shown.Shapes;
        if (into.Length < shapes.Count) into = new Placed[shapes.Count + 64];
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            ref var p = ref into[i];
            p.Shape = shape;
            p.Drawn = shape.IsAlive() && shape.GameObject.ActiveInHierarchy;
            if (!p.Drawn) continue;
            motion.Placement(shape.GameObject, blend, out p.Position, out p.Rotation);
            p.Size = shape.Size;
            p.Offset = shape.Offset;
            p.Color = shape.Color;
            p.Kind = shape.Kind;
            p.Look = shape.Look;
            p.Shadow = shape.CastsBlobShadow;
        }
        return shapes.Count;
    }

    // The rectangle of the window where the world differs from the copy, or null when it is not one small part.
    private ScreenRect? Changed(GameRuntime shown, int count, int width, int height)
    {
        if (!ReferenceEquals(shown, savedRuntime) || shown.Scenes.ActiveSceneIndex != savedScene || !Equals(shown.Render.Sky, savedSky)
            || count != savedCount || !SameView(expectedView, savedView))
            return null;
        return PartFor(expectedView, saved.AsSpan(0, count), now.AsSpan(0, count), width, height);
    }

    /// <summary>
    /// Where on a window of this size the shapes of <paramref name="after"/> can be drawn differently
    /// from those of <paramref name="before"/> under one view: empty when nothing moved, null when a
    /// shape changed more than its place, cannot be bounded on screen, or the part is most of the window.
    /// </summary>
    internal static ScreenRect? PartFor(in ViewCamera view, ReadOnlySpan<Placed> before, ReadOnlySpan<Placed> after, int width, int height)
    {
        // A bent road moves vertices off the straight lines the bounds are taken along.
        if (before.Length != after.Length || !view.Bend.IsNone) return null;
        var any = false;
        float left = width, top = height, right = 0, bottom = 0;
        for (var i = 0; i < after.Length; i++)
        {
            ref readonly var a = ref before[i];
            ref readonly var b = ref after[i];
            if (a.Same(b)) continue;
            if (!a.SameButPlace(b) || !Bounds(view, a, width, height, ref left, ref top, ref right, ref bottom)
                || !Bounds(view, b, width, height, ref left, ref top, ref right, ref bottom))
                return null;
            any = true;
        }
        if (!any) return new ScreenRect(0, 0, 0, 0);
        left = MathF.Max(0, MathF.Floor(left - Margin));
        top = MathF.Max(0, MathF.Floor(top - Margin));
        right = MathF.Min(width, MathF.Ceiling(right + Margin));
        bottom = MathF.Min(height, MathF.Ceiling(bottom + Margin));
        if (right <= left || bottom <= top) return new ScreenRect(0, 0, 0, 0);
        if ((right - left) * (bottom - top) > MostOfTheWindow * width * height) return null;
        return new ScreenRect(left, top, right - left, bottom - top);
    }

    // Grows the rectangle by where the shape (and its shadow on the road) can fall on screen; false when it cannot be bounded.
    private static bool Bounds(in ViewCamera view, in Placed p, int width, int height, ref float left, ref float top, ref float right, ref float bottom)
    {
        // The unit shapes lie within the unit cube, so the turned box of the shape's size holds what is drawn.
        var centre = p.Position + Vector3.Transform(p.Offset, p.Rotation);
        var across = Vector3.Transform(new Vector3(p.Size.X * 0.5f, 0, 0), p.Rotation);
        var up = Vector3.Transform(new Vector3(0, p.Size.Y * 0.5f, 0), p.Rotation);
        var along = Vector3.Transform(new Vector3(0, 0, p.Size.Z * 0.5f), p.Rotation);
        if (!Box(view, centre, across, up, along, width, height, ref left, ref top, ref right, ref bottom)) return false;
        if (!p.Shadow) return true;
        // The shadow disc as the renderer lays it (a unit disc, flat on the road).
        var shadow = SceneRenderer.ShadowPlacement(centre, p.Size, p.Rotation);
        var shadowAcross = Vector3.TransformNormal(new Vector3(0.5f, 0, 0), shadow);
        var shadowAlong = Vector3.TransformNormal(new Vector3(0, 0, 0.5f), shadow);
        return Box(view, shadow.Translation, shadowAcross, Vector3.Zero, shadowAlong, width, height, ref left, ref top, ref right, ref bottom);
    }

    // Grows the rectangle by the corners of a box given by its centre and half axes.
    private static bool Box(in ViewCamera view, Vector3 centre, Vector3 across, Vector3 up, Vector3 along, int width, int height,
        ref float left, ref float top, ref float right, ref float bottom)
    {
        for (var corner = 0; corner < 8; corner++)
        {
            var point = centre + ((corner & 1) == 0 ? -across : across) + ((corner & 2) == 0 ? -up : up) + ((corner & 4) == 0 ? -along : along);
            if (!ScreenProjection.Project(view, point, width, height, out var s)) return false;
            left = MathF.Min(left, s.X);
            right = MathF.Max(right, s.X);
            top = MathF.Min(top, s.Y);
            bottom = MathF.Max(bottom, s.Y);
        }
        return true;
    }

    private static bool HasEffects(GameRuntime shown)
    {
        var objects = shown.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].Get<ParticleEffect>() is not null && objects[i].ActiveInHierarchy) return true;
        return false;
    }

    // The view as the renderer takes it this frame.
    internal static ViewCamera ViewOf(GameRuntime shown, SceneRenderer scene)
    {
        var view = ViewCamera.From(SceneRenderer.FindCamera(shown), scene.Motion, scene.Blend);
        return scene.Overlay is { } overlay ? overlay.Adjust(view, scene.Blend) : view;
    }

    private static bool SameView(in ViewCamera a, in ViewCamera b) =>
        a.Camera.Position == b.Camera.Position && a.Camera.Target == b.Camera.Target && a.Camera.Up == b.Camera.Up && a.Camera.FovY == b.Camera.FovY
        && a.Camera.Projection == b.Camera.Projection && a.FarPlane == b.FarPlane && a.TanHalfFovY == b.TanHalfFovY && a.Bend == b.Bend && a.PaintSmear == b.PaintSmear
        && a.Forward == b.Forward && a.Right == b.Right && a.Up == b.Up;

    public void Dispose() => copy.Dispose();
}
