/*
 * Checks where BlobShadow puts a shadow and how strong it is, by calling TryGetPlacement directly
 * instead of rendering. The ground is either the flat plane at GroundHeight or whatever a
 * GroundProbe reports. Expected results are a centre, a normal, a forward direction and an
 * opacity.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

public class BlobShadowTests
{
    static BlobShadow Shadow(HeadlessHost host) => new SceneObject(host.World, "Car").AddComponent<BlobShadow>();

    /// <summary>
    /// The expected share is 1 - height / 2, so 0.5 above ground gives 0.75 and an alpha of 0.6 *
    /// 0.75 = 0.45. A share of -1 marks rows where no shadow may be shown: above the fade height or
    /// below the ground.
    /// </summary>
    [Theory]
    // height above flat ground -> opacity share (fade height 2)
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1.5f, 0.25f)]
    [InlineData(2.5f, -1f)]
    [InlineData(-0.5f, -1f)]
    public void On_flat_ground_the_shadow_lies_under_the_object_and_fades_as_it_rises(float height, float share)
    {
        using var host = new HeadlessHost();
        var s = Shadow(host);
        s.GroundHeight = 1f;
        s.FadeHeight = 2f;
        s.Opacity = 0.6f;
        bool shown = s.TryGetPlacement(new Vector3(3, 1 + height, -2), Quaternion.Identity, out var c, out var n, out var f, out float alpha);
        Assert.Equal(share >= 0, shown);
        if (!shown) return;
        Assert.Equal(new Vector3(3, 1 + s.Lift, -2), c);
        Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(Vector3.UnitZ, f);
        Assert.Equal(0.6f * share, alpha, 4);
    }

    [Fact]
    public void On_a_slope_the_shadow_lies_flat_on_it_and_keeps_the_heading()
    {
        using var host = new HeadlessHost();
        var s = Shadow(host);
        Vector3 slope = Vector3.Normalize(new Vector3(0, 1, -1)); // a ramp climbing toward +z
        s.GroundProbe = p => (true, new Vector3(p.X, 0.5f, p.Z), slope);
        Quaternion yaw = MathX.Euler(0, 30, 0);
        Assert.True(s.TryGetPlacement(new Vector3(0, 0.8f, 0), yaw, out var c, out var n, out var f, out _));
        Assert.True(Vector3.Distance(slope, n) < 1e-5f);
        Assert.Equal(0f, Vector3.Dot(f, n), 4);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, yaw);
        // The expected forward is the heading with its part along the normal removed, then
        // rescaled. For the 30 degree yaw, z drops from 0.866 to 0.433 and y rises from 0 to 0.433
        // before rescaling.
        Assert.True(Vector3.Distance(Vector3.Normalize(heading - slope * Vector3.Dot(heading, slope)), f) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0) + slope * s.Lift, c) < 1e-5f);
    }

    [Fact]
    public void No_ground_below_means_no_shadow_and_a_nose_down_object_still_gets_a_heading()
    {
        using var host = new HeadlessHost();
        var s = Shadow(host);
        s.GroundProbe = _ => (false, default, default);
        Assert.False(s.TryGetPlacement(Vector3.Zero, Quaternion.Identity, out _, out _, out _, out _));

        s.GroundProbe = null;
        // Pitched by 90 degrees, the object's forward is parallel to the ground normal and
        // flattens to zero length. Any unit direction lying in the ground is accepted.
        Assert.True(s.TryGetPlacement(new Vector3(0, 0.2f, 0), MathX.Euler(90, 0, 0), out _, out var n, out var f, out _));
        Assert.Equal(1f, f.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(f, n), 4);
    }
}
