/*
 * Checks that copies made by a Template match what its factory returns, even when the factory's
 * tree varies, nests another template or throws. Trees are compared through Describe, which turns
 * names, component counts and child order into one string. One test also uses weak references and
 * forced collections to show that finished builds release their objects. The last test covers
 * child lookup and re-parenting on plain GameObjects.
 */
namespace Roadstorm.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Gives a root one component, the [1] in the descriptions, and a type that GetInChildren can
    /// look for.
    /// </summary>
    private sealed class Marker : Behaviour { }

    // A tree of parts under one root, each part with its own number of shapes.
    private static GameObject Tree(string name, params int[] shapesPerPart)
    {
        // Tree("Crate", 2, 5) is described as Crate[1](Part0[2] Part1[5]); with no numbers the
        // root has no parts.
        var root = new GameObject(name);
        root.Add(new Marker());
        for (var p = 0; p < shapesPerPart.Length; p++)
        {
            var part = root.AddChild(new GameObject($"Part{p}"));
            for (var s = 0; s < shapesPerPart[p]; s++) part.Add(new Shape(ShapeKind.Box, new(s + 1, 1, 1), new Rgba(1, 2, 3)));
        }
        return root;
    }

    /// <summary>
    /// Recurses depth first and leaves the brackets out for a childless object. Component kinds and
    /// shape sizes are not compared, only counts.
    /// </summary>
    private static string Describe(GameObject obj) =>
        $"{obj.Name}[{obj.Components.Count}]" + (obj.Children.Count == 0 ? "" : "(" + string.Join(" ", obj.Children.Select(Describe)) + ")");

    [Fact]
    public void EveryCopyIsWhatItsBuildMakesEvenWhenTheTreeChangesFromOneBuildToTheNext()
    {
        // Copies grow, shrink, lose all parts and come back: sizes remembered from the last copy never show.
        int[][] builds = [[2, 5], [2, 5], [9, 0, 1, 3], [], [1], [4, 4, 4, 4, 4, 4, 4, 4, 4, 4], [2, 5]];
        // Advances once per factory call, so a Build that called the factory twice would get the
        // wrong tree or run past the array.
        var next = 0;
        var template = new Template("Crate", () => Tree("Built", builds[next++]));

        foreach (var parts in builds)
        {
            var copy = template.Build();
            // The factory names its root Built, but the copy is expected to carry the template's
            // name, Crate.
            Assert.Equal(Describe(Tree("Crate", parts)), Describe(copy));
            Assert.All(copy.Children, part => Assert.Same(copy, part.Parent));
        }
    }

    [Fact]
    public void ABuildInsideAnotherBuildAndABuildThatThrowsLeaveTheOtherCopiesRight()
    {
        var built = BuildNestedAndBroken();

        // Nothing the builds made is still held once they are done (a finished build keeps no objects).
        GC.Collect();
        // Objects with finalizers survive the first collection; after waiting for those
        // finalizers, the second collection can free them.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(built, copy => Assert.False(copy.IsAlive, "an object of a finished build is still held"));
    }

    // Kept apart so that no local of the test holds the copies.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> BuildNestedAndBroken()
    {
        var made = new List<WeakReference>();
        var inner = new Template("Inner", () => Tree("Inner", 3, 1));
        var fail = false;
        var outer = new Template("Outer", () =>
        {
            var root = Tree("Outer", 2);
            root.AddChild(inner.Build());
            root.AddChild(new GameObject("After")).Add(new Marker());
            // Recorded before the throw, so the root of the failed build is also checked for
            // release. A weak reference does not itself keep the object alive.
            made.Add(new WeakReference(root));
            if (fail) throw new InvalidOperationException("broken model");
            return root;
        });
        var expected = "Outer[1](Part0[2] Inner[1](Part0[3] Part1[1]) After[1])";

        Assert.Equal(expected, Describe(outer.Build()));
        Assert.Equal(expected, Describe(outer.Build()));
        fail = true;
        Assert.Throws<InvalidOperationException>(() => outer.Build());
        fail = false;
        // Building again after the failure shows that the aborted build left nothing behind in the
        // outer template; the next two lines check the inner one and an object made outside any
        // template.
        Assert.Equal(expected, Describe(outer.Build()));
        Assert.Equal("Inner[1](Part0[3] Part1[1])", Describe(inner.Build()));
        Assert.Equal("Loose[0]", Describe(new GameObject("Loose")));
        return made;
    }

    [Fact]
    public void AnObjectWithoutChildrenFindsNothingBelowItAndSeesChildrenComeAndGo()
    {
        var leaf = new GameObject("Leaf");
        var other = new GameObject("Other");
        Assert.Empty(leaf.Children);
        Assert.Null(leaf.FindChild("Bud"));
        Assert.Null(leaf.GetInChildren<Marker>());

        var bud = leaf.AddChild(new GameObject("Bud"));
        var marker = bud.Add(new Marker());
        Assert.Equal([bud], leaf.Children);
        Assert.Same(bud, leaf.FindChild("Bud"));
        Assert.Same(marker, leaf.GetInChildren<Marker>());

        // Re-parenting must take bud out of the old parent's list as well as add it to the new
        // one; a null parent just detaches it.
        bud.SetParent(other);
        Assert.Empty(leaf.Children);
        Assert.Equal([bud], other.Children);
        bud.SetParent(null);
        Assert.Empty(other.Children);
        Assert.Null(bud.Parent);
    }
}
