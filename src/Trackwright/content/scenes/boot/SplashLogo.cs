/*
 * Plays the logo's entrance from one running time: OnFrame adds the frame time to _t and derives
 * opacities, positions and the band's width from that total. Ease turns each part's delay and
 * length into progress from 0 to 1. The last ramp ends at 1 second, after which the same final
 * values are written again.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>The splash logo's little show: the flag band unrolls, the title drops in and its speed lines race in behind it.</summary>
public sealed class SplashLogo : Component
{
    public RectTransform? band;
    public Text? title;
    public Text? tagline;
    public readonly List<Image> speedLines = new();

    float _t;

    protected override void OnFrame()
    {
        _t += World.Clock.FrameTime;
        float unroll = Ease(_t / 0.5f);
        // The floor of 0.01 keeps the band from being scaled to zero width on the first frames.
        if (band is not null) band.SceneObject.Transform.LocalScale = new Vector3(MathF.Max(0.01f, unroll), 1f, 1f);
        if (title is not null)
        {
            float drop = Ease((_t - 0.15f) / 0.45f);
            title.color = title.color with { W = drop };
            // Falls from y -60 to its resting -20 as drop goes from 0 to 1.
            title.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -20f - 40f * (1f - drop));
        }
        if (tagline is not null) tagline.color = tagline.color with { W = Ease((_t - 0.6f) / 0.4f) };
        for (int i = 0; i < speedLines.Count; i++)
        {
            var rt = speedLines[i].GetComponent<RectTransform>()!;
            float slide = Ease((_t - 0.25f - 0.08f * i) / 0.5f);
            float x = -470f + 15f * i;
            rt.anchoredPosition = new Vector2(MathX.Lerp(-1100f, x, slide), rt.anchoredPosition.Y);
            speedLines[i].color = speedLines[i].color with { W = slide * (0.9f - 0.2f * i) };
        }
    }

    static float Ease(float x)
    {
        // The clamp holds a part at 0 before its delay is over and at 1 afterwards; halfway, the
        // cubic has already reached 0.875.
        x = Math.Clamp(x, 0f, 1f);
        return 1f - (1f - x) * (1f - x) * (1f - x);
    }
}
