/*
 * Checks what the contact hook reports and how often: once per side of a hit, with mirrored
 * normals and velocities, and not at all between layers set apart. Each test sets up bodies in a
 * PhysicsScene, attaches EventLog components, steps for a fixed time and then reads the logged
 * contacts. Logs are attached before the steps that should produce contacts, since they only hold
 * what arrives after that.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_falling_box_reports_one_contact_on_each_side_with_its_impact_speed(float drop)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.SceneObject.AddComponent<EventLog>();
        // Half the box's height is 0.1, so its underside starts exactly drop above the ground. Its
        // footprint, 0.2 to 0.4 on both axes, lies within a single ground triangle.
        var box = s.DynamicBox("Box", new Vector3(0.3f, 0.1f + drop, 0.3f), new Vector3(0.2f, 0.2f, 0.2f));
        var boxLog = box.SceneObject.AddComponent<EventLog>();

        s.Seconds(2.5f);

        var hit = Assert.Single(boxLog.Contacts);
        var seenByGround = Assert.Single(groundLog.Contacts);
        float expected = MathF.Sqrt(2f * 9.81f * drop);
        // Energy gives v = sqrt(2gh), about 2.43 for a drop of 0.3. Gravity adds about 0.2 per
        // step, so the speed at the step of impact can be off by that much, which the 10% allows
        // for.
        Assert.InRange(hit.RelativeVelocity.Length(), expected * 0.9f, expected * 1.1f);
        Assert.True(hit.RelativeVelocity.Y > 0, "from the box, the ground comes up at it");
        Assert.Equal(("Ground", "Box"), (hit.Other.Name, hit.Own.Name));
        Assert.True(hit.Normal.Y > 0.99f, $"normal on the box {hit.Normal} should point up");
        Assert.InRange(hit.Point.Y, -0.02f, 0.02f);
        // The two sides must be exact mirror images, so no tolerance is used.
        Assert.Equal(-hit.Normal, seenByGround.Normal);
        Assert.Equal(-hit.RelativeVelocity, seenByGround.RelativeVelocity);
        Assert.Equal(("Box", "Ground"), (seenByGround.Other.Name, seenByGround.Own.Name));
    }

    [Fact]
    public void Sliding_across_many_triangles_is_one_contact()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.DynamicBox("Box", new Vector3(-3.3f, 0.1f, 0.3f), new Vector3(0.3f, 0.2f, 0.3f));
        var log = box.SceneObject.AddComponent<EventLog>();
        // The box starts touching the ground and settles here, so its one contact should be made
        // before the slide begins.
        s.Seconds(0.5f);
        box.velocity = new Vector3(6f, 0, 0);
        s.Seconds(2f);
        // Moving from -3.3 past -1.5 crosses the grid lines at -3 and -2 and the diagonals
        // between, so a contact per triangle would show up as several entries.
        Assert.True(box.Transform.Position.X > -1.5f, "did not slide");
        Assert.Single(log.Contacts);
    }

    [Fact]
    public void Two_colliders_of_one_body_hitting_a_wall_together_report_once_per_step()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var wall = s.StaticBox("Wall", new Vector3(0, 0, 2), new Vector3(4, 2, 0.2f));
        var wallLog = wall.SceneObject.AddComponent<EventLog>();
        var car = new SceneObject(s.World, "Car");
        // The log sits on the body's object while the colliders sit on its children, so contacts
        // of both children must reach it.
        var log = car.AddComponent<EventLog>();
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            var side = new SceneObject(s.World, x < 0 ? "Left" : "Right", car.Transform);
            side.Transform.LocalPosition = new Vector3(x, 0, 0);
            side.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        }
        var rb = car.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(0, 0, 4f);
        // Without rotation the car stays square to the wall, so both sides strike in the same
        // step.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        s.Seconds(1f);

        // The wall's face at 1.9 less the boxes' half depth of 0.1 stops the centre at 1.8; 0.02
        // is left for overlap.
        Assert.True(car.Transform.Position.Z < 1.82f, $"car at {car.Transform.Position}, velocity {rb.velocity}");
        var hit = Assert.Single(log.Contacts);
        Assert.Equal("Wall", hit.Other.Name);
        Assert.InRange(hit.RelativeVelocity.Length(), 3.6f, 4.4f);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.Single(wallLog.Contacts);
    }

    [Fact]
    public void A_moving_body_hitting_a_resting_one_reports_their_closing_speed()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var a = s.DynamicSphere("A", new Vector3(0, 0, 0), 0.25f);
        var b = s.DynamicSphere("B", new Vector3(0, 0, 2), 0.25f);
        var logA = a.SceneObject.AddComponent<EventLog>();
        var logB = b.SceneObject.AddComponent<EventLog>();
        a.velocity = new Vector3(0, 0, 5f);
        s.Seconds(1f);

        var seenByA = Assert.Single(logA.Contacts);
        var seenByB = Assert.Single(logB.Contacts);
        // Relative velocity is the other's minus one's own: 0 - 5 = -5 for A and 5 - 0 = 5 for B.
        // The exact values show it is taken before the hit changes either speed.
        Assert.Equal(new Vector3(0, 0, -5f), seenByA.RelativeVelocity);
        Assert.Equal(new Vector3(0, 0, 5f), seenByB.RelativeVelocity);
        Assert.True(b.velocity.Z > 1f, "the hit body was pushed on");
    }

    [Fact]
    public void Bodies_on_layers_set_apart_pass_through_each_other_without_contact()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        s.Physics.SetLayerCollision(5, 6, false);
        var a = s.DynamicSphere("A", new Vector3(0, 0, 0), 0.25f);
        var b = s.DynamicSphere("B", new Vector3(0, 0, 2), 0.25f);
        a.SceneObject.Layer = 5;
        b.SceneObject.Layer = 6;
        var log = a.SceneObject.AddComponent<EventLog>();
        a.velocity = new Vector3(0, 0, 5f);
        s.Seconds(1f);
        Assert.Empty(log.Contacts);
        // Five units in one second is the full free path, straight through B at z = 2.
        Assert.InRange(a.Transform.Position.Z, 4.9f, 5.1f);
        Assert.Equal(Vector3.Zero, b.velocity);
    }
}
