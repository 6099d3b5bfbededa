using Trackwright.Engine;

namespace Trackwright;

/// <summary>Gives the focus to a page's first control whenever the page is shown, so keys and pads never lose it.</summary>
public sealed class PageFirstSelected : Component
{
    public Selectable? first;

    // The page is switched on before the controls under it: the focus waits until its control is usable.
    bool _pending;

    protected override void OnEnable()
    {
        _pending = true;
        TrySelect();
    }

    protected override void OnFrame()
    {
        if (_pending) TrySelect();
    }

    void TrySelect()
    {
        if (first is null) _pending = false;
        else if (first.isActiveAndEnabled)
        {
            first.Select();
            _pending = false;
        }
    }
}
