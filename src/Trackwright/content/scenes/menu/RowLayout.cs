/*
 * Re-centres the active children on every late frame in two passes, first measuring the whole row
 * and then placing each child from the left.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Keeps the shown children of an object side by side, centred, with a gap between them.</summary>
public sealed class RowLayout : Component
{
    public float spacing = 20f;

    protected override void OnLateFrame()
    {
        var children = Transform.Children;
        // Starting one gap below zero leaves n - 1 gaps for n children: widths 100 and 200 with
        // spacing 20 total 320, so x starts at -160 and the centres land at -110 and 60.
        float total = -spacing;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf && children[i].SceneObject.GetComponent<RectTransform>() is { } rt) total += rt.sizeDelta.X + spacing;
        float x = -total * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].SceneObject.ActiveSelf || children[i].SceneObject.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchoredPosition = new Vector2(x + rt.sizeDelta.X * 0.5f, rt.anchoredPosition.Y);
            x += rt.sizeDelta.X + spacing;
        }
    }
}
