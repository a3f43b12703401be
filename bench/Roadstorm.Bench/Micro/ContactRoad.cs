using System.Numerics;
using Roadstorm.Engine;

namespace Roadstorm.Bench.Micro;

/// <summary>
/// A road of boxes for the contact layer at a given count, at the game's density (one box per 12
/// units of road): traffic solids in the four lanes, trigger pickups between them, and a static
/// barrier pair every 1200 units. Each frame every moving box goes a little forward.
/// </summary>
public sealed class ContactRoad
{
    private static readonly float[] Lanes = [-50f, -18f, 14f, 50f];
    private readonly List<GameObject> movers = new();

    public ContactRoad(int boxes)
    {
        Runtime = new GameRuntime();
        var length = boxes * 12f;
        var walls = 0;
        for (var z = 0f; z < length && walls + 2 <= boxes / 8; z += 1200f, walls += 2)
        {
            Spawn(new Vector3(-93, 2, z + 600), new Vector3(6, 4, 1200), trigger: false, isStatic: true);
            Spawn(new Vector3(93, 2, z + 600), new Vector3(6, 4, 1200), trigger: false, isStatic: true);
        }
        var random = new SeededRandom(5);
        for (var i = walls; i < boxes; i++)
        {
            var z = random.Range(0, (int)length);
            var trigger = i % 3 == 0;
            var car = Spawn(new Vector3(Lanes[i % 4], 2, z), trigger ? new Vector3(6, 6, 6) : new Vector3(10, 4, 20), trigger, isStatic: false);
            movers.Add(car);
        }
        Contacts.Step();
    }

    public GameRuntime Runtime { get; }
    public ContactLayer Contacts => Runtime.Contacts;

    /// <summary>One contact phase after every mover went forward (traffic at 5 units a frame).</summary>
    public void Frame()
    {
        for (var i = 0; i < movers.Count; i++) movers[i].LocalPosition += new Vector3(0, 0, 5f);
        Contacts.Step();
    }

    private GameObject Spawn(Vector3 at, Vector3 size, bool trigger, bool isStatic)
    {
        var obj = new GameObject("box");
        obj.Add(new BoxCollider(size, isTrigger: trigger, isStatic: isStatic));
        obj.LocalPosition = at;
        return Runtime.Spawn(obj);
    }
}
