using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Something a canvas draws in its object's rectangle. One graphic an object: put a label on a child of the
/// button it names. A graphic with <see cref="raycastTarget"/> catches the pointer over its rectangle.
/// </summary>
public abstract class Graphic : Component
{
    public Vector4 color = Rgba.White;
    public bool raycastTarget = true;

    /// <summary>The look a control lays over this graphic (its colour tint), white when none.</summary>
    internal Vector4 Tint = Rgba.White;

    /// <summary>Draws into <paramref name="rect"/> (window pixels); <paramref name="pixelScale"/> is pixels per canvas unit.</summary>
    internal abstract void Draw(UiPainter painter, UiRect rect, float pixelScale, float alpha);

    internal Vector4 TintedColor(float alpha)
    {
        var c = color * Tint;
        c.W *= alpha;
        return c;
    }
}
