/*
 * Checks ray casts and box overlaps against one small fixed scene: which collider is found, at
 * what distance, and how layers, triggers and masks narrow the choice. Scene builds that world
 * afresh for each case, and the Rays and Boxes tables feed the two theories with positions worked
 * out from it. The remaining tests change the scene after building it and query again, to show
 * that results follow the change.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// These are layer numbers, not masks; a query needs them shifted, as in 1 &lt;&lt; Road.
    /// </summary>
    const int Road = 0;
    const int Walls = 8;
    const int Hidden = Trackwright.Engine.Physics.IgnoreRaycastLayer;

    /// <summary>
    /// Ground grid at y = 0 (road layer); a unit box "Block" at (0, 1, 0) on the wall layer; a box "Shy" on the
    /// ignore-raycast layer at (3, 0.5, 0); a trigger box "Zone" at (-3, 1, 0); a sphere body "Ball" at (0, 1, 4).
    /// </summary>
    static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        s.Ground(layer: Road);
        s.StaticBox("Block", new Vector3(0, 1, 0), Vector3.One, Walls);
        s.StaticBox("Shy", new Vector3(3, 0.5f, 0), Vector3.One, Hidden);
        s.StaticBox("Zone", new Vector3(-3, 1, 0), new Vector3(2, 2, 2), Road, trigger: true);
        var ball = s.DynamicSphere("Ball", new Vector3(0, 1, 4), 0.5f);
        // Kinematic, so the ball hangs at its height in tests that step the world.
        ball.isKinematic = true;
        return s;
    }

    /// <summary>
    /// Distances follow from the scene: the block's top is at 1.5 and Shy's at 1, so rays from y =
    /// 5 travel 3.5 and 4, and a length of 3.4 stops just short of the block. The slanted ray drops
    /// 5 while moving 5 on both other axes, giving 5 * sqrt(3), and lands at (1.5, 0, 1.5), on a
    /// square's diagonal. Ground triangles only stop rays coming from their upper side.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float> Rays => new()
    {
        // case, origin, direction, length, mask, collider hit (null: miss), distance
        { "down onto the block", new(0.2f, 5, 0.2f), -Vector3.UnitY, 10, Trackwright.Engine.Physics.DefaultRaycastLayers, "Block", 3.5f },
        { "direction need not be unit", new(0.2f, 5, 0.2f), new(0, -7, 0), 10, Trackwright.Engine.Physics.DefaultRaycastLayers, "Block", 3.5f },
        { "block's layer masked out", new(0.2f, 5, 0.2f), -Vector3.UnitY, 10, 1 << Road, "Ground", 5f },
        { "too short to reach", new(0.2f, 5, 0.2f), -Vector3.UnitY, 3.4f, Trackwright.Engine.Physics.AllLayers, null, 0 },
        { "ignore-raycast layer skipped by default", new(3.2f, 5, 0.2f), -Vector3.UnitY, 10, Trackwright.Engine.Physics.DefaultRaycastLayers, "Ground", 5f },
        { "ignore-raycast layer hit when asked", new(3.2f, 5, 0.2f), -Vector3.UnitY, 10, Trackwright.Engine.Physics.AllLayers, "Shy", 4f },
        { "trigger never hit", new(-3.2f, 5, 0.2f), -Vector3.UnitY, 10, Trackwright.Engine.Physics.AllLayers, "Ground", 5f },
        { "starting inside the block", new(0.2f, 1, 0.2f), -Vector3.UnitY, 10, Trackwright.Engine.Physics.AllLayers, "Ground", 1f },
        { "ground seen from below", new(5.5f, -1, 5.5f), Vector3.UnitY, 10, Trackwright.Engine.Physics.AllLayers, null, 0 },
        { "exactly through a grid vertex", new(2, 5, 2), -Vector3.UnitY, 10, Trackwright.Engine.Physics.AllLayers, "Ground", 5f },
        { "exactly along a shared edge", new(6.5f, 5, 6.5f), new(-1, -1, -1), 20, Trackwright.Engine.Physics.AllLayers, "Ground", 5f * 1.7320508f },
        { "sideways into the block", new(-1.5f, 1, 0.1f), Vector3.UnitX, 5, Trackwright.Engine.Physics.DefaultRaycastLayers, "Block", 1f },
        { "sideways into a body", new(0, 1, 2), Vector3.UnitZ, 5, Trackwright.Engine.Physics.DefaultRaycastLayers, "Ball", 1.5f },
        { "parallel to the ground, just above it", new(-5.5f, 0.01f, 6.3f), Vector3.UnitX, 10, Trackwright.Engine.Physics.AllLayers, null, 0 },
        { "zero direction", new(0, 5, 0), Vector3.Zero, 10, Trackwright.Engine.Physics.AllLayers, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_the_nearest_collider_on_their_mask_within_their_length(string what, Vector3 origin, Vector3 direction, float length, int mask, string? expected, float distance)
    {
        using var s = Scene();
        bool hitSomething = s.Physics.Raycast(origin, direction, length, mask, out var hit);
        // Compared by hand instead of with separate True and False asserts, so a failure can name
        // the case and whatever was hit.
        Assert.True(hitSomething == (expected is not null), $"{what}: hit {(hitSomething ? hit.Collider.Name : "nothing")}");
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // The point is rebuilt from the unit direction, so distance has to be in world units even
        // when the direction passed in is 7 long.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < 1e-3f, $"{what}: point {hit.Point}");
        Assert.True(Vector3.Dot(hit.Normal, Vector3.Normalize(direction)) < 0, $"{what}: normal {hit.Normal} faces away from the ray");
        Assert.Equal(1f, hit.Normal.Length(), 3);
    }

    [Fact]
    public void A_hit_names_the_object_its_tag_layer_and_body()
    {
        using var s = Scene();
        s.World.Find("Block")!.Tag = "Wall";
        // Goes through the static call that takes a world, while the other tests ask the scene's
        // physics system.
        Assert.True(Trackwright.Engine.Physics.Raycast(s.World, new Vector3(0.2f, 5, 0.2f), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(("Block", "Wall", Walls), (hit.SceneObject.Name, hit.Tag, hit.Layer));
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // The block has no body, so there is none to report; the ball below covers the other case.
        Assert.Null(hit.Rigidbody);

        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 2), Vector3.UnitZ, 5, out hit));
        Assert.Same(s.World.Find("Ball")!.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void A_trigger_turned_solid_at_run_time_stops_rays()
    {
        using var s = Scene();
        var zone = s.World.Find("Zone")!.GetComponent<BoxCollider>()!;
        zone.isTrigger = false;
        // The zone reaches up to y = 2, so the ray now stops after 3 instead of passing through to
        // the ground. No step runs in between.
        Assert.True(s.Physics.Raycast(new Vector3(-3.2f, 5, 0.2f), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Zone", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_for_a_layer_only_bodies_use_sees_the_nearest_body_and_a_static_collider_moved_onto_that_layer()
    {
        const int Cars = 10;
        using var s = Scene();
        var near = s.DynamicBox("Near", new Vector3(0, 0.5f, 6), Vector3.One, layer: Cars);
        var far = s.DynamicBox("Far", new Vector3(0, 0.5f, 9), Vector3.One, layer: Cars);
        // Kinematic bodies stay exactly where they were placed, so the distances below hold after
        // the step.
        near.isKinematic = far.isKinematic = true;
        var post = s.StaticBox("Post", new Vector3(0, 0.5f, 3), Vector3.One, Walls);
        s.Steps(1);
        Vector3 origin = new(0.1f, 0.5f, 1.2f);

        // Near's face is at z = 5.5, and 5.5 - 1.2 = 4.3. The post stands in the way but is still
        // on the wall layer, which the mask leaves out.
        Assert.True(s.Physics.Raycast(origin, Vector3.UnitZ, 20, 1 << Cars, out var hit));
        // Tuples compare floats exactly, so the distance is rounded to three places first.
        Assert.Equal(("Near", 4.3f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(s.Physics.Raycast(origin, Vector3.UnitZ, 4.2f, 1 << Cars), "the ray ends before the near car");
        // Starts between the two cars, past Near's back face at 6.5, so only Far lies ahead.
        Assert.True(s.Physics.Raycast(new Vector3(0.1f, 0.5f, 7.2f), Vector3.UnitZ, 20, 1 << Cars, out hit));
        Assert.Equal("Far", hit.Collider.Name);

        // No step in between: a ray right after the layer change must already see the post.
        post.SceneObject.Layer = Cars;
        Assert.True(s.Physics.Raycast(origin, Vector3.UnitZ, 20, 1 << Cars, out hit));
        // The post's face is at z = 2.5, which is 1.3 from the origin.
        Assert.Equal(("Post", 1.3f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
    }

    [Fact]
    public void Rays_see_a_moved_and_resized_collider_at_once()
    {
        using var s = Scene();
        var block = s.World.Find("Block")!;
        block.GetComponent<BoxCollider>()!.size = new Vector3(1, 3, 1);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0.2f, 5, 0.2f), -Vector3.UnitY, 10, out var hit));
        // A height of 3 around y = 1 raises the top to 2.5, and 5 - 2.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);

        block.Transform.Position = new Vector3(10, 1, 0);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0.2f, 5, 0.2f), -Vector3.UnitY, 10, out hit));
        // With the block gone to x = 10, a shape left behind at the old place would still catch
        // this ray.
        Assert.Equal("Ground", hit.Collider.Name);
    }

    /// <summary>
    /// Sizes here are half extents, unlike the full sizes the builders take. The long box spans z
    /// 0.4 to 3.6, just touching into the block (up to 0.5) and the ball (from 3.5). The last pair
    /// shares a box centred at x = 1.3: unturned it reaches 1.3 - 0.85 = 0.45, inside the block's
    /// face at 0.5, but at 45 degrees only 1.3 - 0.95 * 0.707, about 0.63.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string> Boxes => new()
    {
        // case, centre, half extents, yaw in degrees, mask, include triggers, names found (sorted, comma separated)
        { "around the block only", new(0, 1, 0), new(0.4f, 0.4f, 0.4f), 0, Trackwright.Engine.Physics.AllLayers, true, "Block" },
        { "reaching down to the ground", new(0, 0.5f, 0), new(0.4f, 0.6f, 0.4f), 0, Trackwright.Engine.Physics.AllLayers, true, "Block,Ground" },
        { "mask leaves the walls out", new(0, 0.5f, 0), new(0.4f, 0.6f, 0.4f), 0, 1 << Road, true, "Ground" },
        { "in the air between things", new(1.5f, 1.5f, 1.5f), new(0.3f, 0.3f, 0.3f), 0, Trackwright.Engine.Physics.AllLayers, true, "" },
        { "a trigger counts", new(-3, 1, 0), new(0.2f, 0.2f, 0.2f), 0, Trackwright.Engine.Physics.AllLayers, true, "Zone" },
        { "unless triggers are left out", new(-3, 1, 0), new(0.2f, 0.2f, 0.2f), 0, Trackwright.Engine.Physics.AllLayers, false, "" },
        { "default mask skips ignore-raycast", new(3, 0.5f, 0), new(0.2f, 0.2f, 0.2f), 0, Trackwright.Engine.Physics.DefaultRaycastLayers, true, "" },
        { "long and thin, along the block and the ball", new(0, 1, 2f), new(0.1f, 0.1f, 1.6f), 0, Trackwright.Engine.Physics.AllLayers, true, "Ball,Block" },
        { "same box turned across misses both", new(0, 1, 2f), new(0.1f, 0.1f, 1.6f), 90, Trackwright.Engine.Physics.AllLayers, true, "" },
        { "corner just clear of the block", new(1.3f, 1, 0), new(0.85f, 0.1f, 0.1f), 45, Trackwright.Engine.Physics.AllLayers, true, "" },
        { "unturned, the same box reaches it", new(1.3f, 1, 0), new(0.85f, 0.1f, 0.1f), 0, Trackwright.Engine.Physics.AllLayers, true, "Block" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Box_overlap_finds_each_overlapping_collider_once(string what, Vector3 center, Vector3 half, float yaw, int mask, bool triggers, string expected)
    {
        using var s = Scene();
        // The null entry would make the name lookup below throw if it survived the query.
        var found = new List<Collider> { null! };   // cleared by the query
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        int count = s.Physics.OverlapBox(center, half, rotation, found, mask, triggers);
        // Sorted so that the order of results does not matter. Repeats are kept, so a ground mesh
        // reported once per triangle would read "Ground,Ground" and fail.
        var names = found.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(expected == string.Join(",", names), $"{what}: found {string.Join(",", names)}");
        Assert.Equal(found.Count, count);
    }
}
