namespace Trackwright.Engine;

/// <summary>
/// One running instance of a timed sequence. The record of an ended sequence is reused by a later start, so
/// read <see cref="IsRunning"/> only while the instance may still run; <see cref="Component.IsSequenceRunning"/>
/// answers by name at any time.
/// </summary>
public sealed class Sequence
{
    internal Component Owner = null!;
    internal IEnumerator<Wait> Steps = null!;
    internal Wait Current;
    internal float ResumeAt;
    internal long LastStepFrame;
    internal bool Stopped;

    public string Name { get; internal set; } = "";
    public bool IsRunning => !Stopped;
}
