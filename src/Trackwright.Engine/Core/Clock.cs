namespace Trackwright.Engine;

/// <summary>The clocks of one world. Inside a physics step <see cref="FrameTime"/> reads the step length.</summary>
public sealed class Clock
{
    /// <summary>Length of the current frame in seconds, or of the physics step while one runs.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Length of the real frame, even inside a physics step.</summary>
    public float RealFrameTime { get; internal set; }

    public float StepLength { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run before the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Longest frame time fed to the simulation; a stall never turns into a jump.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    public float SinceStart { get; internal set; }
    public float LastStepTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long StepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far the simulation has run past the last physics step, as a fraction of a step (for rendering).</summary>
    public float StepBlend { get; internal set; }
}
