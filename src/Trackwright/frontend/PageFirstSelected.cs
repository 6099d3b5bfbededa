using Trackwright.Engine;

namespace Trackwright;

/// <summary>Gives the focus to a page's first control whenever the page is shown, so keys and pads never lose it.</summary>
public sealed class PageFirstSelected : Component
{
    public Selectable? first;

    bool _pending;

    // A page object enables before its children, so the control may not be up yet: then it gets the focus
    // on the page's first frame instead.
    protected override void OnEnable() => _pending = !TrySelect();

    protected override void OnFrame()
    {
        if (_pending) _pending = !TrySelect();
    }

    bool TrySelect()
    {
        if (first is null || !first.isActiveAndEnabled) return false;
        first.Select();
        return true;
    }
}
