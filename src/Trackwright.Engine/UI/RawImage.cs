namespace Trackwright.Engine;

/// <summary>
/// A decoded picture (a download, a thumbnail) drawn over the rectangle, tinted by the colour. The picture is
/// uploaded to the graphics card the first time it is drawn; without a picture the rectangle is filled with
/// the colour.
/// </summary>
public sealed class RawImage : Graphic
{
    public Picture? texture;

    /// <summary>The part of the picture shown, as fractions of its width and height.</summary>
    public UiRect uvRect = new(0f, 0f, 1f, 1f);

    internal override void Draw(UiPainter painter, UiRect rect, float pixelScale, float alpha)
    {
        var c = TintedColor(alpha);
        if (texture is null) painter.FillRect(rect, c);
        else painter.DrawPicture(texture, rect, uvRect, c);
    }
}
