/*
 * Checks the things placed around a track's road: grid slots, checkpoints, the start line box,
 * respawn zones and AI zones. Each theory takes the geometry of one shipped track and compares
 * positions with the route, the road surface and the ground. Locate turns a world position into a
 * distance along the lap and a signed offset across it, and the grid and checkpoint tests build on
 * that. Distances along the lap wrap at the track's length, so differences across the origin need
 * care.
 */
using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.Tracks;

public class TrackMarkerTests
{
    /// <summary>Lateral offset of a point from the circuit and how far along the circuit it lies.</summary>
    static (float Along, float Lateral) Locate(TrackGeometry g, Vector3 p)
    {
        float d = g.Route.NearestDistance(p);
        RoutePoint r = g.Route.GetRoutePoint(d);
        Vector3 off = p - r.Position;
        // With Y up and travel along +Z this points to +X, so the offset is positive on that side
        // and negative on the other. The grid test relies on the sign to tell its columns apart.
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, r.Direction));
        return (d, Vector3.Dot(off, side));
    }

    static float HalfWidthAt(TrackGeometry g, float d) => g.Layout.FrameAt(d).HalfWidth;

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Grid_slots_stand_on_the_road_behind_the_line_facing_the_way_of_travel(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.Equal(["Start_Position_01", "Start_Position_02", "Start_Position_03", "Start_Position_04"], g.GridSlots.Select(s => s.Name));
        // Slots must come in order from the line backwards, so each one is compared with the slot
        // before it.
        float previousBehind = 0;
        foreach (GridSlot slot in g.GridSlots)
        {
            Vector3 p = slot.Pose.Position;
            (float along, float lateral) = Locate(g, p);
            // The 0.3 margin keeps the slot's centre away from the road's edge, not just on the
            // road.
            Assert.True(MathF.Abs(lateral) < HalfWidthAt(g, along) - 0.3f, $"{slot.Name} is {lateral} off the centre");
            Assert.Equal(p.Y, g.SurfaceHeightAt(p.X, p.Z)!.Value, 0.01f);
            Assert.True(Vector3.Dot(slot.Pose.Forward, g.Route.GetRoutePoint(along).Direction) > 0.99f, $"{slot.Name} does not face the way of travel");
            Assert.True(Vector3.Dot(slot.Pose.Up, Vector3.UnitY) > 0.95f);

            // The start line lies shortly after the origin, so a slot can stand at the end of the
            // previous lap. With a lap of 100, a line at 1 and a slot at 99, the difference of -98
            // wraps to 2.
            float behind = MathX.Repeat(g.StartLineDistance - along, g.Length);
            Assert.InRange(behind, 0.5f, 3f);
            Assert.True(behind > previousBehind + 0.4f, "each slot stands further back than the one before");
            previousBehind = behind;
        }
        // Starting j after i visits each of the six pairs once and never compares a slot with
        // itself.
        for (int i = 0; i < 4; i++)
        for (int j = i + 1; j < 4; j++)
            Assert.True(Vector3.Distance(g.GridSlots[i].Pose.Position, g.GridSlots[j].Pose.Position) > 0.45f, "cars on the grid must not touch");
        // The product is negative only when the first two slots stand on opposite sides of the
        // centre line.
        Assert.True(Locate(g, g.GridSlots[0].Pose.Position).Lateral * Locate(g, g.GridSlots[1].Pose.Position).Lateral < 0, "two columns");
        // A car straight behind another starts inside its obstacle rays and swerves at the launch.
        for (int back = 2; back < 4; back++)
            Assert.True(MathF.Abs(Locate(g, g.GridSlots[back].Pose.Position).Lateral - Locate(g, g.GridSlots[back - 2].Pose.Position).Lateral) >= 0.2f,
                $"{g.GridSlots[back].Name} stands straight behind {g.GridSlots[back - 2].Name}");
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Checkpoints_sit_on_the_road_centre_facing_the_way_of_travel(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        // Ramps, gaps and landings carry no checkpoints, so their length, with 2 extra for each
        // jump, is allowed for in both the count and the longest gap.
        float jumpLength = g.Layout.Jumps.Sum(j => j.LandingEnd - j.RampStart + 2);
        // A lap of 60 with 5 lost to jumps and a spacing of 5 needs at least 55 / 5.5 - 1 = 9
        // checkpoints.
        Assert.True(g.Checkpoints.Count >= (g.Length - jumpLength) / (1.1f * g.Definition.CheckpointSpacing) - 1, $"{scene}: {g.Checkpoints.Count} checkpoints");
        var distances = new List<float>();
        foreach (Pose c in g.Checkpoints)
        {
            float? surface = g.SurfaceHeightAt(c.Position.X, c.Position.Z);
            Assert.NotNull(surface);
            Assert.InRange(c.Position.Y - surface!.Value, 0f, 0.3f);
            (float along, float lateral) = Locate(g, c.Position);
            Assert.True(MathF.Abs(lateral) < 0.05f, $"{scene}: checkpoint {lateral} off the centre at {along}");
            Assert.True(Vector3.Dot(c.Forward, g.Route.GetRoutePoint(along).Direction) > 0.99f, $"{scene}: checkpoint at {along} faces off the route");
            Assert.False(g.Layout.InJumpZone(along, 0.5f), "no checkpoint on a ramp or landing");
            distances.Add(along);
        }
        distances.Sort();
        // The stretch from the last checkpoint over the origin to the first is missed by the loop
        // below, so it is the starting value. With a lap of 50, a last checkpoint at 47 and a
        // first at 2, it is 5.
        float longestGap = g.Length - distances[^1] + distances[0];
        for (int i = 1; i < distances.Count; i++) longestGap = MathF.Max(longestGap, distances[i] - distances[i - 1]);
        Assert.True(longestGap <= 1.5f * g.Definition.CheckpointSpacing + jumpLength, $"{scene}: {longestGap} without a checkpoint");
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void The_start_line_box_spans_the_road_at_the_line(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        RoutePoint line = g.Route.GetRoutePoint(g.StartLineDistance);
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, line.Direction));
        float hw = HalfWidthAt(g, g.StartLineDistance);
        // Nine points are tried, at both edges and the centre and at three heights, so a box that
        // is too narrow, too low or raised off the road fails.
        foreach (float lateral in new[] { -hw + 0.1f, 0f, hw - 0.1f })
        foreach (float lift in new[] { 0.05f, 0.2f, 0.5f })
            Assert.True(g.StartLine.Contains(line.Position + side * lateral + Vector3.UnitY * lift));
        Assert.False(g.StartLine.Contains(line.Position + line.Direction * 0.3f + Vector3.UnitY * 0.1f), "the line is thin along the road");
        Assert.False(g.StartLine.Contains(g.Route.GetRoutePosition(0) + Vector3.UnitY * 0.1f), "the origin lies before the line");
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Respawn_zones_stay_below_the_road_so_no_car_on_it_is_ever_inside_one(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.True(g.RespawnZones.Count >= 3);
        foreach (OrientedBox zone in g.RespawnZones)
        {
            // The step of 0.125 is exact in binary, so each axis gets 17 samples including both
            // ends, and the top face 289.
            for (float u = -1; u <= 1.001f; u += 0.125f)
            for (float v = -1; v <= 1.001f; v += 0.125f)
            {
                Vector3 top = zone.PointAt(u, 1, v);
                // Samples with no road above or below them are skipped, since a zone may reach any
                // height there.
                if (g.SurfaceHeightAt(top.X, top.Z) is float surface)
                    Assert.True(top.Y < surface - 0.05f, $"{scene}: respawn zone top {top} is not below the road at {surface}");
            }
        }

        // The same rule is tested from the road's side, at its own vertices, because a zone could
        // reach the road between two samples of its top.
        foreach (RoadChunk chunk in g.RoadChunks)
            foreach (Vector3 v in chunk.Collider.Positions)
                foreach (float lift in new[] { 0.02f, 0.15f, 0.4f })
                    Assert.DoesNotContain(g.RespawnZones, z => z.Contains(v + Vector3.UnitY * lift));
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void A_car_that_leaves_the_world_or_falls_off_the_road_meets_a_respawn_zone(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        var groundVertices = g.GroundChunks.SelectMany(c => c.Positions).ToList();
        float minY = groundVertices.Min(v => v.Y), minX = groundVertices.Min(v => v.X), maxX = groundVertices.Max(v => v.X), maxZ = groundVertices.Max(v => v.Z);
        // These points lie 3 below the lowest ground vertex: two beyond or on the edge of the
        // ground, one under it near the maxZ side.
        foreach (Vector3 offWorld in new[] { new Vector3(minX - 15, minY - 3, maxZ + 15), new Vector3(maxX + 5, minY - 3, maxZ), new Vector3((minX + maxX) / 2, minY - 3, maxZ - 1) })
            Assert.Contains(g.RespawnZones, z => z.Contains(offWorld));

        // Just over the wall, on the bank beside the road, a fallen car sits inside a zone along most of the lap.
        int covered = 0, samples = 0;
        for (float d = 0; d < g.Length; d += 1f)
        {
            TrackSection s = g.Layout.FrameAt(d);
            foreach (int side in new[] { -1, 1 })
            {
                Vector3 beside = s.Centre + s.FlatRight * (side * (s.FlatHalfWidth + g.Definition.WallThickness + 1.2f));
                float? ground = g.GroundHeightAt(beside.X, beside.Z);
                // A place without ground is left out of both counts, so it neither helps nor harms
                // the share.
                if (ground is null) continue;
                samples++;
                if (g.RespawnZones.Any(z => z.Contains(beside with { Y = ground.Value + 0.15f }))) covered++;
            }
        }
        // The strict comparison also fails when no place was sampled, as 0 is not greater than 0.
        Assert.True(covered > 0.75f * samples, $"{scene}: only {covered} of {samples} places beside the road are covered");
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Ai_zones_span_the_road_and_carry_one_value_per_car(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.Equal(g.Definition.AiZones.Count, g.AiZones.Count);
        Assert.NotEmpty(g.AiZones);
        foreach (AiTriggerZone zone in g.AiZones)
        {
            Assert.Equal(4, zone.AllowRandomValue.Count);
            Assert.Equal(4, zone.TargetsValues.Count);
            Assert.Equal(4, zone.SuccessRateBestTargetPos.Count);
            float d = g.Route.NearestDistance(zone.Box.Centre);
            RoutePoint r = g.Route.GetRoutePoint(d);
            Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, r.Direction));
            float hw = HalfWidthAt(g, d);
            // Points 0.1 inside both edges must be in the box, so a car cannot pass beside the
            // zone while its centre is further in than that.
            Assert.True(zone.Box.Contains(r.Position + side * (hw - 0.1f) + Vector3.UnitY * 0.1f));
            Assert.True(zone.Box.Contains(r.Position - side * (hw - 0.1f) + Vector3.UnitY * 0.1f));
            // A CPU line across the road stays on it: an aim offset beyond the kerb would steer into the wall.
            Assert.All(zone.TargetsValues, v => Assert.True(MathF.Abs(v) < hw - 0.3f));
        }
    }
}
