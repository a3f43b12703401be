using Raylib_cs;
using Roadstorm.Desktop.Rendering.Feel;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of a runtime: every visible shape in one instanced draw per mesh kind (road
/// surfaces in draws of their own, first), the sky gradient where they left the window empty, blob
/// shadows and particle effects in a second, blended pass, all with sun light and distance fog. Nothing is allocated per frame once the
/// batches have grown.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const float RoadSurfaceY = 1.5f;

    private readonly WorldShader shader;
    private readonly UntexturedShader skyShader = new();
    private readonly Texture2D roadTexture;
    private readonly InstancedDraw draw;
    private readonly Mesh[] meshes;
    private readonly InstanceBatch[] roads;
    private readonly InstanceBatch[] opaque;
    private readonly InstanceBatch[] blended;
    private readonly Mesh disc;
    private readonly InstanceBatch shadows = new();
    private readonly List<ParticleEffect> effects = new();
    // A see-through road surface this frame: the blended pass then needs the road's program.
    private bool blendedRoad;

    public SceneRenderer()
    {
        shader = new WorldShader();
        roadTexture = RoadTexture.Create();
        draw = new InstancedDraw(roadTexture);
        meshes = [MeshFactory.Box(), MeshFactory.Cylinder(), MeshFactory.Sphere(), MeshFactory.Cone(), MeshFactory.Wedge(), MeshFactory.LongBox(LongBoxSections)];
        roads = meshes.Select(_ => new InstanceBatch()).ToArray();
        opaque = meshes.Select(_ => new InstanceBatch()).ToArray();
        blended = meshes.Select(_ => new InstanceBatch()).ToArray();
        disc = MeshFactory.Disc();
    }

    public bool IsValid => shader.IsValid && skyShader.IsValid;

    // Boxes longer than this along the road are drawn sliced while the road bends; a slice of the
    // longest (a road segment) is then 75 units, and the bend's error over one under a unit, far
    // off where it is under a pixel. More slices cost vertices every frame on a software renderer.
    private const float LongBox = 100f;
    private const int LongBoxSections = 16;
    private const int LongBoxMesh = 5;

    /// <summary>The last two step placements, captured by the loop after each simulation step.</summary>
    public MotionHistory Motion { get; } = new();

    /// <summary>How far the shown frame is from the last step to the next (the clock's leftover), 1 for the last step as it is.</summary>
    public float Blend { get; set; } = 1f;

    /// <summary>
    /// Hand the driver each part of the world as soon as it is sent (the road, the boxes, the rest of
    /// the opaque world). A software rasterizer's threads shade nothing until they are handed the
    /// frame, which otherwise happens only when it is presented; handed it early, they shade while
    /// this thread still sends the next part. The picture is the same; each part handed over costs
    /// the driver's threads a round of their own, so a frame that is in no hurry does without.
    /// </summary>
    public bool HandOverEarly { get; set; }

    /// <summary>What the host draws into the world besides the scene (effects, a ghost), if anything.</summary>
    public IWorldOverlay? Overlay { get; set; }

    /// <summary>The view of the last frame drawn, for placing screen-space marks on world points.</summary>
    public ViewCamera LastView { get; private set; }

    /// <summary>Shapes drawn in the last frame (the rest were behind, beside or beyond the view).</summary>
    public int DrawnShapes { get; private set; }

    /// <summary>Draws the view into the bound target.</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        var sky = runtime.Render.Sky;
        var view = ViewCamera.From(FindCamera(runtime), Motion, Blend);
        if (Overlay is { } overlay) view = overlay.Adjust(view, Blend);
        LastView = view;
        var skyLight = Overlay?.Light(sky) ?? SkyLight.Plain(sky);
        var aspect = height > 0 ? width / (float)height : 1f;
        var maxDistance = MathF.Min(view.FarPlane, sky.FogEnd + 50f);

        Collect(runtime, view, maxDistance, aspect);
        GlFunctions.ClearAll(ToColor(skyLight.Fog));
        var horizon = HorizonRow(view, height);

        Rlgl.SetClipPlanes(1.0, maxDistance + 200.0);
        Raylib.BeginMode3D(view.Camera);
        MirrorToGameAxes();
        shader.SetFrame(sky, skyLight, view.Position, height > 0 ? 1f - 2f * horizon / height : 1f, GlFunctions.ViewportRows(height));
        shader.SetView(view.Bend, view.PaintSmear);
        // The road lies under nearly everything, so it goes first, as it did when it sorted first among the boxes.
        draw.BeginPass(shader.RoadFor(view.PaintSmear));
        for (var i = 0; i < meshes.Length; i++) draw.Draw(meshes[i], roads[i]);
        HandOver();
        draw.BeginPass(shader.Plain);
        for (var i = 0; i < meshes.Length; i++)
        {
            draw.Draw(meshes[i], opaque[i]);
            // Boxes are most of the shapes, sent nearest first.
            if (i == (int)ShapeKind.Box) HandOver();
        }
        InstancedDraw.EndPass();
        Rlgl.SetCullFace(CullBackFaces);
        Raylib.EndMode3D();
        DrawSkyBehind(skyShader.Shader, sky, skyLight.Fog, horizon, width, height);
        HandOver();

        Raylib.BeginMode3D(view.Camera);
        MirrorToGameAxes();
        // Shadows, smoke and fire blend over what is drawn; they do not hide each other.
        Rlgl.DisableDepthMask();
        draw.BeginPass(shader.Plain);
        draw.Draw(disc, shadows);
        if (blendedRoad) draw.BeginPass(shader.RoadFor(view.PaintSmear));
        for (var i = 0; i < meshes.Length; i++) draw.Draw(meshes[i], blended[i]);
        InstancedDraw.EndPass();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBackFaces);
        Raylib.EndMode3D();
    }

    private void HandOver()
    {
        if (HandOverEarly) GlFunctions.Flush();
    }

    private const int CullFrontFaces = 0;
    private const int CullBackFaces = 1;

    /// <summary>
    /// The game's world has +x to the right of a camera that looks along +z (the car steers right on a
    /// positive tilt); OpenGL's has it to the left. Mirroring the projection puts it right, and the
    /// mirror turns the triangles' winding round, so the other faces are culled.
    /// </summary>
    private static void MirrorToGameAxes()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFrontFaces);
    }

    /// <summary>
    /// The sky where the opaque world left the window empty: drawn after it at the far plane, so the
    /// depth test drops every sky pixel a hill, a tree or the road already covers before it is
    /// shaded. Each pixel it does draw gets the colour it got when the sky went first.
    /// </summary>
    private static void DrawSkyBehind(Shader untextured, SkyLook sky, Rgba fog, int horizon, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        GlFunctions.DepthRange(1.0, 1.0);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // The gradient's pixels are the vertex colours as they are: no texture read for each one.
        Raylib.BeginShaderMode(untextured);
        DrawSky(sky, fog, horizon, width, height);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        GlFunctions.DepthRange(0.0, 1.0);
    }

    /// <summary>The sky's gradient down to the horizon's row, then a band down into the fog.</summary>
    private static void DrawSky(SkyLook sky, Rgba fog, int h, int width, int height)
    {
        if (h > 0) Raylib.DrawRectangleGradientV(0, 0, width, h, ToColor(sky.Zenith), ToColor(sky.Horizon));
        var band = Math.Min(height - h, Math.Max(2, height / 30));
        if (band > 0) Raylib.DrawRectangleGradientV(0, h, width, band, ToColor(sky.Horizon), ToColor(fog));
    }

    /// <summary>The window row of this view's horizon, where the sky's gradient meets the fog.</summary>
    private static int HorizonRow(in ViewCamera view, int height)
    {
        // The gradient meets the fog colour at the horizon of this view.
        var flat = new Vector3(view.Forward.X, 0, view.Forward.Z);
        var horizonY = (float)height;
        if (flat.LengthSquared() > 1e-4f)
        {
            var far = view.Position + Vector3.Normalize(flat) * 5000f;
            var d = far - view.Position;
            var z = Vector3.Dot(d, view.Forward);
            if (z > 0)
            {
                var y = Vector3.Dot(d, view.Up) / (z * view.TanHalfFovY);
                horizonY = height * 0.5f * (1f - y);
            }
            else horizonY = 0;
        }
        return (int)Math.Clamp(horizonY, 0, height);
    }

    private void Collect(GameRuntime runtime, in ViewCamera view, float maxDistance, float aspect)
    {
        foreach (var b in roads) b.Clear();
        foreach (var b in opaque) b.Clear();
        foreach (var b in blended) b.Clear();
        shadows.Clear();
        blendedRoad = false;
        var drawn = 0;
        var bent = !view.Bend.IsNone;
        var shapes = runtime.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape.IsAlive()) continue;
            var obj = shape.GameObject;
            if (!obj.ActiveInHierarchy) continue;
            Motion.Placement(obj, Blend, out var position, out var rotation);
            var size = shape.Size;
            var centre = position + Vector3.Transform(shape.Offset, rotation);
            var radius = size.Length() * 0.5f;
            // The shadow reaches a little past the shape, so it is tested with a larger sphere.
            if (shape.CastsBlobShadow && view.CanSee(centre, radius * 1.3f, maxDistance, aspect)) AddShadow(centre, size, rotation);
            if (!view.CanSee(centre, radius, maxDistance, aspect)) continue;
            var world = Placement(centre, rotation, size);
            var look = shape.Look switch
            {
                SurfaceLook.Road => WorldShader.LookRoad,
                SurfaceLook.Glow => WorldShader.LookGlow,
                _ => WorldShader.LookFlat,
            };
            var kind = (int)shape.Kind;
            if (kind < 0 || kind >= LongBoxMesh) kind = 0;
            if (kind == (int)ShapeKind.Box && bent && size.Z >= LongBox) kind = LongBoxMesh;
            // Opaque shapes are sorted by the distance of their nearest point along the view.
            var depth = Vector3.Dot(centre - view.Position, view.Forward) - radius;
            var seeThrough = shape.Color.A < 255;
            blendedRoad |= seeThrough && look == WorldShader.LookRoad;
            (seeThrough ? blended : look == WorldShader.LookRoad ? roads : opaque)[kind].Add(world, shape.Color, look, 1f, depth);
            drawn++;
        }
        DrawnShapes = drawn;
        foreach (var b in roads) b.SortNearFirst();
        foreach (var b in opaque) b.SortNearFirst();
        CollectEffects(runtime, view, maxDistance, aspect);
        Overlay?.Paint(runtime, view, Blend, opaque, blended);
    }

    private void AddShadow(Vector3 centre, Vector3 size, Quaternion rotation) =>
        shadows.Add(ShadowPlacement(centre, size, rotation), new Rgba(0, 0, 0), WorldShader.LookShadow, 0.45f);

    /// <summary>Where the unit shadow disc of a shape centred at <paramref name="centre"/> is laid.</summary>
    internal static Matrix4x4 ShadowPlacement(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var bottom = centre.Y - size.Y * 0.5f;
        var y = MathF.Min(bottom, RoadSurfaceY) + 0.08f;
        // Only the heading turns the shadow; it lies flat on the road.
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation);
        var yaw = MathF.Atan2(ahead.X, ahead.Z);
        return Matrix4x4.CreateScale(size.X * 1.25f, 1f, size.Z * 1.15f) * Matrix4x4.CreateRotationY(yaw) *
               Matrix4x4.CreateTranslation(centre.X, y, centre.Z);
    }

    private void CollectEffects(GameRuntime runtime, in ViewCamera view, float maxDistance, float aspect)
    {
        effects.Clear();
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<ParticleEffect>() is not { } effect || !obj.ActiveInHierarchy) continue;
            Motion.Placement(obj, Blend, out var position, out _);
            if (!view.CanSee(position, effect.Size * 3f, maxDistance, aspect)) continue;
            ParticlePainter.Paint(effect, position, blended[(int)ShapeKind.Sphere], blended[(int)ShapeKind.Box]);
        }
    }

    /// <summary>The first active camera in the scene, in creation order.</summary>
    public static Engine.Camera? FindCamera(GameRuntime runtime)
    {
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<Engine.Camera>() is { } camera && obj.ActiveInHierarchy) return camera;
        }
        return null;
    }

    /// <summary>A unit shape scaled to <paramref name="size"/>, turned and moved into place.</summary>
    internal static Matrix4x4 Placement(Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            r.M11 * size.X, r.M12 * size.X, r.M13 * size.X, 0,
            r.M21 * size.Y, r.M22 * size.Y, r.M23 * size.Y, 0,
            r.M31 * size.Z, r.M32 * size.Z, r.M33 * size.Z, 0,
            centre.X, centre.Y, centre.Z, 1);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        draw.Dispose();
        skyShader.Dispose();
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(disc);
        Raylib.UnloadTexture(roadTexture);
        shader.Dispose();
    }
}
