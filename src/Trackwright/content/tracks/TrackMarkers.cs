using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Content;

/// <summary>The invisible furniture of a race: start line, grid, checkpoints, CPU zones and respawn zones.</summary>
internal static class TrackMarkers
{
    /// <summary>Grid slots stand this far behind the line, two columns staggered half a unit apart.</summary>
    static readonly float[] GridSetBack = [0.625f, 1.125f, 1.625f, 2.125f];

    const float TriggerHalfHeight = 0.5f, TriggerLift = 0.4f;
    const float CheckpointLift = 0.05f;
    const float BesideGap = 0.3f, BesideTopBelow = 0.12f, BesideDepth = 1.5f;
    static readonly (float Length, float Width)[] BesideShapes = [(10f, 3f), (5f, 3f), (2.5f, 2f), (1.5f, 1.2f)];

    static Quaternion Facing(TrackSection s) => MathX.LookRotation(s.Forward, s.Up);

    public static OrientedBox StartLine(TrackLayout layout)
    {
        TrackSection s = layout.FrameAt(layout.LineDistance);
        return new OrientedBox(s.Centre + s.Up * TriggerLift, new Vector3(s.HalfWidth + 0.02f, TriggerHalfHeight, 0.1f), Facing(s));
    }

    public static List<GridSlot> Grid(TrackLayout layout)
    {
        var slots = new List<GridSlot>();
        for (int i = 0; i < GridSetBack.Length; i++)
        {
            TrackSection s = layout.FrameAt(layout.LineDistance - GridSetBack[i]);
            // The second row sits half as far out as the first, so no car starts straight behind another,
            // where the CPU drivers' obstacle rays would make it swerve at the launch.
            float spread = i < 2 ? 1f : 0.5f;
            float lateral = MathF.Min(0.5f, s.HalfWidth - 0.35f) * spread * (i % 2 == 0 ? -1 : 1);
            slots.Add(new GridSlot($"Start_Position_0{i + 1}", new Pose(s.Surface(lateral), Facing(s))));
        }
        return slots;
    }

    public static List<Pose> Checkpoints(TrackLayout layout, float spacing)
    {
        var checkpoints = new List<Pose>();
        int count = Math.Max(1, (int)MathF.Floor(layout.Length / spacing));
        float step = layout.Length / count;
        float lastDistance = 0;
        for (int i = 0; i < count; i++)
        {
            float d = i * step;
            // Never put a car back on a ramp or a landing (it would start in the air or facing a drop):
            // the checkpoint moves on to the flat after the landing.
            foreach (JumpSpan jump in layout.Jumps)
                if (layout.InJumpZone(d, 1f) && d > jump.RampStart - 1f && d < jump.LandingEnd + 1f) d = jump.LandingEnd + 1f;
            if (checkpoints.Count > 0 && d - lastDistance < 1f) continue;
            lastDistance = d;
            TrackSection s = layout.FrameAt(d);
            checkpoints.Add(new Pose(s.Centre + s.Up * CheckpointLift, Facing(s)));
        }
        return checkpoints;
    }

    public static List<AiTriggerZone> AiZones(TrackLayout layout, IReadOnlyList<TrackAiZone> zones)
    {
        var result = new List<AiTriggerZone>();
        foreach (TrackAiZone z in zones)
        {
            TrackSection s = layout.FrameAt(layout.DistanceAt(z.At));
            var box = new OrientedBox(s.Centre + s.Up * TriggerLift, new Vector3(s.HalfWidth + 0.05f, TriggerHalfHeight, z.Length / 2), Facing(s));
            result.Add(new AiTriggerZone(box, z.AllowRandomValue.ToArray(), z.TargetsValues.ToArray(), z.SuccessRateBestTargetPos.ToArray()));
        }
        return result;
    }

    /// <summary>
    /// One box under the whole world, one in each jump's pit, and boxes on the bank beside the walls
    /// wherever they fit without reaching under the road.
    /// </summary>
    public static List<OrientedBox> RespawnZones(TrackLayout layout, Terrain terrain, RoadFootprint footprint, TriangleIndex road, float wallThickness)
    {
        var zones = new List<OrientedBox>();
        float floor = terrain.BaseHeight;
        foreach (Terrain.Pit pit in terrain.Pits) floor = MathF.Min(floor, pit.FloorY);
        Vector2 size = terrain.Max - terrain.Min, mid = (terrain.Max + terrain.Min) / 2;
        zones.Add(new OrientedBox(new Vector3(mid.X, floor - 2f, mid.Y), new Vector3(size.X / 2 + 30, 1f, size.Y / 2 + 30), Quaternion.Identity));

        foreach (Terrain.Pit pit in terrain.Pits)
        {
            float top = pit.RimY - 0.1f, bottom = pit.FloorY - 0.5f;
            zones.Add(new OrientedBox(new Vector3(pit.Centre.X, (top + bottom) / 2, pit.Centre.Y),
                new Vector3(pit.HalfWidth, (top - bottom) / 2, pit.HalfLength), MathX.LookRotation(pit.Forward, Vector3.UnitY)));
        }

        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            float d = 0;
            while (d < layout.Length - 0.5f)
            {
                // Long wide boxes on straights; on bends shorter and narrower ones that do not swing over the road.
                OrientedBox? box = null;
                foreach ((float length, float width) in BesideShapes)
                {
                    box = Beside(layout, footprint, road, d, MathF.Min(length, layout.Length - d), width, side, wallThickness);
                    if (box is not null) break;
                }
                if (box is { } b) zones.Add(b);
                d += box is null ? BesideShapes[^1].Length : 2 * box.Value.HalfExtents.Z;
            }
        }
        return zones;
    }

    static OrientedBox? Beside(TrackLayout layout, RoadFootprint footprint, TriangleIndex road, float d0, float length, float width, int side, float wallThickness)
    {
        float d1 = d0 + length;
        int a = layout.IndexAt(d0), b = layout.IndexAt(MathF.Min(d1, layout.Length - 1e-3f));
        float reach = 0, top = float.MaxValue;
        for (int k = a; k <= b + 1; k++)
        {
            TrackSection s = layout.Sections[k % layout.Sections.Count];
            reach = MathF.Max(reach, s.FlatHalfWidth);
            top = MathF.Min(top, s.LowEdgeY - BesideTopBelow);
        }
        float offset = reach + wallThickness + BesideGap + width / 2;
        TrackSection sa = layout.FrameAt(d0), sb = layout.FrameAt(d1);
        Vector3 pa = sa.Centre + sa.FlatRight * (side * offset), pb = sb.Centre + sb.FlatRight * (side * offset);
        Vector3 along = (pb - pa) with { Y = 0 };
        if (along.LengthSquared() < 0.25f) return null;
        float bottom = top - BesideDepth;
        Vector3 centre = ((pa + pb) / 2) with { Y = (top + bottom) / 2 };
        var box = new OrientedBox(centre, new Vector3(width / 2, BesideDepth / 2, along.Length() / 2),
            MathX.LookRotation(Vector3.Normalize(along), Vector3.UnitY));

        // A straight box beside a bend can swing in over the road on the inside of it: refuse any that reach the walls.
        // Samples closer than the narrowest road, so no stretch of road can hide between them.
        for (float u = -1; u <= 1.001f; u += 0.5f)
        for (float v = -1; v <= 1.001f; v += 0.25f)
        {
            Vector3 p = box.PointAt(u, 1, v);
            if (footprint.Clearance(Geometry2D.XZ(p)) < 0.1f) return null;
            if (road.HeightAt(p.X, p.Z) is float surface && surface < p.Y + 0.05f) return null;
        }
        return box;
    }
}
