using Trackwright.Engine;

namespace Trackwright;

/// <summary>Carries the track's waypoint circuit on "Track_Path", where the trackers, the AI and the respawn look for it.</summary>
public sealed class WaypointCircuit : Component
{
    public CircuitRoute? route;

    /// <summary>The circuit of the object named "Track_Path", or none.</summary>
    public static CircuitRoute? Find(World world) => world.Find("Track_Path")?.GetComponent<WaypointCircuit>()?.route;
}
