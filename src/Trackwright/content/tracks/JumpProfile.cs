namespace Trackwright.Content;

/// <summary>
/// The extra elevation a jump lays on the road, as a function of the distance u from its lip
/// (negative before it): an eased kicker up to the lip, a gap, then a straight fall easing out over a sag curve.
/// </summary>
internal readonly struct JumpProfile
{
    readonly float _rampLength, _rampGrade, _ease, _gap, _landingGrade, _straight, _sag;

    JumpProfile(TrackJump jump, float ease, float lipHeight, float straight, float sag)
    {
        _rampLength = jump.RampLength;
        _rampGrade = jump.RampGrade;
        _ease = ease;
        _gap = jump.Gap;
        _landingGrade = jump.LandingGrade;
        _straight = straight;
        _sag = sag;
        LipHeight = lipHeight;
        LandingStartHeight = lipHeight - jump.Drop;
    }

    public float LipHeight { get; }

    public float LandingStartHeight { get; }

    public float RampStart => -_rampLength;

    public float Gap => _gap;

    /// <summary>Distance from the lip to where the landing has blended back into the road.</summary>
    public float LandingEnd => _gap + _straight + _sag;

    public float LandingLength => _straight + _sag;

    public static bool TryCreate(TrackJump jump, out JumpProfile profile, out string? problem)
    {
        // The kicker eases in over at most half its length so its foot is a gentle sag, not a step.
        float ease = MathF.Min(0.5f * jump.RampLength, 1.5f);
        float lip = jump.RampGrade * (jump.RampLength - 0.5f * ease);
        float sag = jump.LandingGrade * jump.SagRadius;
        float straight = (lip - jump.Drop - 0.5f * jump.LandingGrade * sag) / jump.LandingGrade;
        profile = new JumpProfile(jump, ease, lip, MathF.Max(straight, 0), sag);
        if (jump.Drop >= lip)
        {
            problem = "drop must be less than the ramp's height";
            return false;
        }
        if (straight < 0)
        {
            problem = "the landing's sag curve needs more height than the ramp gives: lengthen the ramp, or lower the drop, landing grade or sag radius";
            return false;
        }
        problem = null;
        return true;
    }

    /// <summary>True where the road exists (everywhere but the gap).</summary>
    public bool HasRoad(float u) => u <= 0 || u >= _gap;

    /// <summary>Extra height and its slope at distance u from the lip; zero outside the jump.</summary>
    public (float Height, float Slope) Evaluate(float u)
    {
        if (u <= RampStart || u >= LandingEnd) return (0, 0);
        if (u <= 0)
        {
            float r = u - RampStart;
            if (r < _ease) return (_rampGrade * r * r / (2 * _ease), _rampGrade * r / _ease);
            return (_rampGrade * (r - 0.5f * _ease), _rampGrade);
        }
        if (u < _gap)
        {
            // In the air: a straight line from the lip to the landing, for whatever needs a height there.
            float f = u / _gap;
            return (LipHeight + (LandingStartHeight - LipHeight) * f, (LandingStartHeight - LipHeight) / _gap);
        }
        float l = u - _gap;
        if (l <= _straight) return (LandingStartHeight - _landingGrade * l, -_landingGrade);
        float v = l - _straight;
        float top = LandingStartHeight - _landingGrade * _straight;
        return (top - _landingGrade * v + _landingGrade * v * v / (2 * _sag), -_landingGrade + _landingGrade * v / _sag);
    }
}
