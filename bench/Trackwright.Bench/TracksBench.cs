using System.Diagnostics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// One line per track: its size and how long its race scene takes to open from cold (track geometry worked
/// out, every object built and activated, and the first frame run), headless.
/// </summary>
static class TracksBench
{
    public static int Run(BenchArgs args)
    {
        foreach (TrackDefinition track in TrackwrightGame.Tracks)
        {
            using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f, Install = TrackwrightGame.Install });
            var sw = Stopwatch.StartNew();
            host.World.OpenSceneNow(track.SceneName);
            host.Frame();
            double buildMs = sw.Elapsed.TotalMilliseconds;

            TrackGeometry geometry = TrackGeometryCache.For(track);
            int triangles = 0;
            foreach (var renderer in host.World.FindComponents<MeshRenderer>(includeInactive: true))
                triangles += renderer.Mesh?.TriangleCount ?? 0;
            Json.Print(new
            {
                scene = track.SceneName,
                displayName = track.DisplayName,
                length = Json.Round(geometry.Length, 2),
                waypoints = geometry.Waypoints.Count,
                checkpoints = geometry.Checkpoints.Count,
                triangles,
                buildMs = Json.Round(buildMs, 1),
            });
        }
        return 0;
    }
}
