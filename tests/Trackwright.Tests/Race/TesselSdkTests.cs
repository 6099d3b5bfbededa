/*
 * Checks that the static TesselSdk.Instance leads to a single persistent mediator, using real
 * scene openings in a headless host. The scene builders hand their components out through captured
 * locals, so the assertions compare the objects themselves. AskOnCreate reads Instance from inside
 * another component's creation, when the mediator may not have run its own.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

public class TesselSdkTests
{
    [Fact]
    public void The_first_mediator_persists_and_a_later_scene_s_copy_removes_itself()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        TesselSdk? first = null, second = null;
        host.World.Scenes.Register("Boot", 0, w => first = new SceneObject(w, "Ads").AddComponent<TesselSdk>());
        host.World.Scenes.Register("Menu", 1, w => second = new SceneObject(w, "Ads").AddComponent<TesselSdk>());
        host.World.OpenSceneNow("Boot");
        Assert.Same(first, TesselSdk.Instance);
        Assert.True(first!.SceneObject.Persistent);

        // LoadScene gets two frames to take effect, whereas the result of OpenSceneNow is asserted
        // at once.
        host.World.LoadScene("Menu");
        host.Frames(2);
        Assert.Same(first, TesselSdk.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(second!.IsDestroyed);
    }

    [Fact]
    public void Instance_finds_a_mediator_whose_creation_has_not_run_yet()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        TesselSdk? seen = null, sdk = null;
        host.World.Scenes.Register("Boot", 0, w =>
        {
            // Seen is assigned after AddComponent returns, so the test relies on OnCreate running
            // later than this builder. The asker is added first so that it asks ahead of the
            // mediator's creation.
            new SceneObject(w, "Asker").AddComponent<AskOnCreate>().Seen = s => seen = s;
            sdk = new SceneObject(w, "Ads").AddComponent<TesselSdk>();
        });
        host.World.OpenSceneNow("Boot");
        Assert.NotNull(sdk);
        Assert.Same(sdk, seen);
        Assert.True(sdk!.SceneObject.Persistent);
    }

    [Fact]
    public void Without_a_mediator_Instance_is_none()
    {
        using var host = new HeadlessHost();
        Assert.Null(TesselSdk.Instance);
    }

    sealed class AskOnCreate : Component
    {
        public Action<TesselSdk?>? Seen;

        protected override void OnCreate() => Seen?.Invoke(TesselSdk.Instance);
    }
}
