using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Trackwright.Engine;

/// <summary>
/// Room in Jitter's own tables, made when a world or body is created, so that a race allocates nothing when
/// cars first touch a stretch of road, a wall or each other. Jitter grows these tables on demand and offers no
/// way to size them, so they are reached by name; if a later Jitter renames one, that table simply grows on
/// demand again (the allocation tests say so) and nothing else changes.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Contacts one static body (a road, wall or ground chunk) may hold at once: a full grid on one chunk.</summary>
    internal const int StaticContacts = 32;

    /// <summary>Contacts one moving body may hold at once: road triangles, walls and other cars.</summary>
    internal const int BodyContacts = 32;

    /// <summary>Other moving bodies one body may touch at once, and bodies one island may gather.</summary>
    internal const int BodyConnections = 8;

    /// <summary>Contact pairs alive at once in the whole world, well above what a race of four cars reaches.</summary>
    internal const int WorldArbiters = 256;

    // What the rehearsal sets up belongs to the thread that steps.
    [ThreadStatic] static bool _rehearsed;

    /// <summary>The world's pools, pair lookup and per-step lists, sized for <see cref="WorldArbiters"/> pairs.</summary>
    public static void World(JWorld world)
    {
        if (Field(world, "arbiterPool") is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(WorldArbiters);
            while (arbiters.Count < WorldArbiters) arbiters.Push(new Arbiter());
        }
        if (Field(world, "islandPool") is Stack<Island> islands)
        {
            islands.EnsureCapacity(BodyConnections * 4);
            while (islands.Count < BodyConnections * 4) islands.Push(NewIsland());
        }
        // The lookup is split in shards by key hash; any one shard may receive most of the pairs.
        if (Field(world, "arbiters") is { } table && Field(table, "dictionaries") is IEnumerable shards)
            foreach (var shard in shards) Room(shard, WorldArbiters);
        foreach (var list in WorldLists) Room(Field(world, list), WorldArbiters);
        Room(Field(world, "handleToIsland"), BodyConnections * 4);
        Room(Field(world, "islandRanges"), BodyConnections * 4);
    }

    // Filled and emptied every step with the pairs that begin, break or are solved in it.
    static readonly string[] WorldLists = ["sortedContacts", "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters"];

    /// <summary>
    /// Room for the contacts a static body may hold at once. Every static body also has an island that goes to
    /// sleep about a second after it is made: the world's list of islands falling asleep must hold them all.
    /// </summary>
    public static void StaticBody(JBody body)
    {
        Room(Field(body, "InternalContacts"), StaticContacts);
        Room(Field(body.World, "inactivateIslands"), body.World.RigidBodies.Count);
    }

    /// <summary>Room for a moving body's contacts and connections, and for its island to gather the field.</summary>
    public static void MovingBody(JBody body)
    {
        Room(Field(body, "InternalContacts"), BodyContacts);
        Room(Field(body, "InternalConnections"), BodyConnections);
        Room(Field(body.Island, "InternalBodies"), BodyConnections);
    }

    static Island NewIsland()
    {
        var island = new Island();
        Room(Field(island, "InternalBodies"), BodyConnections);
        return island;
    }

    static object? Field(object? owner, string name) =>
        owner?.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(owner);

    /// <summary>
    /// Makes an empty or small collection hold <paramref name="count"/> items without growing: the framework's
    /// collections through their own capacity calls, Jitter's bags by handing them a larger empty array.
    /// </summary>
    static void Room(object? collection, int count)
    {
        if (collection is null) return;
        var type = collection.GetType();
        if (type.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure) ensure.Invoke(collection, [count]);
        else if (type.GetProperty("Capacity") is { CanWrite: true } capacity && (int)capacity.GetValue(collection)! < count)
            capacity.SetValue(collection, count);
        else if (type.GetField("array", BindingFlags.Instance | BindingFlags.NonPublic) is { } field
                 && field.GetValue(collection) is Array array && array.Length < count
                 && type.GetProperty("Count")?.GetValue(collection) is 0)
            field.SetValue(collection, Array.CreateInstance(array.GetType().GetElementType()!, count));
    }

    /// <summary>The step of a physics world's life at which it calls <see cref="Rehearse"/>: past its load and first frame.</summary>
    internal const int RehearseAfterSteps = 10;

    /// <summary>
    /// Once per stepping thread, a few boxes meet a small floor and each other in a world of
    /// their own. Jitter sets up scratch space for that thread (8 to 35 KB) and compiles its code for contacts
    /// between moving bodies the first time two of them touch, part and are moved: in a race, at the first bump
    /// between cars. Run a fifth of a second into the first scene with physics (the menu, or a race's countdown),
    /// its ~0.1 s is spent where nobody is racing, and never inside a scene's load.
    /// </summary>
    public static void Rehearse()
    {
        if (_rehearsed) return;
        _rehearsed = true;
        using var world = new JWorld { SubstepCount = 4, SolveMode = SolveMode.Deterministic };
        JVector[] corners = [new(-4f, 0f, -4f), new(4f, 0f, -4f), new(4f, 0f, 4f), new(-4f, 0f, 4f)];
        int[] triangles = [0, 2, 1, 0, 3, 2];
        var mesh = new TriangleMesh(corners, triangles);
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.AddShapes([new TriangleShape(mesh, 0), new TriangleShape(mesh, 1)], MassInertiaUpdateMode.Preserve);
        var boxes = new JBody[4];
        for (int i = 0; i < boxes.Length; i++)
        {
            var box = boxes[i] = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.2f, 0.1f, 0.35f));
            box.Position = new JVector(0.15f * i, 0.05f + 0.08f * i, 0.1f * i);
            box.DeactivationTime = TimeSpan.MaxValue;
        }
        for (int step = 0; step < 60; step++)
        {
            if (step == 30) boxes[0].Position = new JVector(2f, 0.1f, 2f);
            if (step == 40) boxes[1].Velocity = new JVector(-3f, 0f, 0f);
            world.Step(0.02f, false);
        }
        foreach (var box in boxes) world.Remove(box);
        world.Step(0.02f, false);
    }
}
