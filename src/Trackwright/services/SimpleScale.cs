using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Plays a scale animation on a UI rectangle from two curves over <see cref="tmpTime"/> 0 to 1, then stops.
/// Whoever starts it sets <see cref="startAnimation"/> (and resets <see cref="tmpTime"/> for a fresh run).
/// </summary>
public sealed class SimpleScale : Component
{
    public int speed = 2;
    public ResponseCurve? curveX;
    public ResponseCurve? curveY;
    public float tmpTime;
    public RectTransform? rectTransform;
    public bool startAnimation;

    protected override void OnFrame()
    {
        if (!startAnimation) return;
        tmpTime = Ramp.StepToward(tmpTime, 1f, World.Clock.FrameTime * speed);
        if (rectTransform is not null)
            rectTransform.Transform.LocalScale = new Vector3(curveX?.Evaluate(tmpTime) ?? 1f, curveY?.Evaluate(tmpTime) ?? 1f, 1f);
        if (tmpTime == 1f) startAnimation = false;
    }
}
