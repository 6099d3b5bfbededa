/*
 * These tests check how frame time becomes fixed physics steps. The host advances by a set time
 * per frame, while a StepReader records the clock's FrameTime in each physics and frame hook. The
 * list sizes then give the step counts, and the values show which time each hook saw.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

public class ClockTests
{
    sealed class StepReader : Component
    {
        public readonly List<float> StepTimes = new();
        public readonly List<float> FrameTimes = new();
        protected internal override void OnPhysicsStep() => StepTimes.Add(World.Clock.FrameTime);
        protected internal override void OnFrame() => FrameTimes.Add(World.Clock.FrameTime);
    }

    [Theory]
    [InlineData(0.01f, 10, 5)]     // 100 Hz display: a step every other frame
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 10, 25)]    // slow frames catch up with several steps
    public void Physics_steps_come_from_an_accumulator(float dt, int frames, int expectedSteps)
    {
        // The expected steps are total time over 0.02: ten frames of 0.05 s make 0.5 s, so 25
        // steps.
        using var host = TestWorld.Host(dt);
        var r = new SceneObject(host.World, "r").AddComponent(new StepReader());
        host.Frames(frames);
        Assert.Equal(expectedSteps, r.StepTimes.Count);
        // Inside a physics step FrameTime reads as the step length, whatever the display rate.
        Assert.All(r.StepTimes, t => Assert.Equal(0.02f, t));
        Assert.All(r.FrameTimes, t => Assert.Equal(dt, t, 5));
    }

    [Fact]
    public void A_long_stall_is_clamped_and_its_backlog_dropped()
    {
        using var host = TestWorld.Host(2f);
        var r = new SceneObject(host.World, "r").AddComponent(new StepReader());
        host.Frame();
        Assert.Equal(host.World.Clock.MaxStepsPerFrame, r.StepTimes.Count);
        Assert.Equal(host.World.Clock.MaxFrameTime, r.FrameTimes[0]);
        // Only 0.25 s of the 2 s frame counts towards game time.
        Assert.Equal(0.25f, host.World.Clock.SinceStart, 5);
    }
}
