namespace Trackwright.Engine.Tests;

/// <summary>A simulated device and the input state it feeds, stepped one frame at a time.</summary>
internal sealed class InputRig
{
    public SimulatedInputDevice Device { get; } = new();
    public InputState Input { get; } = new();

    public InputRig Frame(float dt = 1f / 60f)
    {
        Input.Poll(Device, dt);
        return this;
    }

    public InputRig Frames(int count, float dt)
    {
        for (int i = 0; i < count; i++) Input.Poll(Device, dt);
        return this;
    }
}
