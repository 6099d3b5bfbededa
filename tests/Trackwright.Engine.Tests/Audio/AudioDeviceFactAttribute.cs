namespace Trackwright.Engine.Tests.Audio;

/// <summary>
/// A fact that needs an audio output. On Linux that is a sound card, a sound server, or an ALSA configuration
/// such as a ~/.asoundrc of <c>pcm.!default { type null }</c>, which gives a working device that plays nowhere.
/// </summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (!OutputExpected)
            Skip = "no audio output: add a ~/.asoundrc of 'pcm.!default { type null }'";
    }

    /// <summary>Whether this machine should be able to open an audio device.</summary>
    public static bool OutputExpected => !OperatingSystem.IsLinux() || NullDeviceConfigured || RealOutputExists;

    /// <summary>The only output is ALSA's null device (it plays nowhere, as fast as it is fed).</summary>
    public static bool OnlyNullDevice => OperatingSystem.IsLinux() && NullDeviceConfigured && !RealOutputExists;

    static bool NullDeviceConfigured
    {
        get
        {
            string rc = Path.Combine(Environment.GetEnvironmentVariable("HOME") ?? "", ".asoundrc");
            return File.Exists(rc) && File.ReadAllText(rc).Contains("type null");
        }
    }

    static bool RealOutputExists
    {
        get
        {
            if (File.Exists("/etc/asound.conf")) return true;
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
            return runtime.Length > 0 && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        }
    }
}
