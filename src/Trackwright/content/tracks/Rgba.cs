/*
 * Holds a colour as four bytes and converts it to and from hex text; Parse throws where TryParse
 * returns false, and the JSON converter reads through TryParse and writes through ToString.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Trackwright.Content;

/// <summary>An 8-bit colour with alpha, written in track files as "#RRGGBB" or "#RRGGBBAA".</summary>
[JsonConverter(typeof(RgbaJsonConverter))]
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba Parse(string text)
    {
        if (!TryParse(text, out Rgba colour))
            throw new FormatException($"not a colour: \"{text}\" (expected #RRGGBB or #RRGGBBAA)");
        return colour;
    }

    public static bool TryParse(string? text, out Rgba colour)
    {
        colour = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they shift up and gain FF: "#4A4A52" becomes 0x4A4A52FF,
        // opaque and laid out like eight digits.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The colour with its RGB scaled by <paramref name="factor"/> (clamped), alpha kept.</summary>
    public Rgba Scaled(float factor) => new(Scale(R, factor), Scale(G, factor), Scale(B, factor), A);

    /// <summary>
    /// Clamping comes before the cast so bright values saturate instead of wrapping: 200 at 1.5
    /// gives 300, stored as 255.
    /// </summary>
    static byte Scale(byte c, float f) => (byte)Math.Clamp((int)MathF.Round(c * f), 0, 255);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
