using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>A factory of an object tree, instantiated as often as needed (a prefab).</summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh, detached copy of the tree.</summary>
    public GameObject Build()
    {
        var root = build();
        root.Name = Name;
        return root;
    }

    public override string ToString() => Name;
}
