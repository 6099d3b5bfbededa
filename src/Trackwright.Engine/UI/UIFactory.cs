/*
 * Builds small object trees for canvases, text, pictures and controls, so that scene code gets one
 * wired-up component back. The single-part makers go through CreateRect or CreateStretch, which
 * hang a new object under the parent and give it a RectTransform before anything else is added.
 * The composite makers (button, toggle, slider) stack those parts, put the control on the
 * outermost image and hand it references to its inner graphics. Initial values go in last and
 * without telling listeners, since the controls can only show a value on parts they already know.
 * No state is kept between calls.
 */
using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Ready-made user interface objects for scene builders and tests. Positions are in canvas units from an
/// anchor point of the parent (0,0 its top left, 1,1 its bottom right; the new rectangle's pivot is the same
/// point), y down.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Offsets grow right and down from these points, so BottomRight with position (-10, -10)
    /// leaves a 10 unit margin to the parent's right and bottom edges.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// Red, green, blue and alpha from 0 to 1; the panel's 0.88 lets a little of what lies behind
    /// it show through.
    /// </summary>
    public static readonly Vector4 ButtonFace = new(0.92f, 0.94f, 0.98f, 1f);
    public static readonly Vector4 ButtonLabel = new(0.08f, 0.1f, 0.16f, 1f);
    public static readonly Vector4 PanelColor = new(0.06f, 0.08f, 0.14f, 0.88f);

    /// <summary>A root object with a canvas over the whole window.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder = 0)
    {
        // The object gets no parent. While this is the root canvas, UISystem gives it the whole
        // screen and does not place it by its own RectTransform.
        var obj = new SceneObject(world, name);
        obj.AddComponent<RectTransform>().Stretch();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>The scene's focus owner, on an object named "EventSystem" as the game's components look for it.</summary>
    public static EventSystem CreateEventSystem(World world, string name = "EventSystem") =>
        new SceneObject(world, name).AddComponent<EventSystem>();

    public static RectTransform CreateRect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The new object joins the parent's world as well as its transform, so the layout reaches
        // it when it walks the parent's children.
        var obj = new SceneObject(parent.World, name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchor(anchor, position, size);
        return rt;
    }

    public static RectTransform CreateStretch(SceneObject parent, string name, float inset = 0f)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.Stretch(inset);
        return rt;
    }

    /// <summary>A page: an object filling its parent, with the canvas group a page manager switches.</summary>
    public static CanvasGroup CreatePage(SceneObject parent, string name) =>
        CreateStretch(parent, name).SceneObject.AddComponent<CanvasGroup>();

    public static Image CreateImage(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, ImageShape shape = ImageShape.Rectangle)
    {
        var image = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        return image;
    }

    public static RawImage CreateRawImage(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Picture? picture = null)
    {
        var raw = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<RawImage>();
        raw.texture = picture;
        return raw;
    }

    public static Text CreateText(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // A Text turns its raycastTarget off when made, so the label lets presses through to what
        // lies under it unless the caller turns it on.
        var label = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label on a child named "Text".</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, int fontSize = 26)
    {
        // Face and button share one object, so a press that hits the face finds the button without
        // climbing.
        var face = CreateImage(parent, name, anchor, position, size, ButtonFace, ImageShape.Rounded);
        var button = face.SceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        var text = CreateText(face.SceneObject, "Text", label, Center, Vector2.Zero, size, fontSize);
        // Stretch ties the label to the face with an inset of 6, in place of the fixed size it was
        // created with, so long labels stay clear of the rounded edge.
        text.GetComponent<RectTransform>()!.Stretch(6f);
        text.color = ButtonLabel;
        if (onClick is not null) button.onClick.Add(onClick);
        return button;
    }

    /// <summary>A toggle row: a box with a check mark on the left, the label to its right.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, bool isOn, int fontSize = 24)
    {
        // Nearly transparent, but hit testing looks at group alpha and not at a graphic's colour,
        // so the whole row, label area included, takes the click.
        var row = CreateImage(parent, name, anchor, position, size, new Vector4(1f, 1f, 1f, 0.08f), ImageShape.Rounded);
        var toggle = row.SceneObject.AddComponent<Toggle>();
        // Leaves 4 units above and below the box. A 300 by 40 row gets a box of 32 from x 4 to 36,
        // and a label from x 48 that is 248 wide and ends 4 short of the right edge. The row has
        // to be taller than 8 units for the box to have a size.
        float box = size.Y - 8f;
        var background = CreateImage(row.SceneObject, "Background", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(box, box), ButtonFace, ImageShape.Rounded);
        background.cornerRadius = 6f;
        var check = CreateImage(background.SceneObject, "Checkmark", Center, Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f), new Vector4(0.15f, 0.55f, 0.25f, 1f), ImageShape.Rounded);
        check.cornerRadius = 4f;
        check.raycastTarget = false;
        var text = CreateText(row.SceneObject, "Label", label, new Vector2(0f, 0.5f), new Vector2(box + 16f, 0f), new Vector2(size.X - box - 20f, size.Y), fontSize, TextAnchor.MiddleLeft);
        text.color = Rgba.White;
        toggle.targetGraphic = background;
        toggle.graphic = check;
        // Has to follow the graphic assignment, as this call shows or hides the check mark. The
        // isOn setter would not do: it returns early when the value is unchanged, so a toggle
        // created off would keep its mark visible.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A slider: a rounded track with a fill on a child named "Fill" and a handle on "Handle".</summary>
    public static Slider CreateSlider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float minValue = 0f, float maxValue = 1f, float value = 0f)
    {
        var track = CreateImage(parent, name, anchor, position, size, new Vector4(0.25f, 0.28f, 0.36f, 1f), ImageShape.Rounded);
        // Half the height as radius gives the track fully round ends.
        track.cornerRadius = size.Y * 0.5f;
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = CreateImage(track.SceneObject, "Fill", TopLeft, Vector2.Zero, Vector2.Zero, new Vector4(0.3f, 0.65f, 1f, 1f), ImageShape.Rounded);
        fill.cornerRadius = size.Y * 0.5f;
        fill.raycastTarget = false;
        var fillRect = fill.GetComponent<RectTransform>()!;
        // The fill has no size of its own: its anchors span the track's full height and start at
        // zero width. Slider.SyncVisuals then moves anchorMax.X to the normalized value, so 0.25
        // fills a quarter of the track.
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = new Vector2(0f, 1f);
        fillRect.pivot = Vector2.Zero;
        fillRect.sizeDelta = Vector2.Zero;
        // The knob stands out above and below the track: a height of 20 gives a knob of 32, and
        // half of that as radius makes it a circle.
        float knob = size.Y * 1.6f;
        var handle = CreateImage(track.SceneObject, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knob, knob), ButtonFace, ImageShape.Rounded);
        handle.cornerRadius = knob * 0.5f;
        handle.raycastTarget = false;
        var handleRect = handle.GetComponent<RectTransform>()!;
        // CreateRect used the anchor (0, 0.5) as pivot too, which would put the knob's left edge
        // at the value; the centre pivot puts its middle there.
        handleRect.pivot = new Vector2(0.5f, 0.5f);
        slider.targetGraphic = handle;
        slider.fillRect = fillRect;
        slider.handleRect = handleRect;
        // The range must be set before the value, because the slider clamps a new value to the
        // range it has at that moment.
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.SetValueWithoutNotify(value);
        // Needed although the call above can sync as well: it returns early when the value equals
        // the stored 0. With a range of -1 to 1 and value 0, this is the call that moves the
        // handle to the middle.
        slider.SyncVisuals();
        return slider;
    }
}
