using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Starts working out the geometry of the track the carousel shows, on a worker thread, while the player is
/// still choosing: the slowest part of opening a race is then done, or under way, when Play is pressed.
/// </summary>
public sealed class TrackPrefetch : Component
{
    public MainMenu? table;
    public IReadOnlyList<TrackDefinition> tracks = [];

    int _started = -1;

    protected override void OnFrame()
    {
        if (table is null) return;
        int i = table.CurrentScene;
        if (i == _started || (uint)i >= (uint)tracks.Count) return;
        _started = i;
        _ = TrackGeometryCache.Start(tracks[i]);
    }
}
