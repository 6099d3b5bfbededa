/*
 * Checks how the menu's pages, focus, stored choices and ad requests hang together, using the real
 * menu scene. Each test builds a MenuRig, whose callback fills the store before the scene opens,
 * since the menu picks its page and marks from stored values at that point. Buttons and keys then
 * go through the rig, which runs a frame after each so the menu can answer, and the tests read the
 * pages, the store or the log. Where a test calls a choice method directly, it checks the result
 * without a further frame.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

public class MenuPagesTests
{
    [Theory]
    [InlineData(1, MenuPages.Track, "Btn_Play")]
    [InlineData(0, MenuPages.Title, "Btn_Play")]
    public void The_menu_opens_on_the_track_page_after_a_race_and_on_the_title_page_otherwise(int onTrack, int page, string focus)
    {
        using var menu = new MenuRig(store => store.SetInt("WeAreOnTrack", onTrack), mediator: true);
        Assert.Equal(page, menu.Pages.CurrentPage);
        // Being the current page number is not enough; the page's own canvas group must be
        // switched on too.
        Assert.True(menu.Pages.List_GroupCanvas[page]!.SceneObject.ActiveSelf);
        Assert.Equal(focus, menu.Focused);
        // Turns the focused object into a page number by finding its parent CanvasGroup in the
        // page list. Without such a group the result is -1, which can match no page, so focus left
        // outside the open page fails.
        Assert.Equal(page, menu.World.FindComponent<EventSystem>()!.currentSelectedGameObject!.GetComponentInParent<CanvasGroup>() is { } g
            ? menu.Pages.List_GroupCanvas.IndexOf(g) : -1);
        // The flag works once: the menu clears it on opening, so the next opening without a race
        // leads to the title page.
        Assert.Equal(0, menu.Store.GetInt("WeAreOnTrack"));
        // Opening the track page because a race came before is no ad placement.
        Assert.False(menu.Logged(Ads.TestMediator.NetworkOf(0)));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Arcade", true)]
    [InlineData("TimeTrial", false)]
    public void The_track_page_shows_the_difficulty_in_arcade_and_the_leaderboard_in_time_trial(string? mode, bool arcade)
    {
        using var menu = new MenuRig(store =>
        {
            // Opens the menu straight on the track page, so no button has to be pressed first.
            store.SetInt("WeAreOnTrack", 1);
            // A null mode leaves the key unset, which must look the same as Arcade.
            if (mode is not null) store.SetString("Which_GameMode", mode);
        });
        var init = menu.World.FindComponent<MainMenuInit>()!;
        Assert.Equal(arcade, init.difficulty_01!.ActiveSelf);
        Assert.Equal(arcade, init.difficulty_02!.ActiveSelf);
        Assert.Equal(!arcade, init.leaderboard!.ActiveSelf);
        Assert.Equal(!arcade, init.leaderboardShadow!.ActiveSelf);
        Assert.Equal("Panel_Leaderboard", init.leaderboard.Name);
    }

    [Fact]
    public void The_players_page_s_next_button_reaches_the_track_page_with_an_ad_request_and_escape_walks_back()
    {
        using var menu = new MenuRig(mediator: true);
        menu.Press("Btn_Play");
        Assert.Equal(MenuPages.Players, menu.Pages.CurrentPage);
        // The network's name in the log is the trace of an ad request. It must be missing on the
        // players page and appear only after Next leads to the track page.
        Assert.False(menu.Logged(Ads.TestMediator.NetworkOf(0)));

        menu.Press("Btn_Next");
        Assert.Equal(MenuPages.Track, menu.Pages.CurrentPage);
        Assert.True(menu.Logged(Ads.TestMediator.NetworkOf(0)));
        Assert.True(menu.Logged("addss cheak"));
        // Straight on without a choice is one player in Arcade.
        Assert.Equal((1, "Arcade"), (menu.Store.GetInt("HowManyPlayers"), menu.Store.GetString("Which_GameMode")));

        menu.Press("Btn_Cars");
        Assert.Equal(MenuPages.Cars, menu.Pages.CurrentPage);
        Assert.Equal("Btn_Race", menu.Focused);
        // Starting from the car page, four presses give track, players, title and title again:
        // Escape on the title page has nowhere further back to go and stays.
        foreach (int expected in new[] { MenuPages.Track, MenuPages.Players, MenuPages.Title, MenuPages.Title })
        {
            menu.Key(KeyCode.Escape);
            Assert.Equal(expected, menu.Pages.CurrentPage);
            // Losing the focus on a page change would leave a keyboard player with nothing to
            // press.
            Assert.NotNull(menu.Focused);
        }
    }

    [Theory]
    [InlineData(null, null, "Btn_Solo", "Btn_Arcade")]
    [InlineData(2, "Arcade", "Btn_Multi", "Btn_Arcade")]
    [InlineData(1, "TimeTrial", "Btn_Solo", "Btn_TimeTrial")]
    public void The_players_page_marks_the_choices_next_will_race_with_even_on_a_first_start(int? players, string? mode, string soloOrMulti, string arcadeOrTrial)
    {
        using var menu = new MenuRig(store =>
        {
            // Null leaves the key unset, so the first case shows the marks of a first start: solo
            // and Arcade.
            if (players is int count) store.SetInt("HowManyPlayers", count);
            if (mode is not null) store.SetString("Which_GameMode", mode);
        });
        menu.Press("Btn_Play");
        var marked = new List<string>();
        // Find returns null for a hidden button, which is skipped. The names are tried with the
        // player count before the mode, so the list comes out in the order the assertion expects,
        // for example Btn_Multi, then Btn_Arcade.
        foreach (var name in new[] { "Btn_Solo", "Btn_Multi", "Btn_Arcade", "Btn_TimeTrial" })
            if (menu.World.Find(name) is { } button && ((Image)button.GetComponent<Button>()!.targetGraphic!).color == MenuLook.Gold)
                marked.Add(name);
        Assert.Equal(new[] { soloOrMulti, arcadeOrTrial }, marked);
    }

    [Fact]
    public void Escape_over_the_ads_check_panel_closes_the_panel_and_stays_on_the_settings_page()
    {
        using var menu = new MenuRig(mediator: true);
        menu.Press("Btn_Settings");
        menu.Press("Btn_AdsCheck");
        Assert.Equal("Btn_Interstitial", menu.Focused);

        // The first Escape is used up by the panel, and focus returns to the button that opened
        // it. Only the second one leaves the settings page.
        menu.Key(KeyCode.Escape);
        Assert.Null(menu.World.Find("Canvas_AdsCheck"));
        Assert.Equal(MenuPages.Settings, menu.Pages.CurrentPage);
        Assert.Equal("Btn_AdsCheck", menu.Focused);

        menu.Key(KeyCode.Escape);
        Assert.Equal(MenuPages.Title, menu.Pages.CurrentPage);
    }

    [Theory]
    [InlineData("Solo", 1)]
    [InlineData("Multi", 2)]
    [InlineData("Duo", 7)]
    public void Choosing_the_player_count_stores_only_solo_or_multi(string choice, int stored)
    {
        // The 7 is neither a valid count nor the default, so it shows whether the call wrote
        // anything: "Duo" leaves 7 in place, while "Solo" replaces it with 1.
        using var menu = new MenuRig(store => store.SetInt("HowManyPlayers", 7));
        var chooses = menu.World.FindComponent<MainMenuManageChooses>()!;
        chooses.Choose_Solo_Or_Multi(choice);
        Assert.Equal(stored, menu.Store.GetInt("HowManyPlayers"));
        // The field takes the raw choice even when the store ignores it, so after "Duo" the two
        // differ.
        Assert.Equal(choice, chooses.b_ModeSoloMulti);
        Assert.True(menu.Logged("time trail game start"));
    }

    [Theory]
    [InlineData("Arcade", "Arcade")]
    [InlineData("TimeTrial", "TimeTrial")]
    [InlineData("Drift", "Before")]
    public void Choosing_the_mode_stores_only_arcade_or_time_trial(string choice, string stored)
    {
        // "Before" marks an untouched value: "Drift" must leave it stored, although b_GameMode
        // still becomes "Drift".
        using var menu = new MenuRig(store => store.SetString("Which_GameMode", "Before"));
        var chooses = menu.World.FindComponent<MainMenuManageChooses>()!;
        chooses.Choose_GameMode(choice);
        Assert.Equal(stored, menu.Store.GetString("Which_GameMode"));
        Assert.Equal(choice, chooses.b_GameMode);
    }

    [Fact]
    public void Two_players_hide_the_time_trial_choice_and_pick_arcade_and_show_player_2_s_car_buttons()
    {
        // Starting from a stored time trial proves that choosing two players rewrites the mode, as
        // Arcade could not be left over.
        using var menu = new MenuRig(store => store.SetString("Which_GameMode", "TimeTrial"));
        menu.Press("Btn_Play");
        menu.Press("Btn_Multi");
        Assert.Equal((2, "Arcade"), (menu.Store.GetInt("HowManyPlayers"), menu.Store.GetString("Which_GameMode")));
        Assert.Null(menu.World.Find("Btn_TimeTrial"));
        var selection = menu.World.FindComponent<TrackSelection>()!;
        Assert.Equal("P2", selection.TextPlayer2!.text);
        // Player 1's card is reached as a sibling of J2, through their common parent.
        Assert.Equal("P1", selection.J2!.Transform.Parent!.Find("J1/Img_Caption/Txt_Slot")!.SceneObject.GetComponent<Text>()!.text);
        Assert.True(selection.Buttons_Choose_Car!.ActiveSelf);

        menu.Press("Btn_Solo");
        Assert.NotNull(menu.World.Find("Btn_TimeTrial"));
        Assert.Equal("CPU", selection.TextPlayer2.text);
        Assert.False(selection.Buttons_Choose_Car.ActiveSelf);
        // Time trial can be pressed only after Solo has brought its button back.
        menu.Press("Btn_TimeTrial");
        // One car against the clock: the CPU cards go.
        Assert.False(selection.J2!.ActiveSelf || selection.J3!.ActiveSelf || selection.J4!.ActiveSelf);
    }
}
