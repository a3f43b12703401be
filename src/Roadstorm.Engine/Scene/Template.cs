using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>A factory of an object tree, instantiated as often as needed (a prefab).</summary>
public sealed class Template
{
    private readonly Func<GameObject> build;
    // The list sizes of the last copy's objects, so the next copy makes its lists at that size.
    private ListSize[] listSizes = [];

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh, detached copy of the tree.</summary>
    public GameObject Build()
    {
        var saved = ListSizeHints.Begin(listSizes);
        GameObject root;
        try
        {
            root = build();
        }
        finally
        {
            listSizes = ListSizeHints.End(saved);
        }
        root.Name = Name;
        return root;
    }

    public override string ToString() => Name;
}
