/*
 * Checks that a body is drawn between its last two physics poses while its transform keeps the
 * real one, and that a teleport is not smeared. Glider sets frames to half a physics step, so an
 * odd number of frames leaves the clock midway between steps, where blending shows.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>A body gliding at 1 unit/s along x, drawn at 100 Hz over 50 Hz physics.</summary>
    static (PhysicsScene s, Rigidbody rb) Glider()
    {
        // The scene is handed over undisposed; each test takes ownership through its own using
        // variable.
        var s = new PhysicsScene();
        s.Host.FrameTime = 0.01f;
        s.Physics.Gravity = Vector3.Zero;
        var rb = s.DynamicSphere("Car", Vector3.Zero, 0.2f);
        rb.angularDrag = 0;
        rb.velocity = new Vector3(1, 0, 0);
        return (s, rb);
    }

    [Fact]
    public void Between_steps_a_body_is_drawn_part_way_from_its_last_pose_to_its_current_one()
    {
        var (s, rb) = Glider();
        using var scene = s;
        // 21 frames of 0.01 s make 0.21 s: ten steps of 0.02 s, with 0.01 s left over.
        s.Steps(21);                                   // ten physics steps, then half a step more
        Assert.Equal(0.5f, s.World.Clock.StepBlend, 3);
        float real = rb.Transform.Position.X;
        Assert.Equal(0.2f, real, 3);
        // The last two poses are 0.18 and 0.20, so halfway is 0.19.
        Assert.Equal(real - 0.01f, rb.InterpolatedPosition.X, 4);

        IInterpolatedPose pose = rb;
        Assert.True(pose.TryGetRenderPose(s.World.Clock.StepBlend, out Vector3 drawn, out _));
        Assert.Equal(rb.InterpolatedPosition, drawn);
        Assert.Equal(real, rb.Transform.Position.X);   // game logic still sees the real pose
    }

    [Fact]
    public void A_teleported_body_is_drawn_where_it_was_put_then_blends_again_from_there()
    {
        var (s, rb) = Glider();
        using var scene = s;
        s.Steps(21);
        rb.Transform.Position = new Vector3(5, 0, 0);
        IInterpolatedPose pose = rb;
        // False means there is nothing to blend. Mixing the old pose with the new one would draw
        // the body near x = 2.6, where it never was.
        Assert.False(pose.TryGetRenderPose(s.World.Clock.StepBlend, out _, out _));
        Assert.Equal(5f, rb.InterpolatedPosition.X);

        s.Steps(2);                                   // one step on: from the teleport onwards
        Assert.True(pose.TryGetRenderPose(s.World.Clock.StepBlend, out Vector3 drawn, out _));
        // One step from 5 leads to 5.02, and half of that is drawn, about 5.01.
        Assert.InRange(drawn.X, 5f, 5.03f);
    }
}
