namespace Trackwright.Engine.Tests;

/// <summary>A quick tap reaches a component that polls held keys in its physics step, however the frames fall.</summary>
public class TapInPhysicsTests
{
    sealed class StepReader : Component
    {
        public int SeenInSteps;

        protected internal override void OnPhysicsStep()
        {
            if (World.Input.GetKey(KeyCode.H)) SeenInSteps++;
        }
    }

    [Theory]
    [InlineData(1f / 200f)]  // several frames to a step: the tap lands in a frame that runs none
    [InlineData(1f / 50f)]   // one step a frame
    [InlineData(1f / 20f)]   // several steps a frame
    public void A_key_tapped_inside_one_frame_is_seen_by_the_next_physics_step(float frameTime)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime });
        var reader = new SceneObject(host.World, "Reader").AddComponent<StepReader>();
        host.RunFor(0.3f);
        int before = reader.SeenInSteps;
        host.Input.Tap(KeyCode.H);
        host.RunFor(0.3f);
        Assert.Equal(0, before);
        Assert.InRange(reader.SeenInSteps, 1, 3);
    }
}
