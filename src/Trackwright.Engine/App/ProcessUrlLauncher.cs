using System.Diagnostics;

namespace Trackwright.Engine;

/// <summary>Launches the opener as a child process and lets it run on its own.</summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public void Launch(ProcessStartInfo start)
    {
        Process.Start(start)?.Dispose();
    }
}
