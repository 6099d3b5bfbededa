using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// How a mesh's surface looks: a colour, an optional texture with an offset and tiling, lit by the sun or
/// not, vertex colours on or off. Share one material between renderers and a change shows on all of them.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Vector4 color, TextureData? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; } = "";
    public Vector4 Color { get; set; } = Vector4.One;
    public TextureData? Texture { get; set; }

    /// <summary>Added to the texture coordinates; grows without bound when scrolled, the texture repeats.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Texture repeats across the surface's 0..1 coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Full brightness whatever the sun does: signs, lamps, effects.</summary>
    public bool Unlit { get; set; }

    /// <summary>Multiplies the colour by the mesh's vertex colours (on by default: merged scenery carries its colours that way).</summary>
    public bool UseVertexColors { get; set; } = true;

    /// <summary>Drawn after the solid geometry, far to near, without writing depth. Implied by an alpha below 1.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides of each triangle are drawn (thin signs, flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Not dimmed by distance fog (the sky-line, effects that should stay crisp).</summary>
    public bool IgnoreFog { get; set; }

    internal bool IsTransparent => Transparent || Color.W < 0.999f;

    static int s_ids;

    /// <summary>Groups draws with the same material so the renderer can instance them.</summary>
    internal readonly int RenderId = Interlocked.Increment(ref s_ids);

    public static Material Lit(Vector4 color) => new(color);

    public static Material UnlitColor(Vector4 color) => new(color) { Unlit = true };
}
