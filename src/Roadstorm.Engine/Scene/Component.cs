namespace Roadstorm.Engine;

/// <summary>Anything attached to a scene object: behaviours, colliders, widgets, shapes, sound sources.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set => gameObject = value;
    }

    internal bool IsAttached => gameObject is not null;

    /// <summary>Set once the component has been destroyed on its own or with its object.</summary>
    internal bool Removed { get; set; }

    public GameRuntime Runtime => GameObject.Runtime ?? throw new InvalidOperationException("The object is not live yet.");
}

public static class Liveness
{
    /// <summary>True for an object that exists and has not been destroyed (null counts as not alive).</summary>
    public static bool IsAlive(this GameObject? obj) => obj is not null && !obj.Destroyed;

    /// <summary>True for a component whose object is alive and that was not removed itself.</summary>
    public static bool IsAlive(this Component? component) =>
        component is not null && component.IsAttached && !component.Removed && !component.GameObject.Destroyed;
}
