using Trackwright.Engine;

namespace Trackwright;

/// <summary>Gives the focus to a page's first control whenever the page is shown, so keys and pads never lose it.</summary>
public sealed class PageFirstSelected : Component
{
    public Selectable? first;

    protected override void OnEnable()
    {
        if (first is not null && first.isActiveAndEnabled) first.Select();
    }
}
