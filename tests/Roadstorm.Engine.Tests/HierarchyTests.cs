/*
 * Tests the object tree: placement relative to a parent, changes of parent, lookups by tag and
 * type, and adding components or copies to a running world. The transform tests use bare objects
 * without a runtime, while the others boot a small scene and query it. Destroying only takes
 * effect when a step ends, so those tests step before they look again, whereas activating or
 * retagging shows in lookups at once. The list helper at the end serves the scene setups.
 */
using System.Numerics;

namespace Roadstorm.Engine.Tests;

public class HierarchyTests
{
    /// <summary>
    /// Turns +Z to +X and +X to -Z, which the expected positions below are worked out from.
    /// </summary>
    private static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, false, 0f, 0f, 1f)]
    [InlineData(90f, false, 1f, 0f, 0f)]
    [InlineData(180f, false, 0f, 0f, -1f)]
    [InlineData(90f, true, 0f, 0f, -1f)] // a turned parent adds its turn: own axes are world axes of the object
    public void TranslateMovesInTheObjectsOwnAxes(float yawDegrees, bool underTurnedParent, float x, float y, float z)
    {
        var parent = new GameObject("Parent") { LocalRotation = underTurnedParent ? QuarterTurn : Quaternion.Identity };
        var obj = parent.AddChild(new GameObject("Obj"));
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        var start = obj.Position;

        obj.Translate(new Vector3(0, 0, 1));

        Near(new Vector3(x, y, z), obj.Position - start);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPlacementOnlyWhenAsked(bool keep)
    {
        var parent = new GameObject("Parent") { LocalPosition = new(10, 0, 5), LocalRotation = QuarterTurn };
        var obj = new GameObject("Obj") { LocalPosition = new(1, 2, 3) };

        obj.SetParent(parent, keep);

        Assert.Same(parent, obj.Parent);
        if (keep)
        {
            Near(new Vector3(1, 2, 3), obj.Position);
            Near(Quaternion.Identity, obj.Rotation);
        }
        else
        {
            Near(new Vector3(1, 2, 3), obj.LocalPosition);
            // The quarter turn takes (1, 2, 3) to (3, 2, -1), and adding the parent's (10, 0, 5)
            // gives (13, 2, 4).
            Near(new Vector3(13, 2, 4), obj.Position);
            Near(QuarterTurn, obj.Rotation);
        }
        // The parent is now above obj, so putting it under obj would close a loop in the tree;
        // that has to throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(obj));
    }

    [Fact]
    public void ChildMovedOutOfADestroyedParentSurvivesAndIsARoot()
    {
        var runtime = TestWorld.Boot(roots =>
        {
            var parent = new GameObject("Parent");
            parent.AddChild(new GameObject("Child"));
            roots.Add(parent);
        });
        var parentObj = runtime.FindByName("Parent")!;
        var child = runtime.FindByName("Child")!;

        // Detaching must come first, because destroying a parent takes the children it still has
        // with it.
        child.SetParent(null);
        runtime.Destroy(parentObj);
        runtime.Step();

        Assert.True(child.IsAlive());
        Assert.Equal([child], runtime.Roots);
    }

    [Theory]
    [InlineData("Player", "Car")]
    [InlineData("player", null)]
    [InlineData("Play", null)]
    [InlineData("Player ", null)]
    public void FindWithTagIsExactAndCaseSensitive(string tag, string? found)
    {
        var runtime = TestWorld.Boot(roots => roots.Add(new GameObject("Car", "Player")));
        // Only the exact tag matches: other case, a prefix and a trailing space all yield null.
        Assert.Equal(found, runtime.FindWithTag(tag)?.Name);
    }

    [Fact]
    public void FindWithTagReturnsOnlyLiveActiveObjects()
    {
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(new GameObject("Doomed", "Box"));
            var hidden = new GameObject("Hidden", "Box");
            hidden.SetActive(false);
            roots.Add(hidden);
            var holder = new GameObject("Holder");
            holder.SetActive(false);
            holder.AddChild(new GameObject("UnderHidden", "Box"));
            roots.Add(holder);
            roots.Add(new GameObject("Live", "Box"));
        });
        // Doomed was added first and is found first. Once it is gone, the lookup has to pass over
        // an inactive object and one that is active itself but sits under an inactive parent
        // before it reaches Live.
        Assert.Equal("Doomed", runtime.FindWithTag("Box")?.Name);

        runtime.Destroy(runtime.FindWithTag("Box"));
        runtime.Step();
        Assert.Equal("Live", runtime.FindWithTag("Box")?.Name);

        runtime.FindByName("Live")!.Tag = "Other";
        // Changing the tag must take effect both ways: the old tag stops finding the object and
        // the new one starts to.
        Assert.Null(runtime.FindWithTag("Box"));
        Assert.Equal("Live", runtime.FindWithTag("Other")?.Name);
    }

    private class Vehicle : Behaviour { }

    private sealed class Truck : Vehicle { }

    [Fact]
    public void FindObjectOfTypeSkipsInactiveAndDestroyedAndSeesSubclasses()
    {
        Truck parked = null!, driving = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            var garage = roots.AddAndReturn(new GameObject("Garage"));
            // The parked truck is added before the driving one, so a search that forgot to skip
            // inactive objects would be likely to return it.
            parked = garage.Add(new Truck());
            garage.SetActive(false);
            driving = roots.AddAndReturn(new GameObject("Road")).Add(new Truck());
        });

        Assert.Same(driving, runtime.FindObjectOfType<Truck>());
        Assert.Same(driving, runtime.FindObjectOfType<Vehicle>());

        runtime.Destroy(driving.GameObject);
        runtime.Step();
        Assert.Null(runtime.FindObjectOfType<Vehicle>());
        // No step is run here, so the search must go by the present active state.
        parked.GameObject.SetActive(true);
        Assert.Same(parked, runtime.FindObjectOfType<Vehicle>());
    }

    [Fact]
    public void ComponentAddedToALiveObjectAwakesAtOnceAndStartsNextFrame()
    {
        var journal = new List<string>();
        var runtime = TestWorld.Boot(roots => roots.Add(new GameObject("Host")));
        var host = runtime.FindByName("Host")!;

        host.Add(new Probe(journal, "Late"));
        Assert.Equal(["Late.Awake"], journal);
        // The same component instance cannot be attached twice, even to the object that already
        // holds it.
        Assert.Throws<InvalidOperationException>(() => host.Add(host.Get<Probe>()!));

        // Awake came inside the Add call, so this frame begins with Start and does not repeat it.
        Assert.Equal(["Late.Start", "Late.Update", "Late.LateUpdate"], journal.During(runtime.Step));
    }

    [Fact]
    public void InstantiatePlacesTheCopyInWorldSpaceUnderItsParentAndAwakesIt()
    {
        var journal = new List<string>();
        var template = new Template("Spark", () => TestWorld.WithProbe(journal, "Spark", out _));
        var runtime = TestWorld.Boot(roots => roots.Add(new GameObject("Spawner") { LocalPosition = new(0, 0, 50), LocalRotation = QuarterTurn }));
        var spawner = runtime.FindByName("Spawner")!;

        // Position and rotation are given in world space, so the local values must undo the
        // spawner's placement. (1, 2, 3) less (0, 0, 50) is (1, 2, -47), which turned back is a
        // local position of (47, 2, 1).
        var copy = runtime.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, spawner);

        Assert.Equal(["Spark.Awake"], journal);
        Assert.Same(spawner, copy.Parent);
        Near(new Vector3(1, 2, 3), copy.Position);
        Near(Quaternion.Identity, copy.Rotation);
        Assert.Same(copy, runtime.FindByName("Spark"));
    }
}

internal static class RootListExtensions
{
    /// <summary>
    /// List.Add returns nothing, so this hands back the same object and lets a setup add components
    /// to it in one expression.
    /// </summary>
    public static GameObject AddAndReturn(this List<GameObject> roots, GameObject obj)
    {
        roots.Add(obj);
        return obj;
    }
}
