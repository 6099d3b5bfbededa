using System.Numerics;

namespace Trackwright.Engine;

/// <summary>Takes a rectangle's local canvas units to window pixels: pixel = offset + local * scale.</summary>
internal readonly record struct UiMap(Vector2 Offset, Vector2 Scale)
{
    public UiRect Apply(UiRect r) => new(Offset.X + r.X * Scale.X, Offset.Y + r.Y * Scale.Y, r.Width * Scale.X, r.Height * Scale.Y);

    /// <summary>This map followed by a scale of <paramref name="factor"/> about <paramref name="pivot"/> (local units).</summary>
    public UiMap ScaledAbout(Vector2 pivot, Vector2 factor) => new(Offset + (pivot - pivot * factor) * Scale, Scale * factor);
}
