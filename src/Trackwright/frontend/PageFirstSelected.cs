using Trackwright.Engine;

namespace Trackwright;

/// <summary>Gives the focus to a page's first control whenever the page is shown, so keys and pads never lose it.</summary>
public sealed class PageFirstSelected : Component
{
    public Selectable? first;

    // The page's own components are enabled before its children are marked active, so the control cannot
    // be asked whether it is active yet; a disabled or destroyed one is still passed over.
    protected override void OnEnable()
    {
        if (first is not null && first.enabled && !first.IsDestroyed) first.Select();
    }
}
