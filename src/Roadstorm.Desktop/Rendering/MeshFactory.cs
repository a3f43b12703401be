using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Unit meshes (1 x 1 x 1, centred on the origin) for each shape kind, built once and scaled per
/// instance. Flat normals per face keep the low-poly look; faces wind counter-clockwise from outside.
/// </summary>
public static unsafe class MeshFactory
{
    /// <summary>
    /// Sides around the cylinder, cone and sphere. A cylinder costs four triangles a side, so 14
    /// sides make 56 triangles and 168 vertices.
    /// </summary>
    private const int RoundSides = 14;

    public static Mesh Box()
    {
        var b = new Builder();
        var p = new Vector3[]
        {
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
        };
        b.Quad(p[4], p[5], p[6], p[7]); // front (+z)
        b.Quad(p[1], p[0], p[3], p[2]); // back (−z)
        b.Quad(p[5], p[1], p[2], p[6]); // right (+x)
        b.Quad(p[0], p[4], p[7], p[3]); // left (−x)
        b.Quad(p[7], p[6], p[2], p[3]); // top (+y)
        b.Quad(p[0], p[1], p[5], p[4]); // bottom (−y)
        return b.Upload();
    }

    /// <summary>
    /// The box cut into <paramref name="sections"/> slices along z: the road's bend moves vertices,
    /// so a long piece of road needs vertices along its length to follow the bend rather than tilt.
    /// </summary>
    public static Mesh LongBox(int sections)
    {
        var b = new Builder();
        for (var i = 0; i < sections; i++)
        {
            var z0 = -0.5f + i / (float)sections;
            var z1 = -0.5f + (i + 1) / (float)sections;
            Vector3 p0 = new(-0.5f, -0.5f, z0), p1 = new(0.5f, -0.5f, z0), p2 = new(0.5f, 0.5f, z0), p3 = new(-0.5f, 0.5f, z0);
            Vector3 p4 = new(-0.5f, -0.5f, z1), p5 = new(0.5f, -0.5f, z1), p6 = new(0.5f, 0.5f, z1), p7 = new(-0.5f, 0.5f, z1);
            if (i == sections - 1) b.Quad(p4, p5, p6, p7); // front (+z)
            if (i == 0) b.Quad(p1, p0, p3, p2); // back (−z)
            b.Quad(p5, p1, p2, p6); // right (+x)
            b.Quad(p0, p4, p7, p3); // left (−x)
            b.Quad(p7, p6, p2, p3); // top (+y)
            b.Quad(p0, p1, p5, p4); // bottom (−y)
        }
        return b.Upload();
    }

    /// <summary>A ramp: full height at the back (−z), down to nothing at the front (+z).</summary>
    public static Mesh Wedge()
    {
        var b = new Builder();
        Vector3 bl = new(-0.5f, -0.5f, -0.5f), br = new(0.5f, -0.5f, -0.5f), tl = new(-0.5f, 0.5f, -0.5f), tr = new(0.5f, 0.5f, -0.5f);
        Vector3 fl = new(-0.5f, -0.5f, 0.5f), fr = new(0.5f, -0.5f, 0.5f);
        // There is no front quad because the slope meets the bottom along the fl-fr edge; the
        // sides are single triangles for the same reason.
        b.Quad(br, bl, tl, tr);  // back
        b.Quad(fl, fr, tr, tl);  // slope
        b.Quad(bl, br, fr, fl);  // bottom
        b.Triangle(fr, br, tr);  // right side
        b.Triangle(bl, fl, tl);  // left side
        return b.Upload();
    }

    public static Mesh Cylinder()
    {
        var b = new Builder();
        for (var i = 0; i < RoundSides; i++)
        {
            var (a0, a1) = Ring(i);
            var top0 = new Vector3(a0.X, 0.5f, a0.Y);
            var top1 = new Vector3(a1.X, 0.5f, a1.Y);
            var bot0 = new Vector3(a0.X, -0.5f, a0.Y);
            var bot1 = new Vector3(a1.X, -0.5f, a1.Y);
            b.Quad(bot1, bot0, top0, top1);
            // The cap lists the later angle first so its normal points up; the bottom cap uses the
            // opposite order to point down.
            b.Triangle(new Vector3(0, 0.5f, 0), top1, top0);
            b.Triangle(new Vector3(0, -0.5f, 0), bot0, bot1);
        }
        return b.Upload();
    }

    public static Mesh Cone()
    {
        var b = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < RoundSides; i++)
        {
            var (a0, a1) = Ring(i);
            var bot0 = new Vector3(a0.X, -0.5f, a0.Y);
            var bot1 = new Vector3(a1.X, -0.5f, a1.Y);
            b.Triangle(bot1, bot0, apex);
            b.Triangle(new Vector3(0, -0.5f, 0), bot0, bot1);
        }
        return b.Upload();
    }

    public static Mesh Sphere()
    {
        var b = new Builder();
        const int rings = 7;
        for (var r = 0; r < rings; r++)
        {
            // Polar angle measured from the top pole: ring 0 starts at 0 and ring 6 ends at pi,
            // each band spanning about 25.7 degrees.
            var t0 = MathF.PI * r / rings;
            var t1 = MathF.PI * (r + 1) / rings;
            for (var i = 0; i < RoundSides; i++)
            {
                var p0 = MathF.Tau * i / RoundSides;
                var p1 = MathF.Tau * (i + 1) / RoundSides;
                var a = OnSphere(t0, p0);
                var c = OnSphere(t1, p0);
                var d = OnSphere(t1, p1);
                var e = OnSphere(t0, p1);
                // At a pole two of the four corners coincide, so each end band emits one triangle
                // per side. The skipped one would have no area, and so no usable normal. That
                // leaves 7 x 14 x 2 - 28 = 168 triangles.
                if (r > 0) b.Triangle(a, e, d);
                if (r < rings - 1) b.Triangle(a, d, c);
            }
        }
        return b.Upload();
    }

    /// <summary>A flat disc facing up (blob shadows).</summary>
    public static Mesh Disc()
    {
        var b = new Builder();
        for (var i = 0; i < 20; i++)
        {
            var a0 = MathF.Tau * i / 20;
            var a1 = MathF.Tau * (i + 1) / 20;
            // Sine drives x and cosine z, the reverse of Ring, so rising angles wind
            // counter-clockwise seen from above and the normal is +y.
            b.Triangle(Vector3.Zero, new Vector3(MathF.Sin(a0) * 0.5f, 0, MathF.Cos(a0) * 0.5f), new Vector3(MathF.Sin(a1) * 0.5f, 0, MathF.Cos(a1) * 0.5f));
        }
        return b.Upload();
    }

    private static Vector3 OnSphere(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi) * 0.5f, MathF.Cos(theta) * 0.5f, MathF.Sin(theta) * MathF.Sin(phi) * 0.5f);

    /// <summary>
    /// Both edges of side i on a circle of radius 0.5, with the Y of each pair used as z. Side 0
    /// runs from (0.5, 0) to about (0.45, 0.217), and the last side ends back at the start, up to
    /// rounding.
    /// </summary>
    private static (Vector2, Vector2) Ring(int i)
    {
        var a0 = MathF.Tau * i / RoundSides;
        var a1 = MathF.Tau * (i + 1) / RoundSides;
        return (new Vector2(MathF.Cos(a0) * 0.5f, MathF.Sin(a0) * 0.5f), new Vector2(MathF.Cos(a1) * 0.5f, MathF.Sin(a1) * 0.5f));
    }

    /// <summary>Collects triangles, then copies them into raylib-owned buffers and uploads them.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            // The three corners share one normal, so corners are repeated per triangle, not
            // merged. Swapping two corners flips the normal; corners in a line give a zero cross
            // product, which normalizes to NaN.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Add(a, n);
            Add(b, n);
            Add(c, n);
        }

        /// <summary>A quad a-b-c-d, counter-clockwise seen from outside.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // Split along a-c. The four corners must lie in one plane, or the halves get different
            // normals and a crease shows.
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        // Texture coordinates from the unit position: u across (x), v along (z); the road uses the top face.
        private void Add(Vector3 p, Vector3 n)
        {
            positions.Add(p);
            normals.Add(n);
            // Height is ignored, so a vertical face repeats the same texels all the way up.
            uvs.Add(new Vector2(p.X + 0.5f, p.Z + 0.5f));
        }

        public Mesh Upload()
        {
            var count = positions.Count;
            var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
            // Allocated with raylib's allocator because raylib frees these arrays when the mesh is
            // unloaded; managed memory must not be put here.
            mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
            mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
            CollectionsMarshal.AsSpan(positions).CopyTo(new Span<Vector3>(mesh.Vertices, count));
            CollectionsMarshal.AsSpan(normals).CopyTo(new Span<Vector3>(mesh.Normals, count));
            CollectionsMarshal.AsSpan(uvs).CopyTo(new Span<Vector2>(mesh.TexCoords, count));
            // Fills in the vertex array id that InstancedDraw binds, so it must run after the
            // copies and before the struct is returned by value. False asks for static buffers.
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
