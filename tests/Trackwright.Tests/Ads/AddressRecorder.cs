using System.Diagnostics;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>An address opener that launches nothing and keeps the addresses it was given.</summary>
sealed class AddressRecorder : IUrlLauncher
{
    readonly List<string> _addresses = new();

    public IReadOnlyList<string> Addresses { get { lock (_addresses) return _addresses.ToArray(); } }

    public void Launch(ProcessStartInfo start)
    {
        lock (_addresses) _addresses.Add(start.ArgumentList[^1]);
    }

    public void Install(World world) => world.AddSystem(new AppServices(world.Log, this, PlatformKind.Linux));
}
