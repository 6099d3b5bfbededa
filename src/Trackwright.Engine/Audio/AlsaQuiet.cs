using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trackwright.Engine;

/// <summary>
/// On a Linux machine without a sound card, ALSA's library prints a few dozen "ALSA lib ..." lines of its own to
/// standard error while raylib looks for a device. The game already says once that the sound is off, so those lines
/// are hushed: ALSA is given an error handler that drops them. Nothing changes where ALSA is not there.
/// </summary>
static unsafe class AlsaQuiet
{
    static bool _done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA calls this with a format and its arguments after them; the fixed arguments are all it needs to pass.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(byte* file, int line, byte* function, int error, byte* format) { }

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try { SetErrorHandler(&Drop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
