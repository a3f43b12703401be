using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>
/// A node of the scene tree: name, tag, active flag, a placement relative to its parent and a list
/// of components. Objects are built detached (by scene data or a template) and become live when the
/// runtime registers them.
/// </summary>
public sealed class GameObject
{
    private static int nextId;

    // Most objects never have a child, so their list is made with the first one.
    private List<GameObject>? children;
    private readonly List<Component> components;
    private string tag = Tags.Untagged;
    private bool activeSelf = true;

    public GameObject(string name = "Object", string? tag = null)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        if (tag is not null) this.tag = tag;
        var sizes = ListSizeHints.Take(this);
        components = new List<Component>(sizes.Components);
        if (sizes.Children > 0) children = new List<GameObject>(sizes.Children);
    }

    public int Id { get; }
    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            if (!Destroyed) Runtime?.Objects.Retag(this, old);
        }
    }

    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children ?? (IReadOnlyList<GameObject>)Array.Empty<GameObject>();
    public IReadOnlyList<Component> Components => components;

    /// <summary>The runtime this object lives in; null while it is still being built.</summary>
    public GameRuntime? Runtime { get; internal set; }

    internal bool DestroyRequested { get; set; }
    internal bool Destroyed { get; set; }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.Position + Vector3.Transform(LocalPosition, Parent.Rotation);
        set => LocalPosition = Parent is null
            ? value
            : Vector3.Transform(value - Parent.Position, Quaternion.Inverse(Parent.Rotation));
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Moves the object in its own axes: position += rotation · offset.</summary>
    public void Translate(Vector3 offset) => Position += Vector3.Transform(offset, Rotation);

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        if (!active) Runtime?.OnDeactivated(this);
    }

    /// <summary>Attaches a child; with <paramref name="keepWorldPlacement"/> its world position and rotation stay.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot be its own ancestor.");
        var worldPos = Position;
        var worldRot = Rotation;
        Parent?.children?.Remove(this);
        Parent = parent;
        if (parent is not null) (parent.children ??= new List<GameObject>()).Add(this);
        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        if (!Destroyed) Runtime?.Objects.Reparented(this);
    }

    /// <summary>Adds a child built in the parent's own axes (used by scene data).</summary>
    public GameObject AddChild(GameObject child)
    {
        child.SetParent(this, keepWorldPlacement: false);
        return child;
    }

    public T Add<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        component.GameObject = this;
        components.Add(component);
        Runtime?.RegisterLateComponent(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Removed) return t;
        return null;
    }

    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own is not null) return own;
        if (children is null) return null;
        foreach (var child in children)
        {
            var found = child.GetInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindChild(string name)
    {
        if (children is null) return null;
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal void RemoveComponentNow(Component component) => components.Remove(component);

    internal void DetachFromParentNow()
    {
        Parent?.children?.Remove(this);
        Parent = null;
    }

    public override string ToString() => $"{Name} [{Tag}]";
}
