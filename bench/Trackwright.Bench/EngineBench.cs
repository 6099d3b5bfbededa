/*
 * Fills a headless world with Busy components, then times each frame with a stopwatch and reports
 * the median time and the bytes allocated per frame. The hooks do next to no work, so the figures
 * mostly show what it costs to call them.
 */
using System.Diagnostics;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>Cost of the scheduler itself: N objects, each with a frame hook, a physics hook and a running sequence.</summary>
static class EngineBench
{
    sealed class Busy : Component
    {
        public float Accumulated;
        int _ticks;

        protected override void OnFirstEnabled() => StartSequence("I_Tick");
        protected override void OnPhysicsStep() => Accumulated += World.Clock.FrameTime;
        protected override void OnFrame() => Transform.LocalPosition += System.Numerics.Vector3.UnitX * 0.001f;

        IEnumerator<Wait> I_Tick()
        {
            while (true)
            {
                _ticks++;
                // Odd ticks wait 0.05 s, about three frames at 1/60 s, and even ticks wait one
                // frame, so both kinds of wait are exercised.
                yield return (_ticks & 1) == 0 ? Wait.Frame : Wait.Seconds(0.05f);
            }
        }
    }

    public static int Run(BenchArgs args)
    {
        int objects = args.Int("objects", 1000);
        int frames = args.Int("frames", 2000);
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f });
        for (int i = 0; i < objects; i++)
            new SceneObject(host.World, "Busy" + i).AddComponent(new Busy());

        // Warm-up is a quarter of the run, capped at 200: 2000 frames give 200, 400 give 100.
        int warmup = Math.Min(200, frames / 4);
        host.Frames(warmup);

        // Sized in advance, and before the allocation count starts, so that the list's growth is
        // not charged to the frames.
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Frame();
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Json.Print(new
        {
            objects,
            frames,
            medianFrameUs = Json.Round(Json.Median(times)),
            allocBytesPerFrame = Json.Round((double)allocated / frames),
        });
        return 0;
    }
}
