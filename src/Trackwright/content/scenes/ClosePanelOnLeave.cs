using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Hides a settings panel laid over a page when that page is left, and shows again what the panel hid, so the
/// page comes back as it first opens.
/// </summary>
public sealed class ClosePanelOnLeave : Component
{
    public CanvasGroup? panel;
    public CanvasGroup? under;

    protected override void OnDisable()
    {
        if (panel is not null) SettingsPage.Hide(panel);
        if (under is not null) under.alpha = 1f;
    }
}
