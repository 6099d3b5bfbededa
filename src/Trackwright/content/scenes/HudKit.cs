using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The race scene's drawing kit: bold labels over a drop shadow, backing plates, panels and buttons, so every
/// page of the race reads the same over a bright sky and a dark road.
/// </summary>
public static class HudKit
{
    public static readonly Vector4 Plate = new(0.05f, 0.07f, 0.12f, 0.62f);
    public static readonly Vector4 PlateEdge = new(1f, 1f, 1f, 0.22f);
    public static readonly Vector4 PanelFace = new(0.05f, 0.07f, 0.13f, 0.9f);
    public static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.75f);
    public static readonly Vector4 Caption = new(1f, 0.82f, 0.2f, 1f);
    public static readonly Vector4 Soft = new(0.78f, 0.82f, 0.9f, 1f);
    static readonly Vector2 ShadowOffset = new(3f, 3f);
    static readonly Vector2 StrokeOffset = new(1.5f, 0f);

    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIFactory.CreateRect(parent, name, anchor, position, size).SceneObject;

    /// <summary>A label over a soft black copy of itself, kept in step by a <see cref="HudLabel"/>.</summary>
    public static Text BigLabel(SceneObject group, string name, string text, int fontSize, Vector4 colour, out SceneObject shadowObject, Vector2 offset = default)
    {
        var shadow = UIFactory.CreateText(group, name + "_Shadow", text, UIFactory.Center, offset + ShadowOffset, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        Fill(shadow.SceneObject, offset + ShadowOffset);
        shadow.color = Shadow;
        shadow.wrap = false;
        var stroke = UIFactory.CreateText(group, name + "_Stroke", text, UIFactory.Center, offset + StrokeOffset, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        Fill(stroke.SceneObject, offset + StrokeOffset);
        stroke.color = colour;
        stroke.wrap = false;
        var label = UIFactory.CreateText(group, name, text, UIFactory.Center, offset, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        Fill(label.SceneObject, offset);
        label.color = colour;
        label.wrap = false;
        var link = label.SceneObject.AddComponent<HudLabel>();
        link.label = label;
        link.shadow = shadow;
        link.stroke = stroke;
        shadowObject = shadow.SceneObject;
        return label;
    }

    /// <summary>A rounded backing plate filling its group.</summary>
    public static SceneObject PlateFor(SceneObject group, Vector4? colour = null, float radius = 14f)
    {
        var plate = UIFactory.CreateImage(group, group.Name + "_Plate", UIFactory.Center, Vector2.Zero, Vector2.Zero, colour ?? Plate, ImageShape.Panel);
        plate.outlineColor = PlateEdge;
        plate.cornerRadius = radius;
        plate.raycastTarget = false;
        Fill(plate.SceneObject, Vector2.Zero);
        return plate.SceneObject;
    }

    /// <summary>A panel on a page: a plate with a gold heading across its top.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string heading)
    {
        var panel = Group(parent, name, anchor, position, size);
        PlateFor(panel, PanelFace, 18f);
        if (heading.Length > 0)
        {
            var title = UIFactory.CreateText(panel, "Txt_Heading", heading, UIFactory.TopCenter, new Vector2(0f, 14f), new Vector2(size.X - 40f, 56f), 44);
            title.color = Caption;
            title.wrap = false;
        }
        return panel;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Vector4 colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UIFactory.CreateText(parent, name, text, anchor, position, size, fontSize, alignment);
        label.color = colour;
        label.wrap = false;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, int fontSize = 28) =>
        UIFactory.CreateButton(parent, name, label, anchor, position, size, onClick, fontSize);

    /// <summary>A dark veil over the whole page, so a panel reads over the frozen race behind it.</summary>
    public static void Shade(SceneObject page, float alpha = 0.55f)
    {
        var shade = UIFactory.CreateImage(page, "Shade", UIFactory.Center, Vector2.Zero, Vector2.Zero, new Vector4(0.02f, 0.03f, 0.06f, alpha));
        shade.raycastTarget = false;
        Fill(shade.SceneObject, Vector2.Zero);
    }

    /// <summary>Links controls left to right for the focus, ends included, as the player reads them.</summary>
    public static void Row(params Selectable[] controls)
    {
        for (int i = 0; i < controls.Length; i++)
        {
            controls[i].navigation = NavigationMode.Explicit;
            controls[i].selectOnLeft = i > 0 ? controls[i - 1] : null;
            controls[i].selectOnRight = i + 1 < controls.Length ? controls[i + 1] : null;
        }
    }

    public static void Fill(SceneObject obj, Vector2 offset)
    {
        var rt = obj.GetComponent<RectTransform>()!;
        rt.Stretch();
        rt.anchoredPosition = offset;
    }

    public static void Pivot(SceneObject obj, Vector2 pivot) => obj.GetComponent<RectTransform>()!.pivot = pivot;

    public static void StretchTall(SceneObject obj)
    {
        var rt = obj.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
    }
}
