using System.Collections.Concurrent;
using Trackwright.Content;

namespace Trackwright.Tests.Tracks;

/// <summary>The track files the build ships, loaded and built once for all the track tests.</summary>
static class ShippedTracks
{
    static readonly Lazy<IReadOnlyList<TrackDefinition>> Definitions = new(() => TrackCatalog.LoadAll());
    static readonly ConcurrentDictionary<string, Lazy<TrackGeometry>> Built = new();

    public static IReadOnlyList<TrackDefinition> All => Definitions.Value;

    public static IEnumerable<object[]> SceneNames => All.Select(t => new object[] { t.SceneName });

    public static TrackGeometry Geometry(string sceneName) =>
        Built.GetOrAdd(sceneName, name => new Lazy<TrackGeometry>(() => new TrackGeometry(All.Single(t => t.SceneName == name)))).Value;
}
