namespace Trackwright.Content;

/// <summary>
/// A kicker ramp, a gap with no road and a downhill landing, laid on top of the centre line's own elevation.
/// The landing falls away at <see cref="LandingGrade"/> and eases back onto the road over a sag curve.
/// </summary>
public sealed class TrackJump
{
    /// <summary>Where the ramp's lip stands, as a control-point index plus fraction.</summary>
    public float At { get; init; }

    /// <summary>Length of the ramp before the lip, including its easing-in curve.</summary>
    public float RampLength { get; init; } = 5f;

    /// <summary>Climb of the ramp at the lip (rise over run).</summary>
    public float RampGrade { get; init; } = 0.14f;

    /// <summary>Length of the gap with no road between the lip and the landing.</summary>
    public float Gap { get; init; } = 0.3f;

    /// <summary>How far the landing starts below the lip.</summary>
    public float Drop { get; init; } = 0.12f;

    /// <summary>Fall of the landing (drop over run) before it eases out.</summary>
    public float LandingGrade { get; init; } = 0.42f;

    /// <summary>Radius of the sag curve at the foot of the landing.</summary>
    public float SagRadius { get; init; } = 4.5f;
}
