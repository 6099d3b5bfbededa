using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A filled rectangle, optionally rounded or drawn as an outlined panel, or a picture stretched over the
/// rectangle and tinted by the colour.
/// </summary>
public sealed class Image : Graphic
{
    public Picture? sprite;
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units for the rounded and panel shapes.</summary>
    public float cornerRadius = 10f;

    public Vector4 outlineColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>Outline width in canvas units for the panel shape.</summary>
    public float outlineWidth = 2f;

    /// <summary>Fits the picture inside the rectangle without stretching it.</summary>
    public bool preserveAspect;

    /// <summary>Sizes the rectangle to the picture's own width and height (in canvas units).</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    internal override void Draw(UiPainter painter, UiRect rect, float pixelScale, float alpha)
    {
        var c = TintedColor(alpha);
        if (sprite is not null)
        {
            painter.DrawPicture(sprite, preserveAspect ? Fit(rect, sprite) : rect, new UiRect(0, 0, 1, 1), c);
            return;
        }
        switch (shape)
        {
            case ImageShape.Rounded:
                painter.FillRounded(rect, cornerRadius * pixelScale, c);
                break;
            case ImageShape.Panel:
                painter.FillRounded(rect, cornerRadius * pixelScale, c);
                var line = outlineColor;
                line.W *= alpha;
                painter.OutlineRounded(rect, cornerRadius * pixelScale, outlineWidth * pixelScale, line);
                break;
            default:
                painter.FillRect(rect, c);
                break;
        }
    }

    static UiRect Fit(UiRect rect, Picture picture)
    {
        float scale = MathF.Min(rect.Width / picture.Width, rect.Height / picture.Height);
        float w = picture.Width * scale, h = picture.Height * scale;
        return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
