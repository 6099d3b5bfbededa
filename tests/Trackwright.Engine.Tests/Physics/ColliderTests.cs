/*
 * Checks how box, sphere, capsule and mesh colliders behave in a live world: stopping fast bodies,
 * switching off and on, joining and leaving a body, following transforms, and refusing bad mesh
 * data. Each test builds its own PhysicsScene, places objects, steps the host, then reads
 * positions or casts rays to find where the shapes are. Some rays are cast straight after a change
 * and others only after a step, so the order of steps and queries is part of what is checked.
 */
using System.Numerics;
using Trackwright.Engine;
using Trackwright.Engine.Tests.Core;

namespace Trackwright.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// At 0.02 s a step, speed 10 covers 0.2 units, the same as the wall's thickness, while 20
    /// covers 0.4 and 40 covers 0.8. The two faster shots could jump the wall between steps, so
    /// they turn continuous collision on.
    /// </summary>
    public static TheoryData<string, float, bool> Shots => new()
    {
        // shape, speed, continuous collision
        { "box", 10f, false },
        { "sphere", 10f, false },
        { "capsule", 10f, false },
        { "box", 20f, true },
        { "sphere", 40f, true },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_car_sized_body_does_not_tunnel_through_a_thin_wall(string shape, float speed, bool continuous)
    {
        using var s = new PhysicsScene();
        // Without gravity the shot flies straight along z and cannot drop below the wall.
        s.Physics.Gravity = Vector3.Zero;
        s.StaticBox("Wall", new Vector3(0, 0, 2), new Vector3(3, 1, 0.2f));
        var obj = new SceneObject(s.World, "Car");
        switch (shape)
        {
            case "box": obj.AddComponent<BoxCollider>().size = new Vector3(0.35f, 0.15f, 0.2f); break;
            case "sphere": obj.AddComponent<SphereCollider>().radius = 0.08f; break;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.radius = 0.05f;
                capsule.height = 0.3f;
                // Axis 2 is z, the direction of flight, so the capsule arrives end first, reaching
                // 0.15 ahead of its centre.
                capsule.direction = 2;
                break;
        }
        var rb = obj.AddComponent<Rigidbody>();
        rb.continuousCollision = continuous;
        rb.velocity = new Vector3(0, 0, speed);
        s.Seconds(1f);
        // The wall's near face is at 2 - 0.1 = 1.9. Unhindered, even speed 10 would carry the
        // centre to z = 10 in this second.
        Assert.True(obj.Transform.Position.Z < 1.9f, $"{shape} at {speed} ended at {obj.Transform.Position}");
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "collider disabled", "object inactive", "parent inactive" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void A_switched_off_collider_takes_no_part_until_switched_on(string how)
    {
        using var s = new PhysicsScene();
        var parent = new SceneObject(s.World, "Parent");
        var shelf = new SceneObject(s.World, "Shelf", parent.Transform);
        shelf.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var log = shelf.AddComponent<EventLog>();
        var zone = s.StaticBox("Zone", new Vector3(0, -3, 0), new Vector3(1, 1, 1), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();
        var collider = shelf.GetComponent<BoxCollider>()!;
        void Switch(bool on)
        {
            switch (how)
            {
                case "collider disabled": collider.enabled = on; break;
                case "object inactive": shelf.SetActive(on); break;
                // The shelf itself stays active here, so its collider has to follow the state of
                // its parent.
                default: parent.SetActive(on); break;
            }
        }

        Switch(false);
        // Dropped from y = 2, the ball falls about 4.9 units in the first second, which takes it
        // to roughly -2.9, well below the shelf.
        var ball = s.DynamicSphere("Ball", new Vector3(0, 2, 0), 0.2f);
        Assert.False(s.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 2f));
        // The shelf fills y -0.1 to 0.1 around the origin and would be found if it were on; the
        // zone's top at -2.5 is out of reach.
        Assert.Equal(0, s.Physics.OverlapBox(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity, new List<Collider>()));
        s.Seconds(1f);
        Assert.True(ball.Transform.Position.Y < -2f, "fell through the switched-off shelf");
        Assert.Empty(log.Lines);

        ball.Transform.Position = new Vector3(0, 2, 0);
        // The ball is falling at nearly 10 units/s by now, so the speed is cleared to make the
        // second drop start from rest.
        ball.velocity = Vector3.Zero;
        Switch(true);
        // No step has run since the switch, so the query itself must already see the shelf.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 2f, out var hit));
        Assert.Equal("Shelf", hit.Collider.Name);
        s.Seconds(1.5f);
        // Shelf top 0.1 plus radius 0.2 puts the resting centre at 0.3. The fall of 1.7 takes
        // about 0.6 s, which leaves time to settle.
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
        // Comparing the whole list also proves that the first pass left nothing behind and that
        // landing and resting count as one contact.
        Assert.Equal(new[] { "contact Ball" }, log.Lines);
    }

    [Fact]
    public void A_collider_added_before_its_body_becomes_part_of_it_and_leaves_it_with_the_body()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var obj = new SceneObject(s.World, "Car");
        var box = obj.AddComponent<BoxCollider>();
        // A step with no body present lets the collider enter the world on its own, so the body
        // added next has to take over an existing collider.
        s.Steps(1);
        Assert.Null(box.attachedRigidbody);

        var rb = obj.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(1, 0, 0);
        s.Steps(10);
        Assert.Same(rb, box.attachedRigidbody);
        Assert.True(s.Physics.Raycast(new Vector3(0.2f, 5, 0), -Vector3.UnitY, 10, out var hit), "the shape moved with its body");
        Assert.Equal("Car", hit.Collider.Name);

        rb.enabled = false;
        // The link is checked after a step, and ten more steps then show that the old velocity no
        // longer moves the object.
        s.Steps(1);
        Assert.Null(box.attachedRigidbody);
        Vector3 stays = obj.Transform.Position;
        s.Steps(10);
        Assert.Equal(stays, obj.Transform.Position);
    }

    [Fact]
    public void Shapes_follow_scale_offsets_and_capsule_axes()
    {
        using var s = new PhysicsScene();
        var scaled = new SceneObject(s.World, "Scaled");
        scaled.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = scaled.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);           // 2 up once scaled
        var capsuleObj = new SceneObject(s.World, "Capsule");
        capsuleObj.Transform.Position = new Vector3(10, 0, 0);
        var capsule = capsuleObj.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 4f;
        capsule.direction = 0;                        // lies along x

        // A default box scaled by 2 has half size 1, so it spans x from -1 to 1: a ray at 0.9 hits
        // and one at 1.1 misses.
        Assert.True(s.Physics.Raycast(new Vector3(0.9f, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal(7f, hit.Distance, 3);            // top face at 1 * 2 + 1 = 3
        Assert.False(s.Physics.Raycast(new Vector3(1.1f, 10, 0), -Vector3.UnitY, 20));
        // Height 4 counts the round ends, so the capsule spans x 8 to 12 and is straight up to
        // 11.5. At 11.4 its top is still at y = 0.5, hence 9.5.
        Assert.True(s.Physics.Raycast(new Vector3(11.4f, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Equal(9.5f, hit.Distance, 2);
        Assert.False(s.Physics.Raycast(new Vector3(12.1f, 10, 0), -Vector3.UnitY, 20));
        // A capsule lying along z would be hit here, so this miss confirms the axis.
        Assert.False(s.Physics.Raycast(new Vector3(10, 10, 1.4f), -Vector3.UnitY, 20));
    }

    [Fact]
    public void A_collider_on_a_child_that_moves_is_rebuilt_where_the_child_now_is()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var car = new SceneObject(s.World, "Car");
        var bumper = new SceneObject(s.World, "Bumper", car.Transform);
        bumper.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        car.AddComponent<Rigidbody>();
        s.Steps(1);
        // Only the child moves, while the body's own object stays put, so the body has to notice a
        // changed offset among its colliders.
        bumper.Transform.LocalPosition = new Vector3(0, 0, 1);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 1), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Bumper", hit.Collider.Name);
        // The bumper is only 0.1 deep either side of its centre, so a shape left at the old place
        // would be hit here.
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10));
    }

    [Fact]
    public void A_mesh_with_bad_indices_is_refused()
    {
        using var s = new PhysicsScene();
        var mesh = new SceneObject(s.World, "Mesh").AddComponent<MeshCollider>();
        // The three cases are an index count that is no multiple of three, an index past the last
        // vertex (3 with three vertices), and a negative index.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(new Vector3[3], new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(new Vector3[3], new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(new Vector3[3], new[] { 0, -1, 2 }));
    }

    [Fact]
    public void Degenerate_triangles_are_skipped_and_the_rest_still_collide()
    {
        using var s = new PhysicsScene();
        var mesh = new SceneObject(s.World, "Mesh").AddComponent<MeshCollider>();
        var v = new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, -1), new Vector3(0, 0, 0) };
        // The second triangle uses vertex 3 twice and has no area. The first is wound to face up,
        // and the ray at (-0.5, -0.5) falls inside it.
        mesh.SetMesh(v, new[] { 0, 1, 2, 0, 3, 3 });
        Assert.True(s.Physics.Raycast(new Vector3(-0.5f, 1, -0.5f), -Vector3.UnitY, 2, out var hit));
        Assert.Equal("Mesh", hit.Collider.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(260f)]
    public void A_car_turned_on_a_turntable_far_out_keeps_its_colliders_and_allocates_nothing(float x)
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var pivot = new SceneObject(s.World, "Pivot");
        pivot.Transform.Position = new Vector3(x, 0, 0);
        var seat = new SceneObject(s.World, "Seat", pivot.Transform);
        var car = new SceneObject(s.World, "Car", seat.Transform);
        car.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.35f);
        var nose = new SceneObject(s.World, "Nose", car.Transform);
        nose.Transform.LocalPosition = new Vector3(0, 0, 0.15f);
        var capsule = nose.AddComponent<CapsuleCollider>();
        capsule.radius = 0.04f;
        capsule.height = 0.1f;
        car.AddComponent<Rigidbody>().isKinematic = true;
        // Running frames first lets one-time set-up finish before the shape is remembered and
        // allocations are measured.
        s.Host.Frames(20);
        var shape = capsule.Shapes[0];

        Assert.Equal(0, Allocations.Quietest(3, () =>
        {
            for (int i = 0; i < 200; i++)
            {
                pivot.Transform.Rotate(new Vector3(0, 1.3f, 0));
                s.Host.Frame();
            }
        }));
        // Identity is compared, not equality, so a rebuild into an identical new shape would fail
        // too.
        Assert.Same(shape, capsule.Shapes[0]);
    }
}
