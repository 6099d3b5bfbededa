using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>Switches the race's developer overlay on as soon as the race scene has one (shot --overlay).</summary>
sealed class OverlaySwitch(World world) : IWorldSystem
{
    bool _done;

    public void LateFrame()
    {
        if (_done || world.FindComponent<DeveloperOverlay>() is not { } overlay) return;
        overlay.Toggle();
        _done = true;
    }
}
