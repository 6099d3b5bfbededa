using System.Runtime.CompilerServices;
using Trackwright.Content;

namespace Trackwright;

/// <summary>
/// Track geometry worked out once per definition and kept: it is pure data, the same every time, and the
/// slowest part of opening a race, so a restart or a second visit to a track opens at once.
/// </summary>
public static class TrackGeometryCache
{
    static readonly ConditionalWeakTable<TrackDefinition, Lazy<TrackGeometry>> Built = new();

    public static TrackGeometry For(TrackDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return Built.GetValue(definition, static d => new Lazy<TrackGeometry>(() => new TrackGeometry(d))).Value;
    }

    /// <summary>Whether the geometry of this definition is already worked out.</summary>
    public static bool IsBuilt(TrackDefinition definition) =>
        Built.TryGetValue(definition, out var lazy) && lazy.IsValueCreated;
}
