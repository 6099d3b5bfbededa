/*
 * Checks how a Rigidbody reacts to forces, velocities, kinematic holds, moves, teleports,
 * constraints and drag. Each test builds its own PhysicsScene, adds bodies, advances it with Steps
 * or Seconds, and compares the result with figures worked out by hand for a step of 0.02 seconds,
 * so 50 steps make a second. Values set between steps take effect in the steps that follow. Tests
 * that compare a spin closely set angularDrag to 0 first, so that damping does not blur the
 * numbers.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Without gravity, a velocity changes only through what the test does. The caller owns the
    /// scene and disposes it.
    /// </summary>
    static PhysicsScene Weightless()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        return s;
    }

    /// <summary>Adds a force from its physics-step hook and records the velocity it sees in the next step.</summary>
    sealed class Pusher : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Force;
        public Vector3 Point;
        public bool AtPoint;
        public readonly List<Vector3> SeenVelocity = new();

        /// <summary>
        /// The velocity is recorded before the force is added, so entry n shows the effect of n
        /// earlier steps and entry 0 is the untouched start.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            SeenVelocity.Add(Body.velocity);
            if (AtPoint) Body.AddForceAtPosition(Force, Point);
            else Body.AddForce(Force);
        }
    }

    [Fact]
    public void A_force_added_in_a_physics_step_acts_in_that_step()
    {
        using var s = Weightless();
        var rb = s.DynamicSphere("Ball", Vector3.Zero, 0.5f, mass: 2f);
        rb.angularDrag = 0;
        var pusher = rb.SceneObject.AddComponent(new Pusher { Body = rb, Force = new Vector3(4, 0, 0) });
        s.Steps(3);
        // Each step adds F h / m = 4 * 0.02 / 2 = 0.04.
        Assert.Equal(0f, pusher.SeenVelocity[0].X, 5);
        Assert.Equal(0.04f, pusher.SeenVelocity[1].X, 5);
        Assert.Equal(0.08f, pusher.SeenVelocity[2].X, 5);
        Assert.Equal(0.12f, rb.velocity.X, 5);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_also_turns_the_body()
    {
        using var s = Weightless();
        var rb = s.DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.angularDrag = 0;
        rb.SceneObject.AddComponent(new Pusher { Body = rb, Force = new Vector3(0, 0, 1), Point = new Vector3(0.5f, 0, 0), AtPoint = true });
        s.Steps(1);
        Assert.Equal(0.02f, rb.velocity.Z, 5);
        // Torque r x F = (0.5, 0, 0) x (0, 0, 1) = (0, -0.5, 0); a unit cube of mass 1 has inertia 1/6.
        Assert.Equal(-0.5f * 0.02f * 6f, rb.angularVelocity.Y, 3);
        // A point's velocity is the centre's velocity plus spin cross offset. The spin is -0.06
        // about y and the offset 0.5 along x, which adds 0.03 along z to the centre's 0.02.
        Vector3 edge = new(0.5f, 0, 0);
        Vector3 expected = rb.velocity + Vector3.Cross(rb.angularVelocity, edge - rb.worldCenterOfMass);
        Assert.True(Vector3.Distance(expected, rb.GetPointVelocity(edge)) < 1e-6f);
        Assert.True(rb.GetPointVelocity(edge).Z > rb.velocity.Z + 0.02f, "the pushed edge moves faster than the centre");
    }

    [Fact]
    public void Relative_force_and_torque_follow_the_body_axes()
    {
        using var s = Weightless();
        var rb = s.DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.angularDrag = 0;
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);  // forward is now +x
        // Body z points along world x after the turn, so 50 * 0.02 / 1 gives 1 along world x.
        rb.AddRelativeForce(new Vector3(0, 0, 50));
        // Body x now points along world -z, so the spin appears there: 0.02 * 6 = 0.12, beyond the
        // 0.1 asked for.
        rb.AddRelativeTorque(new Vector3(1, 0, 0));
        s.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), rb.velocity) < 1e-4f, $"{rb.velocity}");
        Assert.True(rb.angularVelocity.Z < -0.1f && MathF.Abs(rb.angularVelocity.X) < 1e-4f, $"{rb.angularVelocity}");
    }

    [Fact]
    public void A_kinematic_body_holds_still_and_takes_up_its_velocity_again_when_released()
    {
        using var s = new PhysicsScene();
        var rb = s.DynamicSphere("Car", new Vector3(0, 5, 0), 0.2f);
        // Without drag the sideways speed stays constant, so the values before and after the hold
        // can be compared directly.
        rb.drag = 0;
        s.Steps(1);
        rb.velocity = new Vector3(3, 0, 0);
        s.Steps(5);
        Vector3 moving = rb.velocity;
        Vector3 held = rb.Transform.Position;

        rb.isKinematic = true;
        // A force given to a kinematic body must be dropped and not saved up. If it acted on
        // release, the x velocity would no longer match the one from before the hold.
        rb.AddForce(new Vector3(1000, 0, 0));
        s.Seconds(1f);
        Assert.Equal(held, rb.Transform.Position);
        // While held, velocity still reports the remembered value although the body does not move.
        Assert.Equal(moving, rb.velocity);

        rb.isKinematic = false;
        s.Steps(2);
        // Two steps at 3 units per second cover 0.12, just over the 0.1 required.
        Assert.True(rb.Transform.Position.X > held.X + 0.1f, "did not move on after release");
        Assert.Equal(moving.X, rb.velocity.X, 3);
        Assert.True(rb.velocity.Y < moving.Y, $"gravity acts again: {moving} then {rb.velocity}");
    }

    [Fact]
    public void A_velocity_given_while_kinematic_is_the_one_it_leaves_with()
    {
        using var s = Weightless();
        var rb = s.DynamicSphere("Car", Vector3.Zero, 0.2f);
        rb.isKinematic = true;
        rb.velocity = new Vector3(0, 0, 2);
        s.Steps(10);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        rb.isKinematic = false;
        s.Steps(10);
        // Ten steps of 0.02 at speed 2 make 0.4; the ten steps spent kinematic add nothing.
        Assert.Equal(0.4f, rb.Transform.Position.Z, 3);
    }

    [Fact]
    public void Moving_the_centre_of_mass_moves_nothing_and_the_body_then_turns_about_it()
    {
        using var s = Weightless();
        var rb = s.DynamicBox("Car", new Vector3(1, 2, 3), new Vector3(0.35f, 0.15f, 0.2f));
        var child = new SceneObject(s.World, "Mesh", rb.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        rb.angularDrag = 0;
        s.Steps(2);

        // The centre is given in body coordinates, so with no rotation the world centre becomes
        // (1, 2 - 0.05, 3 + 0.1).
        var com = new Vector3(0, -0.05f, 0.1f);
        rb.centerOfMass = com;
        s.Steps(2);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), rb.Transform.Position) < 1e-5f, $"jumped to {rb.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(1, 2.1f, 3), child.Transform.Position) < 1e-5f);
        Vector3 pivot = rb.worldCenterOfMass;
        Assert.True(Vector3.Distance(new Vector3(1, 1.95f, 3.1f), pivot) < 1e-5f);

        rb.angularVelocity = new Vector3(0, 2f, 0);
        s.Seconds(1f);
        Assert.True(Vector3.Distance(pivot, rb.worldCenterOfMass) < 1e-4f, "the centre of mass stays put while turning");
        // The turn is about the vertical axis, so only the horizontal offset of 0.1 is the radius;
        // the height difference plays no part.
        float radius = new Vector2(0, 0.1f).Length();
        Vector3 offset = rb.Transform.Position - pivot;
        Assert.Equal(radius, new Vector2(offset.X, offset.Z).Length(), 4);
        // The object starts 0.1 behind the pivot in z. After 2 radians it is about 0.04 in front,
        // near z = 3.14, well past the 0.05 threshold.
        Assert.True(MathF.Abs(rb.Transform.Position.Z - 3f) > 0.05f, "the object swung around the new centre");
    }

    /// <summary>
    /// Velocity is that of the centre of mass, so moving the centre has to adjust it by spin cross
    /// shift. Here a spin of 1 about y and a shift of 0.4 along z raise the x velocity from 0.5 to
    /// about 0.9, while a fixed point keeps its speed.
    /// </summary>
    [Fact]
    public void Changing_the_centre_of_mass_of_a_turning_body_keeps_every_point_moving_as_before()
    {
        using var s = Weightless();
        var rb = s.DynamicBox("Car", Vector3.Zero, Vector3.One);
        rb.angularDrag = 0;
        rb.angularVelocity = new Vector3(0, 1, 0);
        rb.velocity = new Vector3(0.5f, 0, 0);
        s.Steps(1);
        Vector3 probe = rb.Transform.TransformPoint(new Vector3(0.5f, 0, 0.5f));
        Vector3 before = rb.GetPointVelocity(probe);
        rb.centerOfMass = new Vector3(0, 0, 0.4f);
        Assert.True(Vector3.Distance(before, rb.GetPointVelocity(probe)) < 1e-5f);
    }

    [Fact]
    public void Move_rotation_turns_the_body_to_its_target_in_one_step_and_gives_back_its_spin()
    {
        using var s = Weightless();
        var rb = s.DynamicBox("Car", Vector3.Zero, new Vector3(0.35f, 0.15f, 0.2f));
        rb.angularDrag = 0;
        rb.angularVelocity = new Vector3(0.5f, 0, 0);
        s.Steps(1);
        Quaternion target = rb.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        rb.MoveRotation(target);
        s.Steps(1);
        // During the step the spin about x was handed back, so only the yaw took effect.
        float error = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(target, rb.rotation))));
        // The dot product is made absolute because q and -q are the same rotation, and capped at 1
        // because Acos gives NaN above it. Had the old spin also acted, it would add 0.5 * 0.02 =
        // 0.01 radians, five times the tolerance.
        Assert.True(error < 2e-3f, $"off by {error} rad");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), rb.angularVelocity) < 1e-3f, $"{rb.angularVelocity}");
    }

    [Fact]
    public void Move_position_sweeps_a_kinematic_body_and_pushes_what_is_in_the_way()
    {
        using var s = Weightless();
        var pusher = s.DynamicBox("Pusher", Vector3.Zero, Vector3.One);
        pusher.isKinematic = true;
        var ball = s.DynamicSphere("Ball", new Vector3(0, 0, 1.1f), 0.25f);
        // Moving 0.02 per step is a sweep at 1 unit per second, ending at 0.5. The ball must pick
        // up speed from that motion, which a plain teleport would not give it.
        for (int i = 1; i <= 25; i++)
        {
            pusher.MovePosition(new Vector3(0, 0, 0.02f * i));
            s.Steps(1);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.Z, 3);
        Assert.True(ball.velocity.Z > 0.5f, $"ball not pushed: {ball.velocity}");
        // The sweep is not kept as a velocity, so the pusher reads zero afterwards.
        Assert.Equal(Vector3.Zero, pusher.velocity);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_keeping_its_velocity()
    {
        using var s = Weightless();
        var rb = s.DynamicSphere("Car", Vector3.Zero, 0.2f);
        rb.velocity = new Vector3(1, 0, 0);
        s.Steps(1);
        rb.Transform.Position = new Vector3(10, 0, 0);
        s.Steps(1);
        // The step after the teleport still moves the body by 1 * 0.02, hence 10.02 and not 10.
        Assert.Equal(10.02f, rb.Transform.Position.X, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
        // The ray checks that the collision shape went along, not just the transform.
        Assert.True(s.Physics.Raycast(new Vector3(10.02f, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Car", hit.Collider.Name);
    }

    [Fact]
    public void A_body_under_a_moving_parent_follows_a_teleport_of_the_parent()
    {
        using var s = Weightless();
        var holder = new SceneObject(s.World, "Holder");
        var rb = s.DynamicSphere("Car", Vector3.Zero, 0.2f);
        rb.Transform.SetParent(holder.Transform);
        s.Steps(1);
        // Only the parent is written to; the body's own local position is unchanged, so the
        // physics side has to notice the change through the hierarchy.
        holder.Transform.Position = new Vector3(0, 0, 5);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 5), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn()
    {
        using var s = Weightless();
        var rb = s.DynamicBox("Car", Vector3.Zero, Vector3.One);
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // The torque is equal on the three axes, so the zero spin about x and z can only come from
        // the constraints.
        rb.AddTorque(new Vector3(5, 5, 5));
        s.Steps(5);
        Assert.Equal(0f, rb.angularVelocity.X, 5);
        Assert.Equal(0f, rb.angularVelocity.Z, 5);
        Assert.True(rb.angularVelocity.Y > 0.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(5f)]
    public void Drag_takes_its_share_of_the_velocity_each_step(float drag)
    {
        using var s = Weightless();
        var rb = s.DynamicSphere("Ball", Vector3.Zero, 0.2f);
        rb.drag = drag;
        rb.velocity = new Vector3(1, 0, 0);
        s.Seconds(1f);
        // Each step multiplies the velocity by 1 - drag * 0.02. Drag 0.5 leaves 0.99^50, about
        // 0.605, and drag 5 leaves 0.9^50, about 0.005.
        float expected = MathF.Pow(1f - drag * 0.02f, 50);
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void Gravity_can_be_switched_off_per_body()
    {
        using var s = new PhysicsScene();
        var floating = s.DynamicSphere("Float", Vector3.Zero, 0.2f);
        floating.useGravity = false;
        // Placed 3 units to the side so the two spheres do not touch.
        var falling = s.DynamicSphere("Fall", new Vector3(3, 0, 0), 0.2f);
        s.Seconds(1f);
        Assert.Equal(0f, floating.Transform.Position.Y, 5);
        // With gravity of 9.81 the exact fall is about 4.9, while adding up 50 steps that update
        // velocity first gives about 5.0; the range admits both.
        Assert.InRange(falling.Transform.Position.Y, -5.2f, -4.7f);
    }
}
