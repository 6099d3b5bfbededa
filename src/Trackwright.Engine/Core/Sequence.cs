namespace Trackwright.Engine;

/// <summary>One running instance of a timed sequence.</summary>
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
