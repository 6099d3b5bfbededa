/*
 * These tests cover scene switching, both at the end of a frame and as a background load.
 * HostWithScenes registers a small menu and a track built in slices, and probes in both record
 * creation and destruction in one journal. Each test opens the menu, asks for another scene, steps
 * frames, and checks which objects can be found.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The builder is lazy: each pull creates one object and yields the share done, so four slices
    /// give 0.25, 0.5, 0.75 and 1. The sleep after a yield runs only when the next slice is pulled.
    /// </summary>
    static IEnumerable<float> SlicedBuilder(World w, string marker, int slices, List<string> journal)
    {
        for (int i = 0; i < slices; i++)
        {
            var o = new SceneObject(w, $"{marker}{i}");
            o.AddComponent(new Probe { Journal = journal, Id = $"{marker}{i}" });
            yield return (i + 1) / (float)slices;
            // Make each slice slow enough that a background load spreads over frames.
            Thread.Sleep(10);
        }
    }

    static HeadlessHost HostWithScenes(List<string> journal)
    {
        var host = TestWorld.Host();
        host.World.Scenes.Register("Menu", 3, w => { new SceneObject(w, "MenuRoot").AddComponent(new Probe { Journal = journal, Id = "menu" }); });
        host.World.Scenes.Register("Track", 4, w => SlicedBuilder(w, "t", 4, journal));
        return host;
    }

    [Fact]
    public void Loading_replaces_the_open_scene_and_keeps_persistent_objects()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal);
        var w = host.World;
        w.OpenSceneNow("Menu");
        Assert.Equal("Menu", w.ActiveScene.Name);
        Assert.Equal(3, w.ActiveScene.BuildIndex);
        var keeper = new SceneObject(w, "Keeper") { Persistent = true };
        // The child is not marked persistent itself. It survives because its parent does.
        _ = new SceneObject(w, "KeeperChild", keeper.Transform);

        w.LoadScene(4);
        Assert.NotNull(w.Find("MenuRoot"));      // the switch happens at the end of the frame
        host.Frame();
        Assert.Equal("Track", w.ActiveScene.Name);
        Assert.Null(w.Find("MenuRoot"));
        Assert.NotNull(w.Find("t3"));
        Assert.NotNull(w.Find("KeeperChild"));
        Assert.Contains("menu.destroyed", journal);
        Assert.Contains("t0.create", journal);
    }

    [Fact]
    public void Background_load_reports_progress_holds_activation_then_finishes()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal);
        var w = host.World;
        w.OpenSceneNow("Menu");
        var op = w.LoadSceneAsync("Track")!;
        // Holding activation lets the track finish building while the menu stays open.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            seen.Add(op.progress);
        }
        // Comparing the list with its sorted self proves that progress never went backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen.Distinct().Count() >= 2, "progress moves in steps while the scene builds");
        // While activation is held, progress stops at 0.9. The rest comes with the switch.
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.Equal("Menu", w.ActiveScene.Name);
        Assert.Null(w.Find("t0"));                          // built but not yet open
        Assert.DoesNotContain("t0.create", journal);

        op.allowSceneActivation = true;
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Track", w.ActiveScene.Name);
        Assert.NotNull(w.Find("t0"));
        Assert.Contains("t0.create", journal);
        // Creation runs as the scene opens. The first-enabled hook is checked only after one more
        // frame.
        host.Frame();
        Assert.Contains("t0.first", journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal);
        host.World.OpenSceneNow("Menu");
        // An unknown name gives null and no operation to wait on, so callers must check the
        // result.
        Assert.Null(host.World.LoadSceneAsync("Nowhere"));
        host.Frame();
        Assert.Equal("Menu", host.World.ActiveScene.Name);
        Assert.True(host.LogLines.Contains("Nowhere"));
    }
}
