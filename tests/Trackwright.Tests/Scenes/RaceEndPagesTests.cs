/*
 * Plays headless races to their end through RaceFlowRig and checks which canvas page is active,
 * what it says and which button has the focus. Each test opens its own rig, waits for the start,
 * forces cars over the line with Finish, then runs time forward. Page 10 is expected right after
 * the finish; about two seconds later page 6 follows in Arcade and page 9 in a time trial.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>The pages at the end of a race on a shipped track: what the congratulation says, and where the focus goes.</summary>
public class RaceEndPagesTests
{
    [Fact]
    public void Two_players_each_get_their_place_in_their_half_and_the_board_takes_the_focus_on_restart()
    {
        using var rig = new RaceFlowRig(players: 2);
        rig.RunUntilStarted();
        rig.Laps.car[1]!.progressDistance = 20f; // player 2 leads at the line
        rig.Host.RunFor(0.3f);
        // The order of the two calls matters: slot 1 finishes first and is expected to win,
        // leaving slot 0 in second place.
        rig.Finish(1);
        rig.Finish(0);
        rig.Host.Frame();
        Assert.Equal("10", rig.PagesShown());
        Assert.Equal(("FINISH!", "2ND PLACE"), Texts(rig, "Grp_Player1"));
        Assert.Equal(("VICTORY!", "1ST PLACE"), Texts(rig, "Grp_Player2"));

        rig.Host.RunFor(2.1f);
        Assert.Equal("6", rig.PagesShown());
        Assert.Equal("Btn_RestartGame", rig.Events.currentSelectedGameObject?.Name);
    }

    [Fact]
    public void A_time_trial_shows_the_time_as_stored_for_the_leaderboard_then_the_name_entry_with_it()
    {
        using var rig = new RaceFlowRig(mode: "TimeTrial");
        rig.RunUntilStarted();
        rig.Host.RunFor(1.234f);
        rig.Finish(0);
        rig.Host.Frame();
        // The default of -1 makes a missing score fail the next assertion. The value is in
        // milliseconds: after 1.234 seconds of racing it must exceed 1000, and dividing by 1000
        // gives the seconds to format.
        int stored = rig.World.Store.GetInt("CurrentScore", -1);
        Assert.True(stored > 1000, "no score stored");
        Assert.Equal(("FINISH!", TimeText.Race(stored / 1000f)), Texts(rig, "Grp_Player1"));
        Assert.False(rig.World.AllObjects.Single(o => o.Name == "Grp_Player2").ActiveSelf);

        rig.Host.RunFor(2.1f);
        Assert.Equal("9", rig.PagesShown());
        Assert.Equal(TimeText.Leaderboard(stored / 1000f), rig.Find<Text>("Txt_Leaderboard_Score").text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_name_entry_and_its_leaderboard_fit_the_window_side_by_side(int width, int height)
    {
        using var rig = new RaceFlowRig(mode: "TimeTrial");
        UISystem.Of(rig.World).HeadlessScreenSize = new Vector2(width, height);
        rig.RunUntilStarted();
        rig.Finish(0);
        rig.Host.RunFor(2.2f);
        Assert.Equal("9", rig.PagesShown());
        var entry = rig.World.Find("Grp_NameEntry")!.GetComponent<RectTransform>()!.ScreenRect;
        var board = rig.World.Find("Grp_Leaderboard")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(entry.X >= 0f && board.XMax <= width, $"the panels run from {entry.X} to {board.XMax} in a window {width} wide");
        Assert.True(entry.XMax <= board.X, "the panels overlap");
    }

    static (string title, string result) Texts(RaceFlowRig rig, string group)
    {
        // Objects already destroyed can still be listed under the same name, so they are filtered
        // out before Single insists on one match.
        var g = rig.World.AllObjects.Single(o => o.Name == group && !o.IsDestroyed);
        var labels = new List<Text>();
        g.GetComponentsInChildren(labels, includeInactive: true);
        return (labels.Single(t => t.SceneObject.Name == "Txt_Title").text, labels.Single(t => t.SceneObject.Name == "Txt_Result").text);
    }
}
