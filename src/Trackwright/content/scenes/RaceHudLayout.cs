using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Keeps the race display in step with the race: lays player 1's lap display out for the screen the race ended
/// up with (at the right edge of a full screen, or at the inner edge of the left half once the split-screen
/// divider is shown, player 2's displays then filling the right half), and keeps every label's shadow and plate
/// with its label. It watches the divider because the race manager decides the split only as the race is set up.
/// </summary>
public sealed class RaceHudLayout : Component
{
    public SceneObject? splitScreenMarker;
    public RectTransform? player1Lap;
    public List<HudLabel> labels = new();

    const float Margin = 24f, Top = 14f;
    int _applied = -1;

    public bool IsSplit => splitScreenMarker is { ActiveSelf: true };

    protected override void OnFirstEnabled() => OnLateFrame();

    protected override void OnLateFrame()
    {
        Apply();
        for (int i = 0; i < labels.Count; i++) labels[i].Sync();
    }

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
