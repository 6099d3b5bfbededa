/*
 * Creates the scene objects that mark out a race, from geometry already worked out by the caller.
 * Each method turns one kind of data into named objects, setting pose, tag and layer as that kind
 * needs, and the zones share Trigger for their colliders. The methods keep no state and do not
 * call one another's builders, but StartLine returns the LapCounter that the race screens are
 * built with.
 */
using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The invisible furniture the race code finds by name and tag: the waypoint circuit, the start line with the
/// lap counter, the grid, the checkpoints, the respawn and CPU zones, and the CPU aim points.
/// </summary>
internal static class RaceMarkers
{
    /// <summary>
    /// The object stands on the first waypoint, so the geometry must hold at least one; the circuit
    /// itself takes its course from the route.
    /// </summary>
    public static void TrackPath(World world, TrackGeometry geometry)
    {
        var path = new SceneObject(world, "Track_Path");
        path.Transform.Position = geometry.Waypoints[0];
        path.AddComponent<WaypointCircuit>().route = geometry.Route;
    }

    /// <summary>
    /// The lap count is set before the counter is returned, which RaceHud.Build relies on when it
    /// writes the starting lap texts.
    /// </summary>
    public static LapCounter StartLine(World world, OrientedBox line, int lapNumber)
    {
        var obj = new SceneObject(world, "StartLine_lapCounter") { Tag = RaceTags.TriggerStart, Layer = Layers.Trigger };
        obj.Transform.SetPositionAndRotation(line.Centre, line.Rotation);
        Trigger(obj, line.HalfExtents);
        var laps = obj.AddComponent<LapCounter>();
        laps.lapNumber = lapNumber;
        return laps;
    }

    public static void Grid(World world, IReadOnlyList<GridSlot> slots)
    {
        foreach (GridSlot slot in slots)
        {
            var obj = new SceneObject(world, slot.Name);
            obj.Transform.SetPositionAndRotation(slot.Pose.Position, slot.Pose.Rotation);
        }
    }

    /// <summary>
    /// Checkpoints carry only a pose and a tag, with no collider or trigger layer, unlike the zones
    /// below. Names follow list order from zero, padded to two digits: "Checkpoint_00",
    /// "Checkpoint_01".
    /// </summary>
    public static void Checkpoints(World world, IReadOnlyList<Pose> checkpoints)
    {
        var group = new SceneObject(world, "Checkpoints");
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var obj = new SceneObject(world, "Checkpoint_" + i.ToString("00"), group.Transform) { Tag = RaceTags.Checkpoint };
            obj.Transform.SetPositionAndRotation(checkpoints[i].Position, checkpoints[i].Rotation);
        }
    }

    public static void RespawnZones(World world, IReadOnlyList<OrientedBox> zones)
    {
        var group = new SceneObject(world, "RespawnZones");
        for (int i = 0; i < zones.Count; i++)
        {
            var obj = new SceneObject(world, "RespawnZone_" + i.ToString("00"), group.Transform) { Tag = RaceTags.RespawnZone, Layer = Layers.Trigger };
            obj.Transform.SetPositionAndRotation(zones[i].Centre, zones[i].Rotation);
            Trigger(obj, zones[i].HalfExtents);
        }
    }

    public static void AiZones(World world, IReadOnlyList<AiTriggerZone> zones)
    {
        var group = new SceneObject(world, "AiZones");
        for (int i = 0; i < zones.Count; i++)
        {
            AiTriggerZone zone = zones[i];
            var obj = new SceneObject(world, "TriggerAI_" + i.ToString("00"), group.Transform) { Tag = RaceTags.TriggerAI, Layer = Layers.Trigger };
            obj.Transform.SetPositionAndRotation(zone.Box.Centre, zone.Box.Rotation);
            Trigger(obj, zone.Box.HalfExtents);
            var ai = obj.AddComponent<TriggersAI>();
            // AddRange copies the elements into the component's own lists, so later changes to
            // those lists do not alter the zone's data.
            ai.l_allowRandomValue.AddRange(zone.AllowRandomValue);
            ai.l_targetsValues.AddRange(zone.TargetsValues);
            ai.successRate_BestTargetPos.AddRange(zone.SuccessRateBestTargetPos);
        }
    }

    /// <summary>"P1_Target" to "P4_Target", each over its grid slot, with its sideways offset child "P" + n + "_Target_Part2".</summary>
    public static void AiTargets(World world, IReadOnlyList<GridSlot> slots)
    {
        for (int n = 1; n <= 4; n++)
        {
            var target = new SceneObject(world, "P" + n + "_Target");
            // Names count from 1 and the list from 0, so P1 takes slots[0]. Four targets are made
            // whatever the grid size; with two slots, P3 and P4 keep a new object's default pose.
            if (n <= slots.Count) target.Transform.SetPositionAndRotation(slots[n - 1].Pose.Position, slots[n - 1].Pose.Rotation);
            _ = new SceneObject(world, "P" + n + "_Target_Part2", target.Transform);
        }
    }

    /// <summary>
    /// The boxes are described by half extents while the collider wants its full size, so half
    /// extents of (4, 2, 1) become a size of (8, 4, 2).
    /// </summary>
    static void Trigger(SceneObject obj, Vector3 halfExtents)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = halfExtents * 2f;
    }
}
