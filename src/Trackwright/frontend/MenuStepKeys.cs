using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Left and right (arrows, D-pad, left stick: the focus system's horizontal input) step a page's carousel while
/// the page is shown, once per push. The page's controls then move the focus up and down only.
/// </summary>
public sealed class MenuStepKeys : Component
{
    const float Threshold = 0.5f;

    public string horizontalAxis = "Horizontal";
    public Action? onLeft;
    public Action? onRight;

    int _held;

    protected override void OnEnable() => _held = 1; // a push still held from the page before must come back first

    protected override void OnFrame()
    {
        float x = World.Input.GetAxisRaw(horizontalAxis);
        int direction = x > Threshold ? 1 : x < -Threshold ? -1 : 0;
        if (direction == 0) _held = 0;
        else if (_held == 0)
        {
            _held = direction;
            (direction > 0 ? onRight : onLeft)?.Invoke();
        }
    }
}
