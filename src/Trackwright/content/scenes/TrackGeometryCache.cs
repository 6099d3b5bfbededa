using System.Runtime.CompilerServices;
using Trackwright.Content;

namespace Trackwright;

/// <summary>
/// Track geometry worked out once per definition and kept: it is pure data, the same every time, and the
/// slowest part of opening a race, so a restart or a second visit to a track opens at once. The work runs on
/// a worker thread, so a scene loading in the background keeps the frames coming while it is done.
/// </summary>
public static class TrackGeometryCache
{
    static readonly ConditionalWeakTable<TrackDefinition, Task<TrackGeometry>> Built = new();

    /// <summary>The geometry, being worked out or done; started on first request.</summary>
    public static Task<TrackGeometry> Start(TrackDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return Built.GetValue(definition, static d => Task.Run(() => new TrackGeometry(d)));
    }

    /// <summary>The geometry, waiting for it if it is still being worked out.</summary>
    public static TrackGeometry For(TrackDefinition definition) => Start(definition).GetAwaiter().GetResult();

    /// <summary>Whether the geometry of this definition is already worked out.</summary>
    public static bool IsBuilt(TrackDefinition definition) =>
        Built.TryGetValue(definition, out var task) && task.IsCompletedSuccessfully;
}
