using System.Diagnostics;

namespace Trackwright.Engine;

/// <summary>An address opener that launches nothing and keeps what it was asked to open (headless worlds, tests).</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    readonly List<string> _addresses = new();

    public IReadOnlyList<string> Addresses { get { lock (_addresses) return _addresses.ToArray(); } }

    public void Launch(ProcessStartInfo start)
    {
        lock (_addresses) _addresses.Add(start.ArgumentList.Count > 0 ? start.ArgumentList[^1] : start.Arguments);
    }
}
