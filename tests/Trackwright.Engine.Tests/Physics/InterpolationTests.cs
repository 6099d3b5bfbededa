using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>A body gliding at 1 unit/s along x with a child 1 unit above it, drawn at 100 Hz over 50 Hz physics.</summary>
    static (PhysicsScene s, Rigidbody rb, Transform child) Glider()
    {
        var s = new PhysicsScene();
        s.Host.FrameTime = 0.01f;
        s.Physics.Gravity = Vector3.Zero;
        var rb = s.DynamicSphere("Car", Vector3.Zero, 0.2f);
        rb.angularDrag = 0;
        rb.velocity = new Vector3(1, 0, 0);
        var child = new SceneObject(s.World, "Body", rb.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        return (s, rb, child.Transform);
    }

    [Fact]
    public void Between_steps_a_body_is_drawn_part_way_from_its_last_pose_to_its_current_one()
    {
        var (s, rb, child) = Glider();
        using var _ = s;
        s.Steps(21);                                   // ten physics steps, then half a step more
        Assert.Equal(0.5f, s.World.Clock.StepBlend, 3);
        float real = rb.Transform.Position.X;
        Assert.Equal(0.2f, real, 3);
        Assert.Equal(real - 0.01f, rb.InterpolatedPosition.X, 4);
        Matrix4x4 drawn = s.Physics.RenderMatrix(child);
        Assert.True(Vector3.Distance(new Vector3(real - 0.01f, 1, 0), drawn.Translation) < 1e-4f, $"{drawn.Translation}");
        Assert.Equal(child.Position, child.LocalToWorld.Translation);   // game logic still sees the real pose
    }

    [Fact]
    public void A_teleported_body_is_drawn_where_it_was_put()
    {
        var (s, rb, child) = Glider();
        using var _ = s;
        s.Steps(21);
        rb.Transform.Position = new Vector3(5, 0, 0);
        s.Physics.Interpolate(s.World.Clock.StepBlend);
        Assert.Equal(new Vector3(5, 1, 0), s.Physics.RenderMatrix(child).Translation);
        Assert.Equal(5f, rb.InterpolatedPosition.X);

        s.Steps(2);                                   // one step on: from the teleport onwards
        Assert.InRange(rb.InterpolatedPosition.X, 5f, 5.03f);
    }

    [Fact]
    public void Objects_without_a_body_are_drawn_where_they_are()
    {
        using var s = new PhysicsScene();
        var post = new SceneObject(s.World, "Post");
        post.Transform.Position = new Vector3(1, 2, 3);
        s.Steps(3);
        Assert.Equal(post.Transform.LocalToWorld, s.Physics.RenderMatrix(post.Transform));
    }

    [Fact]
    public void The_renderer_gets_the_blended_pose_until_the_game_moves_the_body_by_hand()
    {
        var (s, rb, _) = Glider();
        using var scene = s;
        s.Steps(21);
        IInterpolatedPose pose = rb;
        Assert.True(pose.TryGetRenderPose(s.World.Clock.StepBlend, out Vector3 p, out _));
        Assert.Equal(rb.InterpolatedPosition, p);
        Assert.True(p.X < rb.Transform.Position.X);

        rb.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(pose.TryGetRenderPose(s.World.Clock.StepBlend, out _, out _));
    }
}
