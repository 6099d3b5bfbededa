using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Escape (or a pad's B) presses a panel's own close control while the panel is up, and the press goes no
/// further: the page under the panel must not take it as its own way back in the same frame.
/// </summary>
public sealed class CancelPresses : Component
{
    public Button? button;
    public string cancelButton = "Cancel";

    protected override void OnFrame()
    {
        if (button is null || !World.Input.GetButtonDown(cancelButton)) return;
        button.Press();
        World.Input.ResetInputAxes();
    }
}
