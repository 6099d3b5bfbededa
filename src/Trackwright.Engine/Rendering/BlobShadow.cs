using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A soft dark patch on the ground under its object (a car): a radial gradient laid on the ground point
/// below it, turned with the object's heading, fading as the object rises. The ground comes from
/// <see cref="GroundProbe"/> when set (a ray cast down), otherwise from the flat <see cref="GroundHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Width (across the object) and length (along its forward) on the ground.</summary>
    public Vector2 Size = new(0.5f, 0.7f);
    public float Opacity = 0.6f;

    /// <summary>Height above the ground at which the shadow has faded away completely.</summary>
    public float FadeHeight = 2.5f;

    /// <summary>Lift above the ground along its normal, so the patch never fights the road for depth.</summary>
    public float Lift = 0.015f;

    /// <summary>Asked with the object's position: whether ground lies below, where, and which way it faces.</summary>
    public Func<Vector3, (bool hit, Vector3 point, Vector3 normal)>? GroundProbe;

    public float GroundHeight;

    /// <summary>
    /// Where the shadow lies for an object at <paramref name="position"/> turned by <paramref name="rotation"/>;
    /// false when there is no ground below or it has faded out.
    /// </summary>
    public bool TryGetPlacement(Vector3 position, Quaternion rotation, out Vector3 center, out Vector3 normal, out Vector3 forward, out float alpha)
    {
        center = default;
        normal = Vector3.UnitY;
        forward = Vector3.UnitZ;
        alpha = 0;
        Vector3 point;
        if (GroundProbe is not null)
        {
            var (hit, p, n) = GroundProbe(position);
            if (!hit) return false;
            point = p;
            float len = n.Length();
            normal = len > 1e-6f ? n / len : Vector3.UnitY;
        }
        else point = new Vector3(position.X, GroundHeight, position.Z);

        float height = Vector3.Dot(position - point, normal);
        if (height < -0.05f || FadeHeight <= 0) return false;
        alpha = Opacity * Math.Clamp(1f - MathF.Max(height, 0) / FadeHeight, 0f, 1f);
        if (alpha <= 0.003f) return false;

        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        f -= normal * Vector3.Dot(f, normal);
        if (f.LengthSquared() < 1e-8f)
        {
            f = Vector3.Transform(Vector3.UnitY, rotation);
            f -= normal * Vector3.Dot(f, normal);
            if (f.LengthSquared() < 1e-8f) f = Vector3.UnitZ;
        }
        forward = Vector3.Normalize(f);
        center = point + normal * Lift;
        return true;
    }
}
