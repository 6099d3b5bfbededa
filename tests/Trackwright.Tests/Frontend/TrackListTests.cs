/*
 * Covers the track list of the menu: first-run seeding of leaderboards and locks, stepping through
 * the tracks, their pictures, locked play and loading, the info line and the difficulty button.
 * Most tests prepare the store through MenuRig, then act on MainMenu, which holds the list and the
 * current index, through UIButtons, the rig's presses or keys. The store carries the state between
 * them: the track index, a board per track under its scene name plus "_Lead", and a lock under the
 * same name plus "_Lock". A few tests call the parsing, text and picture helpers directly.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

public class TrackListTests
{
    [Fact]
    public void A_default_leaderboard_is_written_in_the_stored_record_layout()
    {
        var lead = new _LeadName { Names = { "Ann", "Bob" }, Score = { 300, 200 } };
        // Each record is four comma-ended fields: name, score, an empty field and the score again.
        // No names give an empty string.
        Assert.Equal("Ann,300,,300,Bob,200,,200,", MainMenu.DefaultLeaderboard(lead));
        Assert.Equal("", MainMenu.DefaultLeaderboard(new _LeadName()));
    }

    [Fact]
    public void The_first_run_seeds_every_leaderboard_and_the_starting_locks_and_a_later_run_keeps_what_is_stored()
    {
        var tracks = TrackwrightGame.Tracks;
        string folder;
        // The block disposes the first host before the second one opens the same data folder.
        using (var menu = new MenuRig())
        {
            folder = menu.World.DataFolder;
            Assert.True(menu.Logged("Start for the first Time"));
            Assert.Equal(0, menu.Store.GetInt("LastTableLoaded"));
            Assert.Equal(MenuPages.Title, menu.Pages.CurrentPage);
            foreach (var t in tracks)
            {
                // The expected text is built by hand rather than with DefaultLeaderboard, so a
                // change of the stored layout is noticed here.
                string expected = string.Concat(t.Leaderboard.Select(r => r.Name + "," + r.Score + ",," + r.Score + ","));
                Assert.Equal(expected, menu.Store.GetString(t.SceneName + "_Lead"));
                Assert.Equal(t.UnlockedAtStart, MainMenu.IsUnlocked(menu.Store, t.SceneName));
                Assert.True(t.Leaderboard.Count >= 3, t.SceneName + " has too short a default leaderboard");
            }
            Assert.Equal(2, tracks.Count(t => t.UnlockedAtStart));
            // Other tests here look for the first locked track, so at least one must start locked.
            Assert.Equal(2, tracks.Count(t => !t.UnlockedAtStart));
        }

        // A second start on the same store: an added record stays, nothing is seeded again.
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, Install = TrackwrightGame.Install });
        string key = tracks[0].SceneName + "_Lead";
        // Seeding the board again would overwrite it and drop this last record, which the EndsWith
        // check would notice.
        host.World.Store.SetString(key, host.World.Store.GetString(key) + "NEW,1000,,1000,");
        // Index 3 is the last of the four tracks; a non-zero value shows that a later start does
        // not reset it.
        host.World.Store.SetInt("LastTableLoaded", 3);
        host.World.OpenSceneNow(MenuScene.Name);
        host.Frame();
        Assert.False(host.LogLines.Contains("Start for the first Time"));
        Assert.EndsWith("NEW,1000,,1000,", host.World.Store.GetString(key));
        Assert.Equal(3, host.World.Find("ScrollMenu_Manager")!.GetComponent<MainMenu>()!.CurrentScene);
    }

    [Fact]
    public void A_record_set_before_the_menu_first_opened_survives_the_first_run_seeding()
    {
        var tracks = TrackwrightGame.Tracks;
        string key = tracks[1].SceneName + "_Lead";
        // The record is stored before the menu scene opens. Seeding works track by track: a board
        // that already has text is kept, while the other tracks still get their defaults.
        using var menu = new MenuRig(store => store.SetString(key, "EARLY,31000,,31000,"));
        Assert.True(menu.Logged("Start for the first Time"));
        Assert.Equal("EARLY,31000,,31000,", menu.Store.GetString(key));
        Assert.NotEqual("", menu.Store.GetString(tracks[0].SceneName + "_Lead"));
    }

    [Fact]
    public void A_stored_track_index_outside_the_list_falls_back_to_the_first_track()
    {
        // With four tracks the valid indexes are 0 to 3, so 42 must fall back to 0 and leave a log
        // line.
        using var menu = new MenuRig(store => store.SetInt("LastTableLoaded", 42));
        Assert.Equal(0, menu.Table.CurrentScene);
        Assert.True(menu.Logged("Trackwright : the stored track index 42"));
    }

    [Fact]
    public void Stepping_wraps_both_ways_shows_the_neighbours_pictures_and_stores_the_index()
    {
        using var menu = new MenuRig(store => store.SetInt("WeAreOnTrack", 1));
        var table = menu.Table;
        int n = table.SceneName.Count;
        Assert.Equal(4, n);
        void Shows(int i)
        {
            Assert.Equal(i, table.CurrentScene);
            Assert.Equal(i, menu.Store.GetInt("LastTableLoaded"));
            // Adding n before the remainder keeps the index from going negative: with n = 4, i = 0
            // gives 3. On the next picture's side, i = 3 gives 0.
            Assert.Same(table.TableSpriteList[(i - 1 + n) % n], table.S_LastScene!.texture);
            Assert.Same(table.TableSpriteList[i], table.S_CurrentScene!.texture);
            Assert.Same(table.TableSpriteList[(i + 1) % n], table.S_NextScene!.texture);
            Assert.Same(table.TableBackgroundSpriteList[i], table.S_CurrentBackground!.texture);
            Assert.Equal(table.TableName[i], table.TextTableName!.text);
            Assert.Equal(!MainMenu.IsUnlocked(menu.Store, table.SceneName[i]), table.ButtonLock!.ActiveSelf);
            // Play is refused through b_lock, so it must follow the lock picture on every step.
            Assert.Equal(table.ButtonLock.ActiveSelf, menu.Buttons.b_lock);
        }

        // The list starts at 0, so one step back wraps to 3 and one step on wraps to 0 again. The
        // button methods act at once, while the arrow keys need the frames that Key runs.
        menu.Buttons.LastScene();
        Shows(n - 1);
        menu.Buttons.NextScene();
        Shows(0);
        menu.Key(KeyCode.RightArrow);
        Shows(1);
        menu.Key(KeyCode.LeftArrow);
        Shows(0);
        // The background stands at the picture's size, scaled up to cover the page.
        var rect = table.S_CurrentBackground!.GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(TrackPictures.BackgroundWidth, TrackPictures.BackgroundHeight), rect.sizeDelta);
        Assert.Equal(TrackPictures.BackgroundScale.X, table.S_CurrentBackground.SceneObject.Transform.LocalScale.X);
    }

    [Fact]
    public void Every_track_has_its_own_thumbnail_and_background_drawn_from_its_data()
    {
        var tracks = TrackwrightGame.Tracks;
        foreach (var t in tracks)
        {
            var thumb = TrackPictures.Thumbnail(t);
            var colours = new HashSet<int>();
            // Packs red, green and blue into one int and leaves out the alpha byte, four bytes per
            // pixel: 255, 128, 0 becomes 16744448.
            for (int i = 0; i < thumb.Rgba.Length; i += 4) colours.Add(thumb.Rgba[i] << 16 | thumb.Rgba[i + 1] << 8 | thumb.Rgba[i + 2]);
            // Ground, road, kerbs, chequers and their soft edges: far from a blank box.
            Assert.True(colours.Count > 50, t.SceneName + " thumbnail has " + colours.Count + " colours");
            // At least one pixel must keep the exact road colour, not only blends of it at the
            // edges.
            Assert.Contains(t.Palette.Road.R << 16 | t.Palette.Road.G << 8 | t.Palette.Road.B, colours);
        }
        // Arrays compare by reference, so the pixels are turned into strings that Distinct can
        // compare by content.
        Assert.Equal(tracks.Count, tracks.Select(t => Convert.ToBase64String(TrackPictures.Thumbnail(t).Rgba)).Distinct().Count());
        Assert.Equal(tracks.Count, tracks.Select(t => Convert.ToBase64String(TrackPictures.Background(t).Rgba)).Distinct().Count());
    }

    [Fact]
    public void Play_on_a_locked_track_does_nothing_until_it_is_unlocked_then_loads_it_with_the_progress_shown()
    {
        // Definitions read afresh: their geometry is not worked out yet, so the load takes the frames a first visit does.
        using var menu = new MenuRig(store =>
        {
            store.SetInt("WeAreOnTrack", 1);
            store.SetString("Which_GameMode", "Arcade");
            store.SetInt("HowManyPlayers", 1);
        }, tracks: Trackwright.Content.TrackCatalog.LoadAll());
        // The prefetch works out the shown track's geometry in advance, which would take away the
        // loading steps this test wants to watch.
        menu.World.FindComponent<TrackPrefetch>()!.enabled = false;
        var table = menu.Table;
        // The first locked index. The loop below ends because stepping wraps through the whole
        // list.
        int locked = Enumerable.Range(0, table.SceneName.Count).First(i => !table.UnlockOrLock[i]);
        while (table.CurrentScene != locked) menu.Buttons.NextScene();
        menu.Host.Frame();
        Assert.True(menu.Buttons.b_lock);

        menu.Press("Btn_Play");
        // Three more frames give a wrongly started load time to show.
        menu.Host.Frames(3);
        Assert.False(menu.World.IsLoadingScene);
        Assert.Equal(MenuPages.Track, menu.Pages.CurrentPage);

        menu.Press("Btn_Unlock");
        Assert.Equal("Unlocked", menu.Store.GetString(table.SceneName[locked] + "_Lock"));
        Assert.False(table.ButtonLock!.ActiveSelf);
        Assert.True(table.UnlockOrLock[locked]);
        Assert.NotNull(menu.Focused);

        menu.Press("Btn_Play");
        // Play puts the menu back on the title page while the track is still loading.
        Assert.Equal(MenuPages.Title, menu.Pages.CurrentPage);
        var texts = new List<string>();
        var label = menu.Buttons.LoadingText!;
        Assert.True(menu.Host.RunUntil(() =>
        {
            // Keeps a text only when it differs from the last one, so frames without progress add
            // nothing. The label may be destroyed when the scene changes, hence the check before
            // reading it.
            if (label is { IsDestroyed: false } && label.text.Length > 0 && (texts.Count == 0 || texts[^1] != label.text)) texts.Add(label.text);
            return menu.World.ActiveScene.Name == table.SceneName[locked];
        }, 30f));
        // Assert.All passes on an empty list, so the NotEmpty check is needed beside it.
        Assert.All(texts, t => Assert.Matches(@"^Loading \d{1,3}%$", t));
        // How many steps a player sees depends on the machine (and on whether the track's geometry is already
        // worked out), so only the format and the order are fixed.
        Assert.NotEmpty(texts);
        // "Loading " is eight characters long, so the range cuts "Loading 45%" down to "45".
        var numbers = texts.Select(t => int.Parse(t[8..^1])).ToList();
        // A list equal to its sorted self never falls, so progress does not run backwards.
        Assert.Equal(numbers.Order(), numbers);
        Assert.NotNull(menu.World.Find("Game_Manager"));
    }

    [Fact]
    public void The_shown_track_s_geometry_is_worked_out_while_the_player_chooses()
    {
        // Shared definitions may already have their geometry from another test, so only fresh ones
        // can show who worked it out.
        var fresh = Trackwright.Content.TrackCatalog.LoadAll();
        using var menu = new MenuRig(store => store.SetInt("WeAreOnTrack", 1), tracks: fresh);
        menu.Buttons.NextScene();
        menu.Host.Frame();
        // The work may finish after the frame that starts it, so the test waits up to ten seconds
        // instead of checking once.
        Assert.True(SpinWait.SpinUntil(() => TrackGeometryCache.IsBuilt(fresh[1]), TimeSpan.FromSeconds(10)));
        // Only tracks that have been shown are worked out; index 2 was not reached.
        Assert.False(TrackGeometryCache.IsBuilt(fresh[2]));
    }

    [Fact]
    public void Without_a_lock_object_every_track_can_be_played()
    {
        using var menu = new MenuRig(store => store.SetInt("WeAreOnTrack", 1));
        var table = menu.Table;
        int locked = Enumerable.Range(0, table.SceneName.Count).First(i => !table.UnlockOrLock[i]);
        while (table.CurrentScene != locked) menu.Buttons.NextScene();
        // Taking the lock object away on a locked track must clear b_lock when Play is pressed, so
        // the load starts.
        table.ButtonLock = null;
        menu.Buttons.LoadASceneWhenPlayIsPressed_MainMenu();
        menu.Host.Frame();
        Assert.True(menu.World.IsLoadingScene);
        Assert.False(menu.Buttons.b_lock);
    }

    /// <summary>
    /// A record whose total is not a number is skipped without spoiling the next one, and a record
    /// cut short before its fourth field does not count. With nothing readable the result is null.
    /// </summary>
    [Theory]
    [InlineData("Ann,90000,,90000,Bob,83500,,83500,", 83500)]
    [InlineData("", null)]
    [InlineData("Ann,x,,x,Bob,83500,,83500,", 83500)]
    [InlineData("Ann,300,", null)]
    public void The_info_line_s_record_is_the_smallest_readable_total(string board, int? best) =>
        Assert.Equal(best, TrackInfoLabel.BestMilliseconds(board));

    [Fact]
    public void The_info_line_shows_the_shown_track_s_laps_and_record()
    {
        using var menu = new MenuRig(store => store.SetInt("WeAreOnTrack", 1));
        var info = menu.World.FindComponent<TrackInfoLabel>()!;
        var track = TrackwrightGame.Tracks[1];
        menu.Buttons.NextScene();
        menu.Host.Frame();
        int best = track.Leaderboard.Min(r => r.Score);
        // Scores are stored in milliseconds and the time text takes seconds, hence the division.
        Assert.Equal(track.LapCount + " LAPS   -   RECORD " + TimeText.Leaderboard(best / 1000f), info.label!.text);
        // No step of the list follows, so the label must notice the changed store by itself within
        // a frame. An empty board drops the record part.
        menu.Store.SetString(track.SceneName + "_Lead", "");
        menu.Host.Frame();
        Assert.Equal(track.LapCount + " LAPS", info.label.text);
    }

    /// <summary>
    /// 0.999 gives 100, so the value is rounded rather than cut off. Values below 0 or above 1 stop
    /// at 0% and 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading 0%")]
    [InlineData(0.45f, "Loading 45%")]
    [InlineData(0.999f, "Loading 100%")]
    [InlineData(1.3f, "Loading 100%")]
    [InlineData(-0.2f, "Loading 0%")]
    public void The_loading_text_is_a_whole_percentage_clamped_to_the_bar(float progress, string text) =>
        Assert.Equal(text, UIButtons.LoadingLabel(progress));

    [Fact]
    public void The_difficulty_button_cycles_easy_medium_expert_from_a_fresh_store()
    {
        using var menu = new MenuRig(store => store.SetInt("WeAreOnTrack", 1));
        var label = menu.Buttons.TextDifficulty!;
        Assert.Equal("Easy", label.text);
        var seen = new List<(string, int)>();
        // The label already reads Easy, but the first press on a fresh store stores 0 and shows
        // Easy again; the fourth press wraps from Expert.
        for (int i = 0; i < 4; i++)
        {
            menu.Press("Btn_Difficulty");
            seen.Add((label.text, menu.Store.GetInt("DifficultyChoise")));
        }
        Assert.Equal(new[] { ("Easy", 0), ("Medium", 1), ("Expert", 2), ("Easy", 0) }, seen);
    }

    [Fact]
    public void Stepping_in_time_trial_refreshes_the_leaderboard_to_the_shown_track()
    {
        using var menu = new MenuRig(store =>
        {
            store.SetInt("WeAreOnTrack", 1);
            store.SetString("Which_GameMode", "TimeTrial");
        });
        var lead = menu.World.Find("LeaderboardSystem")!.GetComponent<LeaderboardSystem>()!;
        menu.Host.Frame();
        var tracks = TrackwrightGame.Tracks;
        // The lowest score is the best time, so its name must stand in the first name column.
        Assert.Contains(tracks[0].Leaderboard.MinBy(r => r.Score)!.Name, lead.txt_OnLeaderboard_Name!.text);
        menu.Key(KeyCode.RightArrow);
        Assert.Contains(tracks[1].Leaderboard.MinBy(r => r.Score)!.Name, lead.txt_OnLeaderboard_Name.text);
        // The old track's best name must be gone, which shows that the text was replaced and not
        // added to.
        Assert.DoesNotContain(tracks[0].Leaderboard.MinBy(r => r.Score)!.Name, lead.txt_OnLeaderboard_Name.text);
    }
}
