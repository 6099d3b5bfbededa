/*
 * Casts rays through the physics world of each track to check that the road collider is where
 * waypoints, checkpoints and grid slots expect it, and that respawn zones stay beneath it.
 * Waypoints and grid slots go through RoadBelow, which starts above the point; checkpoints and
 * zones cast their own rays. xUnit hands all the tests one OpenTracks as class fixture, so they
 * should only read its worlds, not change them.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Content;
using Trackwright.Engine;
using Trackwright.Tests.Scenes;

namespace Trackwright.Tests.Tracks;

/// <summary>
/// The race scene's solid world agrees with the places the race code puts cars: asked through the physics
/// itself, the road lies under every waypoint, checkpoint and grid slot, and no respawn zone reaches up into it.
/// </summary>
public class ContractPhysicsTests(OpenTracks tracks) : IClassFixture<OpenTracks>
{
    /// <summary>
    /// How far above a point the rays start. A road exactly at the point is then hit at distance
    /// 0.5, and Probe - hit.Distance gives the road's height relative to it: a hit at 0.51 means
    /// the road is 0.01 lower.
    /// </summary>
    const float Probe = 0.5f;

    /// <summary>
    /// The ray is above + reach long, so it finds road from above over the point down to reach
    /// below it. Only layers in RoadMask count.
    /// </summary>
    static bool RoadBelow(World world, Vector3 point, float above, float reach, out RaycastHit hit) =>
        Physics.Raycast(world, point + Vector3.UnitY * above, -Vector3.UnitY, above + reach, Layers.RoadMask, out hit);

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void A_ray_down_from_every_waypoint_meets_the_road_collider_at_the_waypoint(string scene)
    {
        var world = tracks.World(scene);
        var missed = new List<string>();
        var waypoints = OpenTracks.Geometry(scene).Waypoints;
        for (int i = 0; i < waypoints.Count; i++)
        {
            // Three separate complaints: no road within reach, road more than 0.02 off in height,
            // or a hit that is not plain static road. They are collected, so one run reports each
            // bad waypoint.
            if (!RoadBelow(world, waypoints[i], Probe, 0.05f, out var hit)) missed.Add($"#{i} {waypoints[i]} no road");
            else if (MathF.Abs(hit.Distance - Probe) > 0.02f) missed.Add($"#{i} road {Probe - hit.Distance:0.000} off the waypoint");
            else if (hit.Tag != RaceTags.Road || hit.Rigidbody is not null) missed.Add($"#{i} hit {hit.SceneObject.Name}");
        }
        Assert.True(missed.Count == 0, string.Join("; ", missed));
    }

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void Every_checkpoint_stands_just_above_the_road(string scene)
    {
        var world = tracks.World(scene);
        foreach (var checkpoint in world.FindAllWithTag(RaceTags.Checkpoint))
        {
            Vector3 p = checkpoint.Transform.Position;
            // The ray starts at the checkpoint itself, not above it, so the road has to lie below,
            // at most 0.3 away.
            Assert.True(Physics.Raycast(world, p, -Vector3.UnitY, 0.3f, Layers.RoadMask, out var hit), $"{checkpoint.Name} at {p} is not within 0.3 above the road");
            Assert.True(hit.Distance > 0.001f, $"{checkpoint.Name} lies in the road surface");
        }
    }

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void Every_grid_slot_stands_on_the_road(string scene)
    {
        var world = tracks.World(scene);
        for (int n = 1; n <= 4; n++)
        {
            Vector3 p = world.Find("Start_Position_0" + n)!.Transform.Position;
            Assert.True(RoadBelow(world, p, Probe, 0.05f, out var hit), $"no road under Start_Position_0{n}");
            Assert.True(MathF.Abs(hit.Distance - Probe) < 0.02f, $"Start_Position_0{n} is {Probe - hit.Distance:0.000} off the road surface");
            // Room for a car: the road is there a car's half-length ahead and behind, and half its width to each side.
            var slot = world.Find("Start_Position_0" + n)!.Transform;
            // The reach is 0.1 here against 0.05 at the centre, and the height of the hit is not
            // compared, so road that slopes or banks under the car still passes.
            foreach (Vector3 corner in new[] { slot.Forward * 0.2f, -slot.Forward * 0.2f, slot.Right * 0.12f, -slot.Right * 0.12f })
                Assert.True(RoadBelow(world, p + corner, Probe, 0.1f, out _), $"Start_Position_0{n} has no road at {corner}");
        }
    }

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void No_respawn_zone_reaches_up_to_the_road_surface(string scene)
    {
        var world = tracks.World(scene);
        foreach (var zone in world.FindAllWithTag(RaceTags.RespawnZone))
        {
            var box = (BoxCollider)zone.GetComponent<Collider>()!;
            var t = zone.Transform;
            Vector3 half = box.size / 2f;
            // Nine steps from -1 to 1 on each axis, 81 spots across the zone's top with its edges
            // and corners; the 1.001 leaves room for rounding at the last step.
            for (float u = -1; u <= 1.001f; u += 0.25f)
            for (float v = -1; v <= 1.001f; v += 0.25f)
            {
                // The spot is worked out in the zone's own space and then transformed, so a turned
                // zone is sampled on its real top.
                Vector3 top = t.TransformPoint(new Vector3(u * half.X, half.Y, v * half.Z));
                // Every piece of road above this spot of the zone's top must lie above it.
                if (Physics.Raycast(world, top + Vector3.UnitY * 0.01f, -Vector3.UnitY, 50f, Layers.RoadMask, out var under))
                    Assert.Fail($"{zone.Name} reaches {under.Distance:0.000} above the road at {top}");
            }
        }
    }
}
