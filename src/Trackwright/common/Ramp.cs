namespace Trackwright;

/// <summary>The one ramp every vehicle, AI and respawn rule is written with.</summary>
public static class Ramp
{
    /// <summary>Moves x toward target by at most d (d ≥ 0); returns target once it is within d.</summary>
    public static float StepToward(float x, float target, float d)
    {
        float gap = target - x;
        if (MathF.Abs(gap) <= d) return target;
        return x + MathF.CopySign(d, gap);
    }
}
