using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Widens a chase camera's view when it is given half the screen: a half-width view at the full-screen angle
/// would show little more than the car and the walls beside it.
/// </summary>
public sealed class ChaseLens : Component
{
    public float fullScreenFieldOfView = 64f;
    public float splitScreenFieldOfView = 74f;

    Camera? _camera;

    protected override void OnFirstEnabled() => _camera = GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        if (_camera is null) return;
        _camera.FieldOfView = _camera.rect.Width < 0.75f ? splitScreenFieldOfView : fullScreenFieldOfView;
    }
}
