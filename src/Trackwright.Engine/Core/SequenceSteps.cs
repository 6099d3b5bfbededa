using System.Collections;

namespace Trackwright.Engine;

/// <summary>
/// The steps of a timed sequence written by hand instead of as an iterator, for a sequence a component starts
/// again and again in play (a reflex, a cooldown): one object is kept and rewound at each start, so starting it
/// allocates nothing, where every call of an iterator method makes a new one. <see cref="MoveNext"/> runs to the
/// next wait (setting <see cref="Current"/>, returning true) or to the end (returning false), resuming where
/// <see cref="Phase"/> says. One object runs one instance at a time: starting it again while it runs is an error,
/// so a start takes <c>SequenceSteps.Idle(kept) ?? (kept = new ...)</c>, a second instance getting steps of its own.
/// </summary>
public abstract class SequenceSteps : IEnumerator<Wait>
{
    /// <summary>Where the next step resumes; 0 at a start.</summary>
    protected int Phase;

    public Wait Current { get; protected set; }

    /// <summary>Whether a started instance of these steps has not ended yet.</summary>
    public bool InUse { get; internal set; }
    object IEnumerator.Current => Current;

    public abstract bool MoveNext();

    /// <summary>The kept steps rewound for a new start, or null when there are none or they are still running.</summary>
    public static SequenceSteps? Idle(SequenceSteps? kept) => kept is { InUse: false } ? kept.Restart() : null;

    /// <summary>Rewinds to the first step, for the next start.</summary>
    public SequenceSteps Restart()
    {
        Phase = 0;
        Current = default;
        return this;
    }

    /// <summary>Waits one frame and resumes at <paramref name="phase"/>.</summary>
    protected bool NextFrame(int phase)
    {
        Phase = phase;
        Current = Wait.Frame;
        return true;
    }

    void IEnumerator.Reset() => Restart();

    public void Dispose() { }
}
