using System.Numerics;

namespace Trackwright.Engine;

/// <summary>Layer constants and world-level shortcuts to the <see cref="PhysicsSystem"/> queries.</summary>
public static class Physics
{
    /// <summary>Colliders on this layer are skipped by rays cast with the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = -1;

    /// <summary>Every layer rays normally hit: all but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The mask bit of one layer.</summary>
    public static int LayerBit(int layer) => (uint)layer <= 31 ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), "layers run from 0 to 31");

    public static PhysicsSystem Of(World world) => PhysicsSystem.Of(world);

    public static bool Raycast(World world, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        PhysicsSystem.Of(world).Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>A ray that passes through every collider of <paramref name="ignore"/> (a car's own rays).</summary>
    public static bool Raycast(World world, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit) =>
        PhysicsSystem.Of(world).Raycast(origin, direction, maxDistance, layerMask, ignore, out hit);

    public static bool Raycast(World world, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        PhysicsSystem.Of(world).Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    public static bool Raycast(World world, Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsSystem.Of(world).Raycast(origin, direction, maxDistance, layerMask, out _);

    public static int OverlapBox(World world, Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        PhysicsSystem.Of(world).OverlapBox(center, halfExtents, rotation, results, layerMask, includeTriggers);
}
