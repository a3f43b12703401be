using System.Numerics;

namespace Roadstorm.Engine;

public enum ShapeKind { Box, Cylinder, Sphere, Cone, Wedge }

/// <summary>How a shape's surface is drawn; the renderer knows the patterns.</summary>
public enum SurfaceLook { Flat, Road, Glow }

/// <summary>A flat-coloured solid drawn at its object's placement (plus a local offset).</summary>
public sealed class Shape : Component
{
    public Shape(ShapeKind kind, Vector3 size, Rgba color, Vector3 offset = default)
    {
        Kind = kind;
        Size = size;
        Color = color;
        Offset = offset;
    }

    public ShapeKind Kind { get; set; }
    public Vector3 Size { get; set; }
    public Vector3 Offset { get; set; }
    public Rgba Color { get; set; }
    public SurfaceLook Look { get; set; } = SurfaceLook.Flat;

    /// <summary>A dark disc on the road below the shape (cars cast one).</summary>
    public bool CastsBlobShadow { get; set; }
}

/// <summary>The view the scene is drawn from.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float FarPlane { get; set; } = 3000f;
    /// <summary>The point looked at, in the camera's own axes.</summary>
    public Vector3 LookOffset { get; set; } = new(0, 0, 100);
}

public enum ParticleKind { Explosion, Flare, Smoke, Sparks }

/// <summary>A short-lived effect; it removes its object when it has played.</summary>
public sealed class ParticleEffect : Behaviour
{
    public ParticleEffect(ParticleKind kind, float duration, float size, Rgba color)
    {
        Kind = kind;
        Duration = duration;
        Size = size;
        Color = color;
    }

    public ParticleKind Kind { get; }
    public float Duration { get; }
    public float Size { get; }
    public Rgba Color { get; }

    /// <summary>Seconds since the effect started.</summary>
    public float Age { get; private set; }

    public override void Update()
    {
        Age += DeltaTime;
        if (Age >= Duration) Destroy(GameObject);
    }
}

/// <summary>One of the run's sky looks: gradient, fog and sun.</summary>
public sealed record SkyLook(string Name, Rgba Zenith, Rgba Horizon, Rgba Fog, float FogStart, float FogEnd, Vector3 SunDirection, Rgba Ground);

/// <summary>Scene-wide drawing settings; a scene's data sets its sky when it is built.</summary>
public sealed class RenderSettings
{
    /// <summary>A plain grey sky, for a scene that sets none.</summary>
    public static readonly SkyLook Neutral = new("Neutral", new Rgba(128, 128, 128), new Rgba(160, 160, 160), new Rgba(160, 160, 160), 500, 3000, Vector3.Normalize(new Vector3(0f, 1f, 0.3f)), new Rgba(96, 96, 96));

    public SkyLook Sky { get; set; } = Neutral;
}
