using System.Collections.Concurrent;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>
/// Each shipped track's race scene, opened once in its own headless world with nothing stored (so no car is
/// spawned and the track stands empty) and kept open for every test that only looks at it.
/// </summary>
public sealed class OpenTracks : IDisposable
{
    readonly ConcurrentDictionary<string, Lazy<HeadlessHost>> _hosts = new();

    public static IEnumerable<object[]> SceneNames => TrackwrightGame.Tracks.Select(t => new object[] { t.SceneName });

    public static TrackDefinition Definition(string scene) => TrackwrightGame.Tracks.Single(t => t.SceneName == scene);

    public static TrackGeometry Geometry(string scene) => TrackGeometryCache.For(Definition(scene));

    public World World(string scene) => _hosts.GetOrAdd(scene, name => new Lazy<HeadlessHost>(() => Open(name))).Value.World;

    static HeadlessHost Open(string scene)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        host.World.OpenSceneNow(scene);
        host.Frame();
        return host;
    }

    public void Dispose()
    {
        foreach (var lazy in _hosts.Values)
            if (lazy.IsValueCreated) lazy.Value.Dispose();
    }
}
