using System.Numerics;

namespace Trackwright.Content;

/// <summary>One cross-section of the road: the centre on the surface and the surface's own axes there.</summary>
internal readonly struct TrackSection
{
    public TrackSection(float distance, Vector3 centre, Vector3 forward, Vector3 right, Vector3 up, Vector3 flatRight,
        float halfWidth, float bank, bool gapAfter)
    {
        Distance = distance;
        Centre = centre;
        Forward = forward;
        Right = right;
        Up = up;
        FlatRight = flatRight;
        HalfWidth = halfWidth;
        Bank = bank;
        GapAfter = gapAfter;
    }

    /// <summary>Distance from the circuit's origin along the centre line.</summary>
    public float Distance { get; }

    public Vector3 Centre { get; }

    /// <summary>Unit direction of travel, climbing with the road.</summary>
    public Vector3 Forward { get; }

    /// <summary>Unit vector across the (banked) surface toward the right-hand edge.</summary>
    public Vector3 Right { get; }

    /// <summary>Surface normal.</summary>
    public Vector3 Up { get; }

    /// <summary>Horizontal unit vector to the right of travel.</summary>
    public Vector3 FlatRight { get; }

    public float HalfWidth { get; }

    /// <summary>Banking in degrees; positive lowers the right-hand edge.</summary>
    public float Bank { get; }

    /// <summary>True at a jump's lip: there is no road between this section and the next.</summary>
    public bool GapAfter { get; }

    public Vector3 Surface(float lateral) => Centre + Right * lateral;

    /// <summary>Height of the lower of the two road edges.</summary>
    public float LowEdgeY => Centre.Y - HalfWidth * MathF.Abs(MathF.Sin(Bank * (MathF.PI / 180f)));

    /// <summary>Horizontal half-width of the road as seen from above.</summary>
    public float FlatHalfWidth => HalfWidth * MathF.Cos(Bank * (MathF.PI / 180f));
}
