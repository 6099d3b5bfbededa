using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Where one display stands on a full screen and where on a split screen (anchor, pivot and offset each).</summary>
public sealed class HudPlacement
{
    public required RectTransform Rect { get; init; }
    public Vector2 SingleAnchor { get; init; }
    public Vector2 SinglePivot { get; init; }
    public Vector2 SinglePosition { get; init; }
    public Vector2 SplitAnchor { get; init; }
    public Vector2 SplitPivot { get; init; }
    public Vector2 SplitPosition { get; init; }

    /// <summary>Shown only on a split screen (player 2's copy of a shared display).</summary>
    public bool SplitOnly { get; init; }

    public void Apply(bool split)
    {
        Rect.anchorMin = Rect.anchorMax = split ? SplitAnchor : SingleAnchor;
        Rect.pivot = split ? SplitPivot : SinglePivot;
        Rect.anchoredPosition = split ? SplitPosition : SinglePosition;
        if (SplitOnly && Rect.SceneObject.ActiveSelf != split) Rect.SceneObject.SetActive(split);
    }
}
