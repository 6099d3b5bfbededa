/*
 * Plays whole races in a RaceFlowRig and presses menu keys at chosen moments, then reads back the
 * shown pages, the focus and the pause state. PagesShown gives page numbers as text: 0 is the
 * pause menu, 5 the race display, 6 the results, 9 the name entry and 10 the congratulation.
 * Gamepad buttons go through Push, which needs a rig built with pads. Tests that change a binding
 * write it to the world's store first and then have it read again, since the store alone changes
 * nothing in a running race.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>The menu keys of a race: each player's pause and validate gamepad buttons, "P" and Escape.</summary>
public class MenuKeysTests
{
    /// <summary>
    /// One frame with the key down and one with it up, so a second Push of the same key counts as a
    /// new press and anything that wrongly reacted to the release would show as well.
    /// </summary>
    static void Push(RaceFlowRig rig, KeyCode key)
    {
        rig.Host.Input.Press(key);
        rig.Host.Frame();
        rig.Host.Input.Release(key);
        rig.Host.Frame();
    }

    [Theory]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Joystick1Button9)]
    [InlineData(KeyCode.Joystick2Button9)]
    public void The_pause_key_opens_the_menu_over_a_paused_race_and_closes_it_again(KeyCode key)
    {
        using var rig = new RaceFlowRig(pads: true);
        // The race must be under way first: during the countdown a pause shows "0,5" rather than
        // "0".
        rig.RunUntilStarted();
        Push(rig, key);
        Assert.Equal("0", rig.PagesShown());
        Assert.True(rig.Pause.IsPaused && rig.Car(0).b_Pause);
        Assert.Equal("Btn_Resume", rig.Events.currentSelectedGameObject?.Name);

        // The same key closes the menu, so both the pause and the car's own b_Pause flag must be
        // cleared again.
        Push(rig, key);
        Assert.Equal("5", rig.PagesShown());
        Assert.False(rig.Pause.IsPaused || rig.Car(0).b_Pause);
    }

    [Fact]
    public void The_on_screen_pause_button_and_the_resume_control_work_with_the_mouse()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        // Press acts on the button directly, without any simulated pointer; the frame after it
        // lets the page change show.
        rig.Find<Button>("Btn_Pause").Press();
        rig.Host.Frame();
        Assert.Equal("0", rig.PagesShown());
        Assert.True(rig.Pause.IsPaused);
        rig.Find<Button>("Btn_Resume").Press();
        rig.Host.Frame();
        Assert.Equal("5", rig.PagesShown());
        Assert.False(rig.Pause.IsPaused);
    }

    [Fact]
    public void P_does_nothing_while_an_ordinary_control_has_the_focus_but_works_from_a_pause_button()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        var other = UIFactory.CreateButton(rig.World.Find("Canvas_MainMenu")!, "Btn_Other", "Other", UIFactory.Center, default, new(100, 40));
        // The focus decides whether P counts. With Btn_Other selected the key is ignored, and
        // moving the focus to Btn_Pause is the only change before it works.
        rig.Events.SetSelectedGameObject(other.SceneObject);
        rig.Tap(KeyCode.P);
        Assert.False(rig.Pause.IsPaused);
        rig.Events.SetSelectedGameObject(rig.World.Find("Btn_Pause"));
        rig.Tap(KeyCode.P);
        Assert.True(rig.Pause.IsPaused);
    }

    [Theory]
    [InlineData("results")]
    [InlineData("congratulation")]
    public void Once_the_race_is_over_the_pause_keys_stay_shut(string page)
    {
        using var rig = new RaceFlowRig(pads: true);
        rig.RunUntilStarted();
        rig.Finish(0);
        rig.Host.Frame();
        // The congratulation page comes first and gives way to the results about two seconds
        // later, so this wait alone selects which page is tested.
        if (page == "results") rig.Host.RunFor(2.1f);
        Assert.Equal(page == "results" ? "6" : "10", rig.PagesShown());
        // Keyboard and gamepad are both tried, and the page is compared again afterwards because a
        // refused pause must not switch pages either.
        rig.Tap(KeyCode.P);
        Push(rig, KeyCode.Joystick1Button9);
        Assert.False(rig.Pause.IsPaused);
        Assert.Equal(page == "results" ? "6" : "10", rig.PagesShown());
    }

    [Fact]
    public void The_name_entry_page_takes_P_as_a_letter_not_as_a_pause()
    {
        using var rig = new RaceFlowRig(mode: "TimeTrial");
        rig.RunUntilStarted();
        rig.Finish(0);
        // In a time trial the same wait ends on the name entry page, whose letter wheel takes the
        // focus and with it the P key.
        rig.Host.RunFor(2.2f);
        Assert.Equal("9", rig.PagesShown());
        Assert.Equal("Btn_LetterWheel", rig.Events.currentSelectedGameObject?.Name);
        rig.Tap(KeyCode.P);
        Assert.False(rig.Pause.IsPaused);
        Assert.Equal("P", rig.Find<Text>("txt_PlayerName").text);
    }

    [Theory]
    [InlineData(KeyCode.Joystick1Button16)]
    [InlineData(KeyCode.Joystick2Button16)]
    public void Each_players_validate_button_clicks_the_focused_control_once(KeyCode key)
    {
        using var rig = new RaceFlowRig(pads: true);
        int clicks = 0;
        var button = UIFactory.CreateButton(rig.World.Find("Canvas_MainMenu")!, "Btn_Counted", "Count", UIFactory.Center, default, new(100, 40), () => clicks++);
        rig.Events.SetSelectedGameObject(button.SceneObject);
        Push(rig, key);
        // Exactly one click over both frames of Push: the press clicks, the release does not.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_rebound_validate_button_clicks_ordinary_controls_only_and_counts_from_the_next_reading()
    {
        using var rig = new RaceFlowRig(pads: true);
        int clicks = 0;
        var button = UIFactory.CreateButton(rig.World.Find("Canvas_MainMenu")!, "Btn_Counted", "Count", UIFactory.Center, default, new(100, 40), () => clicks++);
        rig.Events.SetSelectedGameObject(button.SceneObject);
        // Writing the store is not enough: the first Push still meets the old binding and clicks
        // nothing. Only after updateInputs does the new button count.
        rig.World.Store.SetString("PP_1_Pad_Validate", "Joystick1Button18");
        Push(rig, KeyCode.Joystick1Button18);
        Assert.Equal(0, clicks);
        rig.Keys.updateInputs();
        Push(rig, KeyCode.Joystick1Button18);
        Assert.Equal(1, clicks);

        // This tag marks a control that the validate button must not click, so the count stays at
        // 1 though the binding works and the control keeps the focus.
        button.SceneObject.Tag = "btnRemapInput";
        Push(rig, KeyCode.Joystick1Button18);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_rebound_pause_button_opens_the_menu_after_the_bindings_are_read_again()
    {
        using var rig = new RaceFlowRig(pads: true);
        rig.RunUntilStarted();
        // The new binding belongs to player 2, which shows that the second player's stored button
        // is read again too.
        rig.World.Store.SetString("PP_2_Pad_Pause", "Joystick2Button4");
        rig.Keys.updateInputs();
        Push(rig, KeyCode.Joystick2Button4);
        Assert.True(rig.Pause.IsPaused);
    }

    [Fact]
    public void Leaving_the_input_page_makes_every_car_read_its_bindings_again()
    {
        using var rig = new RaceFlowRig(players: 2);
        rig.World.Store.SetString("PP_1_Desktop_Respawn", "J");
        rig.World.Store.SetString("PP_2_Pad_Respawn", "Joystick2Button18");
        // No frame runs between this call and the assertions, so the cars must have read their
        // bindings within it. Player 1's keyboard binding arrives as a KeyCode, player 2's gamepad
        // binding as the button's name.
        new SceneObject(rig.World, "Exit").AddComponent<UpdateCarSettingInUI>().updateAllCarInputsWhenExitInputMenu();
        Assert.Equal(KeyCode.J, rig.Car(0).key_Respawn);
        Assert.Equal("Joystick2Button18", rig.Car(1).Respawn);
    }

    [Fact]
    public void A_quick_tap_of_the_respawn_key_respawns_the_car()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        rig.Host.RunFor(0.5f);
        rig.Tap(KeyCode.H);
        // One further frame gives the car time to act on a key that is already up again, so a
        // short tap must not be lost.
        rig.Host.Frame();
        Assert.True(rig.Car(0).b_CarIsRespawning);
    }
}
