namespace Trackwright.Engine;

public enum WaitKind : byte { Frame, Seconds, EndOfFrame, Until }

/// <summary>What a timed sequence waits for before its next step. A struct so waiting never allocates.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Func<bool>? Condition;

    Wait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    public static Wait Frame => new(WaitKind.Frame, 0, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resumes on the first frame the condition holds. Cache the delegate where it is used every frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}
