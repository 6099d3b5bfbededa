namespace Trackwright.Engine;

/// <summary>
/// An engine service that takes part in the frame (physics, audio, UI, rendering). Systems run in the order
/// they were added; each phase is optional.
/// </summary>
public interface IWorldSystem
{
    /// <summary>After input is polled, before any physics step.</summary>
    void BeginFrame() { }

    /// <summary>After the components' physics-step hooks: advance the simulation by h and deliver its events.</summary>
    void PhysicsStep(float h) { }

    /// <summary>After the late frame hooks, before drawing.</summary>
    void LateFrame() { }

    /// <summary>Draws the world, if this system draws.</summary>
    void Render() { }

    /// <summary>After deferred destroys at the end of the frame.</summary>
    void EndFrame() { }
}
