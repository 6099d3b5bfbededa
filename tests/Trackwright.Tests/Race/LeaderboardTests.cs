/*
 * Checks how a player's name is entered, how a result is stored and how the stored records are
 * shown. Rig builds a scene with a LeaderboardSystem and its labels, after letting the test fill
 * the settings store. Records live in one string per track, as four fields each closed by a comma:
 * name, score, a field that may be empty, and the total used for sorting. The board tests also
 * need the menu, which tells the leaderboard which track is selected.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

/// <summary>The name entry and the leaderboard, on a small scene named like a track, with the game's own wheel.</summary>
public class LeaderboardTests
{
    const string Scene = "Track_Test";
    /// <summary>
    /// The store key is the scene name plus a suffix, so a leaderboard belongs to one track.
    /// </summary>
    const string Key = Scene + "_Lead";

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = 0.02f });
        public LeaderboardSystem Lead = null!;
        public Text Name = null!, Score = null!, Track = null!, Positions = null!, Names = null!, Scores = null!, Loops = null!;

        public Rig(Action<SettingsStore>? store = null, bool eventSystem = true, bool withMenu = false)
        {
            // The store is filled before the scene opens because the name field takes its starting
            // text from it.
            store?.Invoke(Host.World.Store);
            // Past the menu's first run, which would seed the leaderboards and select the first track.
            if (withMenu) Host.World.Store.SetInt("LastTableLoaded", 1);
            // The builder fills the fields declared with null! above, so they can be used once the
            // scene has been opened.
            Host.World.Scenes.Register(Scene, 4, w =>
            {
                if (eventSystem) UIFactory.CreateEventSystem(w);
                var obj = new SceneObject(w, "LeaderboardSystem");
                Lead = obj.AddComponent<LeaderboardSystem>();
                Lead.arrChara = RaceNameEntryPage.Characters;
                Lead.OffsetLetter = RaceNameEntryPage.WheelSelection;
                Lead.txt_Center = Enumerable.Range(0, RaceNameEntryPage.WheelLabels).Select(i => Label(w, "Wheel" + i)).ToArray<Text?>();
                Lead.txt_PlayerName = Name = Label(w, "Name");
                Lead.txt_Leaderboard_Score = Score = Label(w, "Score");
                Lead.txt_OnLeaderboard_LCD_Name = Track = Label(w, "Track");
                Lead.txt_OnLeaderboard_Position = Positions = Label(w, "Positions");
                Lead.txt_OnLeaderboard_Name = Names = Label(w, "Names");
                Lead.txt_OnLeaderboard_Score = Scores = Label(w, "Scores");
                Lead.txt_OnLeaderboard_Loop = Loops = Label(w, "Loops");
                if (withMenu)
                {
                    var menu = new SceneObject(w, "ScrollMenu_Manager").AddComponent<MainMenu>();
                    menu.SceneName.AddRange(new[] { "Track_Other", Scene });
                    menu.TableName.AddRange(new[] { "Other Place", "Test Ring" });
                    // Index 1 picks this scene and the title "Test Ring" from the two lists, which
                    // must stay in the same order.
                    menu.CurrentScene = 1;
                }
            });
            // The frame after opening lets the components start, so the wheel and name field are
            // ready when a test gets the rig.
            Host.World.OpenSceneNow(Scene);
            Host.Frame();
        }

        static Text Label(World w, string name) => new SceneObject(w, name).AddComponent<Text>();

        /// <summary>
        /// Reads the labels from first to last, with "_" for an empty one, which is how the wheel
        /// draws the space.
        /// </summary>
        public string Wheel => string.Concat(Lead.txt_Center.Select(t => t!.text.Length == 0 ? "_" : t.text));

        /// <summary>
        /// Undoes the colour markup row by row: "&lt;color=#FFFFFFFF&gt;FAST\n&lt;/color&gt;" gives
        /// "FAST". A row with no text still holds its opening tag, so it survives the split and
        /// gives an empty string.
        /// </summary>
        public static string[] Lines(Text column) =>
            column.text.Split("</color>", StringSplitOptions.RemoveEmptyEntries).Select(l => l.Replace("<color=#FFFFFFFF>", "").TrimEnd('\n')).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_wheel_starts_on_A_and_wraps_both_ways()
    {
        using var rig = new Rig();
        Assert.Equal("ABCDEFGHI", rig.Wheel);
        Assert.Equal("E", rig.Lead.SelectedCharacter());
        rig.Lead.Display_Last_Letter();
        Assert.Equal("_ABCDEFGH", rig.Wheel);
        // With the step above this makes five back from E: D, C, B, A and then the space, which is
        // the last entry before the wheel wraps to A.
        for (int i = 0; i < 4; i++) rig.Lead.Display_Last_Letter();
        Assert.Equal("6789_ABCD", rig.Wheel);
        Assert.Equal("_", rig.Lead.SelectedCharacter().Replace(" ", "_"));
        for (int i = 0; i < 5; i++) rig.Lead.Display_Next_Letter();
        Assert.Equal("ABCDEFGHI", rig.Wheel);
    }

    [Theory]
    [InlineData("-", "E", "E")]          // adding to "-" replaces it
    [InlineData("ABCD", "E", "ABCDE")]
    [InlineData("ABCDE", "E", "ABCDE")]  // a sixth character does nothing
    [InlineData("AB", "_", "AB ")]       // the empty entry is a space
    public void Adding_appends_the_selected_character_up_to_five(string before, string selected, string after)
    {
        using var rig = new Rig();
        // The loop below ends only when the wheel reaches the wanted character, so each selected
        // value must be one that the wheel offers.
        rig.Name.text = before;
        while (rig.Lead.SelectedCharacter().Replace(" ", "_") != selected) rig.Lead.Display_Next_Letter();
        rig.Lead.AddLetter();
        Assert.Equal(after, rig.Name.text);
    }

    [Theory]
    [InlineData("ABC", "AB")]
    [InlineData("A", "-")]
    [InlineData("-", "-")]
    public void Deleting_removes_the_last_character_and_leaves_a_dash_when_none_is_left(string before, string after)
    {
        using var rig = new Rig();
        rig.Name.text = before;
        // The dash stands for an empty name, so deleting from it changes nothing.
        rig.Lead.SupprLetter();
        Assert.Equal(after, rig.Name.text);
    }

    [Fact]
    public void Typing_turns_the_wheel_to_the_character_and_refuses_what_it_does_not_offer()
    {
        using var rig = new Rig();
        // Lower case is accepted and entered as a capital. A refused comma returns false and
        // changes neither the name nor the wheel, which stays on the space, drawn as an empty
        // label.
        Assert.True(rig.Lead.TypeLetter("z"));
        Assert.True(rig.Lead.TypeLetter("7"));
        Assert.True(rig.Lead.TypeLetter(" "));
        Assert.False(rig.Lead.TypeLetter(","));
        Assert.Equal("Z7 ", rig.Name.text);
        Assert.Equal("", rig.Lead.txt_Center[RaceNameEntryPage.WheelSelection]!.text);
        Assert.DoesNotContain(",", string.Concat(RaceNameEntryPage.Characters));
    }

    [Fact]
    public void The_name_field_starts_from_the_last_confirmed_name_or_a_dash()
    {
        // An empty store gives the dash.
        using (var fresh = new Rig()) Assert.Equal("-", fresh.Name.text);
        using var known = new Rig(s => s.SetString("LastTimeTrialPlayer", "ZED"));
        Assert.Equal("ZED", known.Name.text);
    }

    [Fact]
    public void Validate_appends_exactly_one_well_formed_record_and_remembers_the_name()
    {
        using var rig = new Rig(s =>
        {
            s.SetInt("CurrentScore", 83500);
            s.SetString(Key, "OLD,90000,,90000,");
        });
        rig.Name.text = "ABC";
        rig.Lead.Validate();
        var store = rig.Host.World.Store;
        // The old record is kept as it was and the new one is added at the end, with 83500 as both
        // score and total. Sorting is left to the display.
        Assert.Equal("OLD,90000,,90000,ABC,83500,,83500,", store.GetString(Key, ""));
        Assert.Equal("ABC", store.GetString("LastTimeTrialPlayer", ""));

        rig.Lead.InitPlayerScore();
        // 83500 milliseconds are 1 minute, 23 seconds and 500 milliseconds.
        Assert.Equal("01:23:500", rig.Score.text);
    }

    [Fact]
    public void A_comma_never_reaches_the_stored_record()
    {
        using var rig = new Rig(s => s.SetInt("CurrentScore", 1000));
        // The name is written straight to the label, past the wheel's own check. Left in, the
        // comma would split the name into two fields and break the groups of four that TryParse
        // expects.
        rig.Name.text = "A,B";
        rig.Lead.Validate();
        Assert.Equal("AB,1000,,1000,", rig.Host.World.Store.GetString(Key, ""));
        Assert.True(LeaderboardSystem.TryParse(rig.Host.World.Store.GetString(Key, ""), new List<PlayerScoreCompare>(), out _));
    }

    [Fact]
    public void The_track_list_leaderboard_shows_the_selected_track_fastest_first()
    {
        // The slower record is stored first, so the order shown must come from sorting. The "x" in
        // the third field must move with its record to the top row.
        using var rig = new Rig(s => s.SetString(Key, "SLOW,90000,,90000,FAST,83500,x,83500,"), withMenu: true);
        rig.Lead.UpdateLeaderboard();
        Assert.Equal("Test Ring", rig.Track.text);
        Assert.Equal(new[] { "1", "2" }, Rig.Lines(rig.Positions));
        Assert.Equal(new[] { "FAST", "SLOW" }, Rig.Lines(rig.Names));
        Assert.Equal(new[] { "01:23:500", "01:30:000" }, Rig.Lines(rig.Scores));
        Assert.Equal(new[] { "x", "" }, rig.Loops.text.Split("</color>", StringSplitOptions.RemoveEmptyEntries).Select(l => l.Replace("<color=#FFFFFFFF>", "").TrimEnd('\n')).ToArray());
        Assert.StartsWith("<color=#FFFFFFFF>FAST\n</color>", rig.Names.text);
    }

    [Fact]
    public void Sixty_records_show_the_fifty_fastest_numbered_1_to_50()
    {
        // Record Ri has a total of (60 - i) * 1000, so the last stored is the fastest. R59 leads
        // with 1000, R10 takes row 50 with 50000, and R0 to R9 drop off.
        string value = string.Concat(Enumerable.Range(0, 60).Select(i => $"R{i},{(60 - i) * 1000},,{(60 - i) * 1000},"));
        using var rig = new Rig(s => s.SetString(Key, value), withMenu: true);
        rig.Lead.UpdateLeaderboard();
        var positions = Rig.Lines(rig.Positions);
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i.ToString()), positions);
        Assert.Equal("R59", Rig.Lines(rig.Names)[0]);
        Assert.Equal("R10", Rig.Lines(rig.Names)[49]);
    }

    [Fact]
    public void Rows_past_the_first_block_go_to_the_second_block()
    {
        string value = string.Concat(Enumerable.Range(1, 30).Select(i => $"N{i},{i * 1000},,{i * 1000},"));
        using var rig = new Rig(s => s.SetString(Key, value), withMenu: true);
        var second = new SceneObject(rig.Host.World, "Positions2").AddComponent<Text>();
        // With 25 rows to a block, 30 records leave five for the second label, and the numbering
        // runs on from 26 instead of starting again.
        rig.Lead.rowsPerBlock = 25;
        rig.Lead.txt_OnLeaderboard_Position2 = second;
        rig.Lead.UpdateLeaderboard();
        Assert.Equal(25, Rig.Lines(rig.Positions).Length);
        Assert.Equal(Enumerable.Range(26, 5).Select(i => i.ToString()), Rig.Lines(second));
    }

    [Theory]
    [InlineData("A,1000,,1000")]            // the last record is cut short
    [InlineData("A,1000,,1000,B,2000,")]     // fields not in fours
    [InlineData("A,1000,,fast,")]            // a total that is no number
    [InlineData("A,1000,,99999999999,")]     // a total past the integer range
    public void A_malformed_leaderboard_shows_an_empty_board_with_a_clear_log_line(string value)
    {
        // One bad record empties the whole board. In the second case the first four fields are a
        // valid record, yet it is not shown either.
        using var rig = new Rig(s => s.SetString(Key, value), withMenu: true);
        rig.Lead.UpdateLeaderboard();
        Assert.Equal("", rig.Names.text);
        Assert.Equal("", rig.Positions.text);
        Assert.Empty(rig.Lead.Records);
        Assert.True(rig.Host.LogLines.Contains("leaderboard \"" + Key + "\" is malformed"));
    }

    [Fact]
    public void No_stored_leaderboard_shows_an_empty_board_without_complaint()
    {
        using var rig = new Rig(withMenu: true);
        rig.Lead.UpdateLeaderboard();
        Assert.Equal("", rig.Names.text);
        // A missing leaderboard is a normal state, unlike a malformed one, and must not be logged
        // as an error.
        Assert.False(rig.Host.LogLines.Contains("malformed"));
    }

    [Fact]
    public void Without_an_event_system_only_the_log_line_is_written()
    {
        using var rig = new Rig(eventSystem: false);
        Assert.True(rig.Host.LogLines.Contains("Info : An EventSystem is needed"));
        // The wheel is set up even though the event system is missing.
        Assert.Equal("ABCDEFGHI", rig.Wheel);
    }

    [Fact]
    public void Records_sort_by_total_with_an_absent_record_first()
    {
        var a = new PlayerScoreCompare("A", "1", "", 1);
        // The extreme totals catch a comparison done by subtraction: 1 - int.MinValue overflows to
        // a negative number and would put A before C.
        var b = new PlayerScoreCompare("B", "2", "", int.MaxValue);
        var c = new PlayerScoreCompare("C", "3", "", int.MinValue);
        Assert.Equal(1, a.CompareTo(null));
        var list = new List<PlayerScoreCompare> { b, a, c };
        list.Sort();
        Assert.Equal("CAB", string.Concat(list.Select(r => r.name)));
    }
}
