using Trackwright.Engine;

namespace Trackwright;

/// <summary>Hides a settings panel laid over a page when that page is left, so it is closed when the page comes back.</summary>
public sealed class ClosePanelOnLeave : Component
{
    public CanvasGroup? panel;

    protected override void OnDisable()
    {
        if (panel is not null) SettingsPage.Hide(panel);
    }
}
