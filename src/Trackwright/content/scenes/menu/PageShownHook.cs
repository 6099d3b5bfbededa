using Trackwright.Engine;

namespace Trackwright;

/// <summary>Runs a page builder's refresh each time the page is shown.</summary>
public sealed class PageShownHook : Component
{
    public Action? onShown;

    protected override void OnEnable() => onShown?.Invoke();
}
