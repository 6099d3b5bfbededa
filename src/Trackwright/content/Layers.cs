using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The physics layers of a race scene and the masks built from them. The road, wall and car numbers are the
/// ones the car's own rays were written against, so the scene and the cars can never drift apart.
/// </summary>
public static class Layers
{
    public const int Default = CarLayers.Default;
    public const int IgnoreRaycast = Physics.IgnoreRaycastLayer;

    /// <summary>The drivable surface: road chunks (the ground stays on <see cref="Default"/>).</summary>
    public const int Road = CarLayers.Road;

    /// <summary>The walls along the road.</summary>
    public const int Wall = CarLayers.Wall;

    /// <summary>Car roots and their colliders.</summary>
    public const int Car = CarLayers.Car;

    /// <summary>Trigger volumes: the start line, respawn zones and CPU zones. Rays never hit triggers anyway.</summary>
    public const int Trigger = 11;

    public static readonly int RoadMask = Physics.LayerBit(Road);

    /// <summary>Anything a car can stand on: the road and the ground around it.</summary>
    public static readonly int SurfaceMask = Physics.LayerBit(Road) | Physics.LayerBit(Default);

    public static readonly int WallMask = Physics.LayerBit(Wall);
}
