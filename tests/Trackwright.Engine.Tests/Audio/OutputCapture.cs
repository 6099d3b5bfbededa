using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trackwright.Engine.Tests.Audio;

/// <summary>
/// Listens to raylib's final mix (stereo float frames, before the master volume) on the audio thread, and
/// sums the energy of each channel. One at a time: the tests that use it share a collection.
/// </summary>
static unsafe class OutputCapture
{
    static readonly object Gate = new();
    static double _left, _right;

    public static void Attach() => Raylib.AttachAudioMixedProcessor(&Capture);
    public static void Detach() => Raylib.DetachAudioMixedProcessor(&Capture);

    public static void Reset()
    {
        lock (Gate) _left = _right = 0;
    }

    public static (double Left, double Right) Energy()
    {
        lock (Gate) return (_left, _right);
    }

    /// <summary>Keeps the back end fed until the output has carried this much energy, or the time runs out.</summary>
    public static (double Left, double Right) PumpUntil(IAudioBackend backend, Func<double, double, bool> done, int maxMilliseconds = 3000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            backend.Update();
            var (l, r) = Energy();
            if (done(l, r) || clock.ElapsedMilliseconds > maxMilliseconds) return (l, r);
            Thread.Sleep(2);
        }
    }

    /// <summary>Keeps the back end fed for a while and reports what came out.</summary>
    public static (double Left, double Right) PumpFor(IAudioBackend backend, int milliseconds) =>
        PumpUntil(backend, static (_, _) => false, milliseconds);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Capture(void* buffer, uint frames)
    {
        var f = (float*)buffer;
        double l = 0, r = 0;
        for (uint i = 0; i < frames; i++)
        {
            l += f[2 * i] * f[2 * i];
            r += f[2 * i + 1] * f[2 * i + 1];
        }
        lock (Gate)
        {
            _left += l;
            _right += r;
        }
    }
}
