/*
 * Pins down the transform conventions: forward is +z and up is +y at zero rotation, angles are in
 * degrees, and a child's pose is built on its parent's. Each scene test makes its own headless
 * host, puts SceneObjects in its world and disposes the host at the end. Vectors are compared by
 * distance and rotations by quaternion dot product, so rounding does not fail a test.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares the straight-line distance between the points, not each component, and the distance
    /// must be strictly below tol.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw right turns forward onto +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = TestWorld.Host();
        var o = new SceneObject(host.World, "o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 180)]
    [InlineData(0, 359.5f, 0)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        // The angles may come back as different numbers for the same turn, so the check is on the
        // rotation they rebuild.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        var back = MathX.Euler(e);
        var q = MathX.Euler(x, y, z);
        // q and -q are the same rotation, so the sign is dropped; a size near 1 means the two
        // agree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Children_follow_their_parent_and_convert_points_both_ways()
    {
        using var host = TestWorld.Host();
        var parent = new SceneObject(host.World, "p");
        var child = new SceneObject(host.World, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The yaw of 90 turns the local offset (0, 0, 2) into (2, 0, 0), and the parent's position
        // adds 10 on x.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        // A world position is converted to a local one when set. The offset (0, 5, 0) lies on the
        // yaw axis, so the parent's rotation leaves it unchanged.
        child.Transform.Position = new Vector3(10, 5, 0);
        Near(new Vector3(0, 5, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 0, 3), parent.Transform.InverseTransformPoint(new Vector3(13, 0, 0)));
        Near(new Vector3(13, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 3)));
        // Directions ignore the parent's position: world +x is simply the parent's forward.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(Vector3.UnitX));

        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local offset is kept and scaled, 5 * 2 = 10 on y, so the child moves although nobody
        // set its position.
        Near(new Vector3(10, 10, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var host = TestWorld.Host();
        var a = new SceneObject(host.World, "a");
        a.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(0, 45, 0));
        var b = new SceneObject(host.World, "b");
        b.Transform.Position = new Vector3(5, 0, 0);
        // The new parent is both moved and rotated, so keeping the local values instead of the
        // world pose would shift and turn b.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(5, 0, 0), b.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, b.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        using var host = TestWorld.Host();
        var o = new SceneObject(host.World, "o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(4, 1, 5));
        // From (1, 1, 1) to (4, 1, 5) is (3, 0, 4) with length 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        Near(Vector3.Cross(Vector3.UnitY, o.Transform.Forward), o.Transform.Right);
    }
}
