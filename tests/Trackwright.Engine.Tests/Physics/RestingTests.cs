/*
 * Checks how the physics engine holds a box on a one-sided ground mesh: the box must settle
 * without creeping, fall when the ground is disabled, and fall through ground turned upside down.
 * Each test builds its own PhysicsScene, advances simulated time with Seconds and then reads the
 * box's position.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class RestingTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]     // over the middle of a square
    [InlineData(1f, 1f)]         // right over a grid vertex
    public void A_car_sized_box_settles_on_the_mesh_without_sinking_or_drifting(float x, float z)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.DynamicBox("Box", new Vector3(x, 0.3f, z), new Vector3(0.35f, 0.15f, 0.2f));

        s.Seconds(2f);
        Vector3 settled = box.Transform.Position;
        s.Seconds(4f);
        Vector3 later = box.Transform.Position;

        // Half of the 0.15 height puts the resting centre at 0.075; it may sit 0.012 too low but
        // just 0.002 too high.
        Assert.InRange(settled.Y, 0.075f - 0.012f, 0.075f + 0.002f);
        Assert.True(Vector3.Distance(settled, later) < 1e-3f, $"moved from {settled} to {later} while resting");
        Assert.True(new Vector2(later.X - x, later.Z - z).Length() < 2e-3f, $"drifted to {later}");
        Assert.True(box.velocity.Length() < 0.01f);
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.9999f, "tilted while resting");
    }

    [Fact]
    public void A_body_long_at_rest_still_falls_when_its_ground_goes_away()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.DynamicBox("Box", new Vector3(0, 0.1f, 0), new Vector3(0.35f, 0.15f, 0.2f));
        // Four seconds let the box come fully to rest, so the fall below has to start from a
        // standstill.
        s.Seconds(4f);

        ground.enabled = false;
        s.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < -0.5f, $"still at {box.Transform.Position}");
    }

    [Fact]
    public void A_box_falls_through_a_mesh_seen_from_behind()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI); // faces down now
        var box = s.DynamicBox("Box", new Vector3(0.5f, 0.3f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        s.Seconds(1f);
        Assert.True(box.Transform.Position.Y < -1f);
    }
}
