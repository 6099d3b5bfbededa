/*
 * Checks how the world registers, replaces and loads scenes in the background, using the game's
 * real installer on a headless host. A scene asked for with LoadScene is looked at only after
 * frames have run, since the change takes effect while the host steps. The background test instead
 * holds the finished load back through allowSceneActivation and lets it in by hand.
 */
using Trackwright;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void Tracks_follow_the_front_end_scenes_in_catalogue_order()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Install = TrackwrightGame.Install });
        var world = host.World;
        var tracks = TrackwrightGame.Tracks;
        // Build indexes follow this order, so the front-end scenes must come first for
        // FirstTrackIndex plus a track's place to lead to that track.
        Assert.Equal(new[] { BootScene.Name, ConsentScene.Name, SplashScene.Name, MenuScene.Name }.Concat(tracks.Select(t => t.SceneName)), world.Scenes.Names);
        Assert.NotNull(world.LoadSceneAsync(TrackwrightGame.MenuIndex));

        // The last track is the strictest choice: an index that is off by one would give another
        // track or run past the end.
        world.LoadScene(TrackwrightGame.FirstTrackIndex + tracks.Count - 1);
        host.Frame();
        Assert.Equal((tracks[^1].SceneName, TrackwrightGame.FirstTrackIndex + tracks.Count - 1), (world.ActiveScene.Name, world.ActiveScene.BuildIndex));
        Assert.NotNull(world.Find("Game_Manager"));
    }

    [Fact]
    public void A_restarted_race_replaces_the_old_scene_and_leaves_one_of_everything()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        var world = host.World;
        world.Store.SetString("Which_GameMode", "Arcade");
        world.Store.SetInt("HowManyPlayers", 1);
        string scene = TrackwrightGame.Tracks[0].SceneName;
        world.OpenSceneNow(scene);
        host.RunFor(1f);
        // Counted one second into the race and compared with the second race at the same age, so
        // objects left over from the first would show as a surplus.
        int objects = world.ObjectCount;

        world.LoadScene(scene);
        host.RunFor(1f);
        Assert.Equal(scene, world.ActiveScene.Name);
        Assert.Equal(4, world.FindAllWithTag(RaceTags.Car).Count);
        Assert.Single(world.AllObjects, o => o.Name == "Game_Manager" && !o.IsDestroyed);
        Assert.Same(world.Find("Game_Manager")!.GetComponent<Game_Manager>(), Game_Manager.instance);
        Assert.Equal(objects, world.ObjectCount);
    }

    [Fact]
    public void A_background_load_of_a_track_reports_real_progress_and_waits_to_be_let_in()
    {
        // A definition read afresh: its geometry is not cached, so the load does all the work a first visit does.
        string file = Directory.GetFiles(TrackCatalog.DefaultDirectory, "*.json").Order(StringComparer.Ordinal).First();
        TrackDefinition fresh = TrackDefinition.Load(file);
        // A precondition: with the geometry already built the load would have little to do, and
        // the progress checks below would prove nothing.
        Assert.False(TrackGeometryCache.IsBuilt(fresh));

        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = w => TrackwrightGame.Install(w, new[] { fresh }) });
        var world = host.World;
        var op = world.LoadSceneAsync(fresh.SceneName)!;
        // Set before the first frame runs, so that the load cannot enter the scene as soon as it
        // is ready.
        op.allowSceneActivation = false;

        var seen = new List<float>();
        // Stops at 0.9, where a load that is held back waits; the 5000 frames only keep a stuck
        // load from looping for ever.
        for (int frame = 0; frame < 5000 && op.progress < 0.9f; frame++)
        {
            host.Frame();
            seen.Add(op.progress);
            // Nothing of the track may be findable while it is still loading.
            Assert.Null(world.Find("Game_Manager"));
        }
        Assert.Equal(0.9f, op.progress, 4);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], "progress went backwards");
        // Built over many frames, with many steps between nothing and done.
        Assert.True(seen.Distinct().Count(p => p > 0f && p < 0.9f) >= 5, "progress came in " + string.Join(" ", seen.Distinct()));

        // Further frames must change nothing: the load stays at 0.9 and the old scene stays active
        // until it is let in.
        host.Frames(3);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 4);
        Assert.NotEqual(fresh.SceneName, world.ActiveScene.Name);

        op.allowSceneActivation = true;
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(fresh.SceneName, world.ActiveScene.Name);
        Assert.NotNull(world.Find("Game_Manager"));
        Assert.True(TrackGeometryCache.IsBuilt(fresh));
    }
}
