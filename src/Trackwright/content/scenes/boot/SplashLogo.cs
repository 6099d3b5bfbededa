using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>The splash logo's little show: the flag band unrolls, the title drops in and a light streak sweeps across it.</summary>
public sealed class SplashLogo : Component
{
    public RectTransform? band;
    public Text? title;
    public Text? tagline;
    public Image? streak;

    float _t;

    protected override void OnFrame()
    {
        _t += World.Clock.FrameTime;
        float unroll = Ease(_t / 0.5f);
        if (band is not null) band.SceneObject.Transform.LocalScale = new Vector3(MathF.Max(0.01f, unroll), 1f, 1f);
        if (title is not null)
        {
            float drop = Ease((_t - 0.15f) / 0.45f);
            title.color = title.color with { W = drop };
            title.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -20f - 40f * (1f - drop));
        }
        if (tagline is not null) tagline.color = tagline.color with { W = Ease((_t - 0.6f) / 0.4f) };
        if (streak is not null)
        {
            float sweep = Math.Clamp((_t - 0.7f) / 0.6f, 0f, 1f);
            streak.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-560f + 1120f * sweep, -20f);
            streak.color = streak.color with { W = sweep is > 0f and < 1f ? 0.35f : 0f };
        }
    }

    static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 1f - (1f - x) * (1f - x) * (1f - x);
    }
}
