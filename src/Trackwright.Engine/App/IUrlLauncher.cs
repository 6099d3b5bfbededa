using System.Diagnostics;

namespace Trackwright.Engine;

/// <summary>Starts the desktop's address opener. Tests swap in one that records instead of launching.</summary>
public interface IUrlLauncher
{
    void Launch(ProcessStartInfo start);
}
