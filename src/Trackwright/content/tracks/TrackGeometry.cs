using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Content;

/// <summary>
/// Everything a track scene is built from, worked out from its definition: the waypoint circuit, the road
/// (drawn and solid) in stretches that can be built one at a time, the ground, the walls, the start line,
/// grid, checkpoints, respawn and CPU zones, and the scenery. The same definition always gives the same
/// geometry. Every road and ground triangle faces up (cross(b - a, c - a) has a positive y); drawn wall
/// faces look away from the wall's inside, so the faces along the road look at the road.
/// </summary>
public sealed class TrackGeometry
{
    /// <summary>Least plan-view gap between a prop's footprint and the outside of the walls.</summary>
    public const float SceneryClearance = 0.5f;

    readonly TriangleIndex _road = new();
    readonly Terrain _terrain;

    public TrackGeometry(TrackDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Definition = definition;
        Layout = new TrackLayout(definition);

        var waypoints = new List<Vector3>();
        for (int k = 0; k < Layout.Sections.Count; k++)
        {
            bool edgeOfGap = Layout.Sections[k].GapAfter || Layout.Sections[(k - 1 + Layout.Sections.Count) % Layout.Sections.Count].GapAfter;
            if (k % 2 == 0 || edgeOfGap) waypoints.Add(Layout.Sections[k].Centre);
        }
        Waypoints = waypoints;
        Route = new CircuitRoute(waypoints);

        RoadChunks = RoadBuilder.Build(Layout, definition.Palette);
        foreach (RoadChunk chunk in RoadChunks) _road.Add(chunk.Collider);
        WallChunks = WallBuilder.Build(Layout, definition, definition.Palette);
        _terrain = new Terrain(Layout, definition.WallThickness, definition.Palette);
        var footprint = new RoadFootprint(Layout, definition.WallThickness);

        StartLine = TrackMarkers.StartLine(Layout);
        GridSlots = TrackMarkers.Grid(Layout);
        Checkpoints = TrackMarkers.Checkpoints(Layout, definition.CheckpointSpacing);
        AiZones = TrackMarkers.AiZones(Layout, definition.AiZones);
        RespawnZones = TrackMarkers.RespawnZones(Layout, _terrain, footprint, _road, definition.WallThickness);
        Scenery = SceneryBuilder.Build(Layout, definition.Scenery, _terrain, footprint, definition.WallThickness);
    }

    public TrackDefinition Definition { get; }

    /// <summary>The road's centre at surface height, about half a unit apart, starting at the circuit's origin just before the start line.</summary>
    public IReadOnlyList<Vector3> Waypoints { get; }

    /// <summary>The waypoint circuit through <see cref="Waypoints"/>.</summary>
    public CircuitRoute Route { get; }

    /// <summary>Lap length along the centre line.</summary>
    public float Length => Route.Length;

    /// <summary>Distance of the start line from the circuit's origin.</summary>
    public float StartLineDistance => Layout.LineDistance;

    /// <summary>The road in stretches along the circuit, in order, each with its drawn and its solid surface.</summary>
    public IReadOnlyList<RoadChunk> RoadChunks { get; }

    /// <summary>The walls of the same stretches as <see cref="RoadChunks"/>.</summary>
    public IReadOnlyList<WallChunk> WallChunks { get; }

    /// <summary>Ground tiles (and the pit floors); their positions and indices serve as the ground's physics mesh too.</summary>
    public IReadOnlyList<TrackMesh> GroundChunks => _terrain.Chunks;

    /// <summary>Lighter drawing meshes of <see cref="GroundChunks"/>, entry for entry (null: none).</summary>
    public IReadOnlyList<TrackMesh?> CoarseGroundChunks => _terrain.CoarseChunks;

    /// <summary>Entry for entry of <see cref="GroundChunks"/>: whether a pit's opening is cut out of it.</summary>
    public IReadOnlyList<bool> OpenedGroundChunks => _terrain.OpenedChunks;

    /// <summary>The start line's trigger box across the road.</summary>
    public OrientedBox StartLine { get; }

    /// <summary>"Start_Position_01" to "Start_Position_04": two staggered columns behind the line, facing the way of travel.</summary>
    public IReadOnlyList<GridSlot> GridSlots { get; }

    /// <summary>Respawn checkpoints on the road's centre, rotated as a car should stand there.</summary>
    public IReadOnlyList<Pose> Checkpoints { get; }

    /// <summary>Trigger boxes that send a car back: all lie below the road surface wherever there is road above or beside them.</summary>
    public IReadOnlyList<OrientedBox> RespawnZones { get; }

    public IReadOnlyList<AiTriggerZone> AiZones { get; }

    public IReadOnlyList<SceneryPlacement> Scenery { get; }

    public TrackPalette Palette => Definition.Palette;

    /// <summary>Height of the road surface at a plan-view point, or null where there is no road.</summary>
    public float? SurfaceHeightAt(float x, float z) => _road.HeightAt(x, z);

    /// <summary>Height of the ground (or a pit's floor) at a plan-view point, or null beyond the ground's edge.</summary>
    public float? GroundHeightAt(float x, float z) => _terrain.HeightAt(x, z);

    internal TrackLayout Layout { get; }
}
