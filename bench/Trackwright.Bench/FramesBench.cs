using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Frame times of a race scene, or of a front-end scene (Menu with --page N, as for shot), in a real window,
/// at the real frame rate: whole frames (world, drawing and presenting) and the update alone (everything but
/// drawing and presenting), with the bytes allocated per frame. The first second is left out: it uploads the
/// meshes and warms the code.
/// </summary>
static class FramesBench
{
    const float WarmUpSeconds = 1f;

    /// <summary>Reads, after every world frame, what the renderer spent and how much the thread has allocated.</summary>
    sealed class FrameProbe(RenderSystem renderer) : IWorldSystem
    {
        // Sized for the host's whole record: a list that grew mid-run would count its own copy as the game's.
        public readonly List<double> RenderMs = new(DesktopHost.MaxRecordedFrames);
        public readonly List<long> Allocated = new(DesktopHost.MaxRecordedFrames);
        public readonly List<float> GameTime = new(DesktopHost.MaxRecordedFrames);
        public World? World;

        public void EndFrame()
        {
            if (RenderMs.Count >= DesktopHost.MaxRecordedFrames) return;
            RenderMs.Add(renderer.LastRenderMilliseconds);
            Allocated.Add(GC.GetAllocatedBytesForCurrentThread());
            GameTime.Add(World!.Clock.SinceStart);
        }
    }

    public static int Run(BenchArgs args)
    {
        float seconds = args.Float("seconds", 10f);
        if (DesktopHost.FindDisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return DesktopHost.ExitNoDisplay;
        }
        string scene = args.String("scene", TrackwrightGame.Tracks[0].SceneName);
        string? folder;
        DesktopHost host;
        if (FrontEndWindow.Scenes.Contains(scene))
        {
            host = FrontEndWindow.Open(args, scene, out folder, recordFrames: true, fixedFrameTime: null);
            // The level the game's first start would pick, as for a race.
            host.Services ??= new AppServices(host.World.Log);
        }
        else host = RaceWindow.Open(args, recordFrames: true, fixedFrameTime: null, out scene, out folder);
        var probe = new FrameProbe(host.Renderer) { World = host.World };
        host.World.AddSystem(probe);
        int width = args.Int("width", 1280), height = args.Int("height", 720);
        int code;
        var frame = new List<double>();
        var update = new List<double>();
        long allocated = 0;
        int measured = 0;
        int drawCalls = 0, triangles = 0;
        string quality = "";
        try
        {
            code = host.RunFor(seconds + WarmUpSeconds);
            int n = Math.Min(host.FrameMilliseconds.Count, probe.RenderMs.Count);
            int first = -1;
            for (int i = 0; i < n; i++)
            {
                if (probe.GameTime[i] < WarmUpSeconds) continue;
                if (first < 0) first = i;
                frame.Add(host.FrameMilliseconds[i]);
                update.Add(Math.Max(0, host.WorldFrameMilliseconds[i] - probe.RenderMs[i]));
            }
            if (first > 0 && n - 1 > first)
            {
                allocated = probe.Allocated[n - 1] - probe.Allocated[first];
                measured = n - 1 - first;
            }
        }
        finally
        {
            drawCalls = host.Renderer.DrawCalls;
            triangles = host.Renderer.TrianglesDrawn;
            quality = host.Services?.Quality.Name ?? "";
            RaceWindow.Close(host, folder);
        }

        Json.Print(new
        {
            scene,
            seconds,
            width,
            height,
            medianFrameMs = Json.Round(Json.Median(frame)),
            p99FrameMs = Json.Round(Json.Percentile(frame, 0.99)),
            medianUpdateMs = Json.Round(Json.Median(update)),
            allocBytesPerFrame = measured == 0 ? 0 : Json.Round((double)allocated / measured, 1),
            frames = frame.Count,
            fps = frame.Count == 0 ? 0 : Json.Round(1000.0 * frame.Count / frame.Sum(), 1),
            quality,
            drawCalls,
            triangles,
            medianRenderCpuMs = Json.Round(Json.Median(probe.RenderMs)),
        });
        return code;
    }
}
