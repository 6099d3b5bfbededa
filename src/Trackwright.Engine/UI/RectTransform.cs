using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A rectangle laid out inside the rectangle of the nearest parent that has one (or the whole canvas).
/// Units are canvas units, x right and y down. The anchors are fractions of the parent rectangle (0,0 its top
/// left, 1,1 its bottom right); equal anchors pin a point, different ones stretch the rectangle with the
/// parent. <see cref="sizeDelta"/> is the size beyond the anchors' span, <see cref="pivot"/> the point of the
/// rectangle (0,0 top left) placed at <see cref="anchoredPosition"/> from the anchor point. The object's
/// local scale (x, y) scales the rectangle and its children about the pivot. An object without a
/// RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle in window pixels, for the current window size; empty when not under a canvas.</summary>
    public UiRect ScreenRect => UISystem.Of(World).TryLocate(SceneObject, out var pixels, out _) ? pixels : default;

    /// <summary>The rectangle in the canvas units of its root canvas (the reference resolution's units).</summary>
    public UiRect CanvasRect
    {
        get
        {
            if (!UISystem.Of(World).TryLocate(SceneObject, out var pixels, out var canvas)) return default;
            return pixels.Scaled(1f / canvas!.ScaleFactor);
        }
    }

    /// <summary>Width and height in canvas units before any scale.</summary>
    public Vector2 Size => UISystem.Of(World).TryLocalRect(SceneObject, out var local) ? local.Size : sizeDelta;

    /// <summary>Pins the pivot and both anchors to one point of the parent (0..1 each way).</summary>
    public void SetAnchor(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>This rectangle and its pivot point inside a parent rectangle, both in the parent's local units.</summary>
    internal UiRect PlaceIn(UiRect parent, out Vector2 pivotPoint) =>
        Place(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, out pivotPoint);

    internal static UiRect Place(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, out Vector2 pivotPoint)
    {
        var from = parent.Position + anchorMin * parent.Size;
        var to = parent.Position + anchorMax * parent.Size;
        var size = to - from + sizeDelta;
        pivotPoint = from + (to - from) * pivot + position;
        var corner = pivotPoint - pivot * size;
        return new UiRect(corner.X, corner.Y, size.X, size.Y);
    }
}
