using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Lays player 1's lap display out for the screen the race ended up with: at the right edge of a full screen,
/// or at the inner edge of the left half once the split-screen divider is shown (player 2's displays then fill
/// the right half). It watches the divider because the race manager decides the split only as the race is set up.
/// </summary>
public sealed class RaceHudLayout : Component
{
    public SceneObject? splitScreenMarker;
    public RectTransform? player1Lap;

    const float Margin = 24f, Top = 14f;
    int _applied = -1;

    public bool IsSplit => splitScreenMarker is { ActiveSelf: true };

    protected override void OnFirstEnabled() => Apply();

    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        int split = IsSplit ? 1 : 0;
        if (split == _applied || player1Lap is null) return;
        _applied = split;
        if (split == 1)
        {
            player1Lap.anchorMin = player1Lap.anchorMax = new Vector2(0.5f, 0f);
            player1Lap.pivot = new Vector2(1f, 0f);
            player1Lap.anchoredPosition = new Vector2(-RaceHud.SplitGap, Top);
        }
        else
        {
            player1Lap.anchorMin = player1Lap.anchorMax = player1Lap.pivot = new Vector2(1f, 0f);
            player1Lap.anchoredPosition = new Vector2(-Margin, Top);
        }
    }
}
