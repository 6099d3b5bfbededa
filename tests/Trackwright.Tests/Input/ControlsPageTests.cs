/*
 * Tests remapping from simulated input to the stored result. ControlsRig seeds the settings store,
 * connects the pads, then opens the menu scene and its controls page, so anything the page should
 * load has to go in through the constructor. Input is seen only when a frame runs, which the rig's
 * Tap, Press, Listen, Deflect and Click do themselves. A binding lives in the store, in
 * SetupInputs' lists and in the row's text, and the tests compare these to catch one lagging
 * behind. The last test uses a bare host instead, to run SetupInputs without the menu around it.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;
using static Trackwright.BindingKeys;

namespace Trackwright.Tests.Input;

/// <summary>The remapping screen on the menu's controls page, driven as a player drives it.</summary>
public class ControlsPageTests
{
    /// <summary>
    /// Takes a copy of the stored bindings, so that a comparison also catches a write to a row,
    /// player or device the test did not touch. An absent key reads as an empty string, so the copy
    /// cannot tell it from a binding stored as empty.
    /// </summary>
    static Dictionary<string, string> AllBindings(SettingsStore store)
    {
        var all = new Dictionary<string, string>();
        for (int player = 1; player <= 2; player++)
            foreach (var device in new[] { Pad, Desktop })
                for (int a = 0; a < ActionCount; a++)
                    all[Key(player, device, a)] = store.GetString(Key(player, device, a), "");
        return all;
    }

    [Fact]
    public void Opening_the_page_writes_the_defaults_once_and_shows_both_players_on_the_keyboard()
    {
        using var rig = new ControlsRig();
        // The pad default is in the store although both players see the keyboard, so the defaults
        // are written for the hidden device too.
        Assert.Equal("Joystick1Axis1", rig.Stored(1, Pad, BindingAction.Right));
        Assert.Equal((SetupInputs.Keyboard, SetupInputs.Keyboard), (rig.ControllerLabel(1), rig.ControllerLabel(2)));
        Assert.Equal("LeftArrow", rig.Label(BindingAction.Left, 1));
        Assert.Equal("S", rig.Label(BindingAction.Left, 2));
        Assert.Equal("Left arrow", rig.Readable(BindingAction.Left, 1));
        Assert.Equal(BindingCaption.NotBound, rig.Readable(BindingAction.Other, 1));
        // Validate, Back and Pause have empty keyboard defaults and their rows stay hidden in this
        // view. Respawn is checked as the contrast, so that a page hiding all its rows would fail.
        for (int player = 1; player <= 2; player++)
        {
            Assert.False(rig.Row(BindingAction.Validate, player).ActiveInHierarchy);
            Assert.False(rig.Row(BindingAction.Back, player).ActiveInHierarchy);
            Assert.False(rig.Row(BindingAction.Pause, player).ActiveInHierarchy);
            Assert.True(rig.Row(BindingAction.Respawn, player).ActiveInHierarchy);
        }
        Assert.Same(rig.Row(BindingAction.Left, 1), rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void Stored_bindings_are_loaded_not_overwritten()
    {
        using var rig = new ControlsRig(store: s =>
        {
            // The full table goes in first so that only one key differs from it. Player 2's
            // default respawn key is C, so a page that rewrote the defaults would show C instead
            // of Alpha7.
            DefaultBindings.Write(s, null);
            s.SetString(Key(2, Desktop, BindingAction.Respawn), "Alpha7");
        });
        Assert.Equal("Alpha7", rig.Label(BindingAction.Respawn, 2));
        Assert.Equal("7", rig.Readable(BindingAction.Respawn, 2));
        // ListOfInputs counts players from 0 while keys and rig methods count from 1, so index 1
        // is player 2.
        Assert.Equal("Alpha7", rig.Setup.ListOfInputs[1].Desktop[(int)BindingAction.Respawn]);
    }

    [Fact]
    public void A_stored_value_that_is_no_control_is_shown_as_it_is_and_said_to_fall_back_to_the_default()
    {
        using var rig = new ControlsRig(store: s =>
        {
            DefaultBindings.Write(s, null);
            s.SetString(Key(1, Desktop, BindingAction.Break), "downarrow");
            // An integer under a key that is read as text must not break the page: it shows as
            // "5", which names no key, so the caption is Unknown.
            s.SetInt(Key(1, Desktop, BindingAction.Respawn), 5);
        });
        Assert.Equal("downarrow", rig.Label(BindingAction.Break, 1));
        Assert.Equal(BindingCaption.Unknown, rig.Readable(BindingAction.Break, 1));
        Assert.Equal("5", rig.Label(BindingAction.Respawn, 1));
        Assert.Equal(BindingCaption.Unknown, rig.Readable(BindingAction.Respawn, 1));
        // The row with the integer can still be remapped, and the new key has to replace the
        // number with text for Stored to read K.
        rig.Listen(BindingAction.Respawn, 1);
        rig.Tap(KeyCode.K);
        Assert.Equal("K", rig.Stored(1, Desktop, BindingAction.Respawn));
    }

    [Fact]
    public void A_group_cut_short_is_completed_and_keeps_the_players_own_keys()
    {
        // One key is stored before opening, as if an earlier write had stopped early. The page has
        // to fill in the others without putting LeftArrow back over Q.
        using var rig = new ControlsRig(store: s => s.SetString(Key(1, Desktop, BindingAction.Left), "Q"));
        Assert.Equal("Q", rig.Label(BindingAction.Left, 1));
        Assert.Equal("RightArrow", rig.Stored(1, Desktop, BindingAction.Right));
        Assert.Equal("Joystick2Button9", rig.Stored(2, Pad, BindingAction.Pause));
        Assert.True(DefaultBindings.Exist(rig.Store));
    }

    [Fact]
    public void A_new_key_is_stored_at_once_and_the_press_key_state_shows_while_the_row_listens()
    {
        using var rig = new ControlsRig();
        rig.Listen(BindingAction.Left, 1);
        Assert.Equal(SetupInputs.PressKey, rig.Label(BindingAction.Left, 1));
        // Navigation is off while the row listens; otherwise an arrow or Enter given as the answer
        // would also move the focus or press a button.
        Assert.False(rig.Events.sendNavigationEvents);
        // The same Image is kept for the check after the key press, which shows that the listening
        // colour is taken back and not only set.
        var shadow = rig.Named("Shadow_Left_J1").GetComponent<Image>()!;
        Assert.Equal(ControlsPageLook.ListeningRowColor, shadow.color);
        Assert.Contains("press the new key", rig.Named("Txt_Hint").GetComponent<Text>()!.text);

        rig.Tap(KeyCode.A);
        Assert.False(rig.Setup.b_WaitForInputs);
        Assert.True(rig.Events.sendNavigationEvents);
        Assert.Equal("A", rig.Stored(1, Desktop, BindingAction.Left));
        // The lists are indexed by the action's number, and Left is 0.
        Assert.Equal("A", rig.Setup.ListOfInputs[0].Desktop[0]);
        Assert.Equal("A", rig.Label(BindingAction.Left, 1));
        Assert.Equal("", rig.Info(1));
        Assert.Equal(ControlsPageLook.RowColor, shadow.color);
        Assert.Same(rig.Row(BindingAction.Left, 1), rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void Clicking_a_row_starts_listening_and_the_enter_that_chose_it_is_not_taken()
    {
        using var rig = new ControlsRig();
        // The click goes to the middle of the row's rectangle on screen, so it passes through the
        // real pointer handling instead of calling the button directly.
        var rect = rig.Row(BindingAction.Break, 2).GetComponent<RectTransform>()!.ScreenRect;
        rig.Click(rect.Center);
        Assert.True(rig.Setup.b_WaitForInputs);
        Assert.Equal("Btn_Break_J2", rig.Setup.s_currentButtonToModify);
        Assert.Equal(SetupInputs.PressKey, rig.Label(BindingAction.Break, 2));
        // No input comes for 30 frames, 0.6 seconds at the rig's step of 0.02. The row must still
        // be waiting, so the click that chose it was not taken as its answer.
        rig.Host.Frames(30);
        Assert.True(rig.Setup.b_WaitForInputs);
        rig.Tap(KeyCode.K);
        Assert.Equal("K", rig.Stored(2, Desktop, BindingAction.Break));
    }

    /// <summary>
    /// Decides how the number beside it in Refusals is read: a KeyCode for Key, a pad number from 1
    /// for PadButton and FullTrigger, and nothing for RightMouse. It is public because a public
    /// test method takes it as a parameter.
    /// </summary>
    public enum Answer { Key, PadButton, RightMouse, FullTrigger }

    // view, player, row, what the player answers with, which key or pad, the line they read
    public static TheoryData<bool, int, BindingAction, Answer, int, string> Refusals => new()
    {
        { false, 1, BindingAction.Left, Answer.Key, (int)KeyCode.F, SetupInputs.KeyAlreadyUsed },          // player 2's steer right
        { false, 1, BindingAction.Left, Answer.Key, (int)KeyCode.LeftArrow, SetupInputs.KeyAlreadyUsed },  // the row's own key
        { false, 2, BindingAction.Break, Answer.Key, (int)KeyCode.UpArrow, SetupInputs.KeyAlreadyUsed },   // player 1's accelerate
        { false, 1, BindingAction.Respawn, Answer.Key, (int)KeyCode.Escape, SetupInputs.InputCanceled },
        { false, 2, BindingAction.Left, Answer.PadButton, 1, SetupInputs.JoystickButtonNotAllowed },
        { false, 1, BindingAction.Acceleration, Answer.RightMouse, 0, SetupInputs.MouseButtonNotAllowed },
        { true, 1, BindingAction.Respawn, Answer.FullTrigger, 1, SetupInputs.NeedJoystickButton },
        { true, 1, BindingAction.Pause, Answer.FullTrigger, 1, SetupInputs.NeedJoystickButton },
        { true, 1, BindingAction.Left, Answer.PadButton, 2, SetupInputs.NeedJoystick + "1" },
        { true, 2, BindingAction.Acceleration, Answer.PadButton, 1, SetupInputs.NeedJoystick + "2" },
        { true, 2, BindingAction.Right, Answer.FullTrigger, 1, SetupInputs.NeedJoystick + "2" },
        { true, 1, BindingAction.Left, Answer.Key, (int)KeyCode.Escape, SetupInputs.InputCanceled },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_input_keeps_the_binding_and_says_why_under_the_players_rows_for_two_seconds(
        bool padView, int player, BindingAction row, Answer answer, int which, string message)
    {
        // Both pads are connected in all cases, so player 2 can enter the gamepad view and a
        // player can answer with the other one's pad. Player 1 answering with pad 2, for example,
        // reads NeedJoystick followed by "1".
        using var rig = new ControlsRig(pads: 2);
        if (padView) rig.UseGamepad(player);
        // Both are taken before the row listens, because the label changes to the press-key text
        // as soon as it does.
        var before = AllBindings(rig.Store);
        string shown = rig.Label(row, player);
        rig.Listen(row, player);

        switch (answer)
        {
            case Answer.Key: rig.Tap((KeyCode)which); break;
            case Answer.PadButton: rig.Tap(KeyCodes.GamepadButton(which, 18)); break;
            case Answer.RightMouse: rig.Click(new Vector2(5f, 5f), button: 1); break;
            // Pads are numbered from 1 here and slots from 0, so pad 1 becomes slot 0. The trigger
            // is held at 1 for two frames and then returns to its rest at -1.
            case Answer.FullTrigger: rig.Deflect(which - 1, PadAxis.RightTrigger, 1f); break;
        }

        Assert.Equal(message, rig.Info(player));
        // 3 - player gives the other player, 2 for 1 and 1 for 2, whose line must stay empty.
        Assert.Equal("", rig.Info(3 - player));
        Assert.Equal(MenuPages.Controls, rig.Pages.CurrentPage); // Escape cancelled the row, not the page
        Assert.Equal(before, AllBindings(rig.Store));
        Assert.Equal(shown, rig.Label(row, player));
        Assert.False(rig.Setup.b_WaitForInputs);
        // Navigation and focus are checked a few frames later, when the key that was refused has
        // been released and can no longer act on the menu.
        rig.Host.Frames(5);
        Assert.True(rig.Events.sendNavigationEvents);
        Assert.Same(rig.Row(row, player), rig.Events.currentSelectedGameObject);
        // The five frames above have already used part of the display time, so a further
        // MessageSeconds is sure to pass its end.
        rig.Host.RunFor(SetupInputs.MessageSeconds);
        Assert.Equal("", rig.Info(player));
    }

    [Fact]
    public void A_mouse_click_while_a_pad_row_listens_is_refused_but_the_row_keeps_listening()
    {
        using var rig = new ControlsRig(pads: 1);
        rig.UseGamepad(1);
        rig.Listen(BindingAction.Respawn, 1);
        // The click lands on a row of player 2, which must neither take the focus nor start
        // listening. In the keyboard view a refused mouse button ends the listening; in the
        // gamepad view it does not.
        rig.Click(rig.Row(BindingAction.Left, 2).GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(SetupInputs.MouseButtonNotAllowed, rig.Info(1));
        Assert.True(rig.Setup.b_WaitForInputs);
        Assert.Same(rig.Row(BindingAction.Respawn, 1), rig.Events.currentSelectedGameObject);
        // A pad button after the refusal is still accepted, which proves the row was really
        // listening and had not just kept its flag.
        rig.Tap(KeyCodes.GamepadButton(1, 4));
        Assert.Equal("Joystick1Button4", rig.Stored(1, Pad, BindingAction.Respawn));
        Assert.Equal("Pad 1 · left bumper", rig.Readable(BindingAction.Respawn, 1));
    }

    [Fact]
    public void A_pads_B_is_a_binding_while_a_row_listens_and_goes_back_only_once_it_is_done()
    {
        using var rig = new ControlsRig(pads: 1);
        rig.UseGamepad(1);
        rig.Listen(BindingAction.Respawn, 1);
        // Button 17 is also the default Back binding. The listening row takes it first, so the
        // page stays open, and sharing it with Back is accepted where a keyboard key already in
        // use would be refused.
        rig.Tap(KeyCodes.GamepadButton(1, 17));
        Assert.Equal("Joystick1Button17", rig.Stored(1, Pad, BindingAction.Respawn));
        Assert.Equal(MenuPages.Controls, rig.Pages.CurrentPage);

        // A frame passes between the two presses, so the second B is a new press made with no row
        // listening, and it leads back to the title page.
        rig.Host.Frame();
        rig.Tap(KeyCodes.GamepadButton(1, 17));
        Assert.Equal(MenuPages.Title, rig.Pages.CurrentPage);
    }

    [Fact]
    public void An_axis_on_a_steering_row_binds_both_directions_and_a_button_binds_only_its_own()
    {
        using var rig = new ControlsRig(pads: 1);
        rig.UseGamepad(1);
        rig.Listen(BindingAction.Left, 1);
        // Only the Left row listens, yet Right gets the same axis. The stored name carries no
        // direction: a push to -1 is saved as plain Joystick1Axis3.
        rig.Deflect(0, PadAxis.RightX, -1f);
        Assert.Equal("Joystick1Axis3", rig.Stored(1, Pad, BindingAction.Left));
        Assert.Equal("Joystick1Axis3", rig.Stored(1, Pad, BindingAction.Right));
        Assert.Equal("Joystick1Axis3", rig.Label(BindingAction.Right, 1));
        Assert.Equal("Pad 1 · right stick X", rig.Readable(BindingAction.Right, 1));
        Assert.Equal("Joystick1Axis3", rig.Setup.ListOfInputs[0].Gamepad[(int)BindingAction.Right]);

        // A button replaces only the row that listened, so steering may end up mixed, with a
        // button for right and the axis still stored for left.
        rig.Listen(BindingAction.Right, 1);
        rig.Tap(KeyCodes.GamepadButton(1, 5));
        Assert.Equal("Joystick1Button5", rig.Stored(1, Pad, BindingAction.Right));
        Assert.Equal("Joystick1Axis3", rig.Stored(1, Pad, BindingAction.Left));
    }

    [Fact]
    public void Only_a_full_deflection_is_taken_and_one_already_held_when_listening_began_must_come_back_first()
    {
        using var rig = new ControlsRig(pads: 1);
        rig.UseGamepad(1);
        // The trigger is already at 1 when the row starts to listen. Taking it at once would bind
        // whatever the player happened to be holding, so ten frames later the row must still wait.
        rig.Input.SetAxis(0, PadAxis.LeftTrigger, 1f); // held fully while choosing the row
        rig.Listen(BindingAction.Acceleration, 1);
        rig.Host.Frames(10);
        Assert.True(rig.Setup.b_WaitForInputs);

        // The trigger goes back to rest, and the frames run by Deflect let the page see it there.
        // The same call shows that 0.99 on another axis falls short of a full deflection and
        // leaves Joystick1Axis6 in place.
        rig.Input.SetAxis(0, PadAxis.LeftTrigger, -1f);
        rig.Deflect(0, PadAxis.LeftY, 0.99f);
        Assert.True(rig.Setup.b_WaitForInputs);
        Assert.Equal("Joystick1Axis6", rig.Stored(1, Pad, BindingAction.Acceleration));

        // Pulled again from rest, the same trigger now counts and is stored as Joystick1Axis5.
        rig.Deflect(0, PadAxis.LeftTrigger, 1f);
        Assert.False(rig.Setup.b_WaitForInputs);
        Assert.Equal("Joystick1Axis5", rig.Stored(1, Pad, BindingAction.Acceleration));
    }

    // pads connected -> can player 1, can player 2 switch to the gamepad
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void The_gamepad_view_needs_as_many_pads_as_the_players_number(int pads, bool player1, bool player2)
    {
        using var rig = new ControlsRig(pads: pads);
        for (int p = 0; p < 2; p++)
        {
            bool allowed = p == 0 ? player1 : player2;
            // ControllerType takes the player from 0, while the rig and the binding keys count
            // from 1.
            int player = p + 1;
            Assert.Equal(allowed, rig.Named(player == 1 ? SetupInputs.ControllerButtonJ1 : SetupInputs.ControllerButtonJ2).GetComponent<Button>()!.interactable);
            // Called directly because a button that is not interactable could not show this: the
            // method itself must also leave the view alone when there are too few pads.
            rig.Setup.ControllerType(p);
            Assert.Equal(allowed ? SetupInputs.Gamepad : SetupInputs.Keyboard, rig.ControllerLabel(player));
            Assert.Equal(allowed, rig.Row(BindingAction.Pause, player).ActiveInHierarchy);
            string expected = allowed ? DefaultBindings.BuiltInValue(player, Pad, 0) : DefaultBindings.BuiltInValue(player, Desktop, 0);
            Assert.Equal(expected, rig.Label(BindingAction.Left, player));

            // The second call switches an allowed player back and does nothing for the other, so
            // the keyboard is expected in both cases.
            rig.Setup.ControllerType(p);
            Assert.Equal(SetupInputs.Keyboard, rig.ControllerLabel(player));
            Assert.False(rig.Row(BindingAction.Pause, player).ActiveInHierarchy);
        }
        Assert.Equal(pads == 0 ? "Connect a gamepad to play with one" : "Gamepad 1: Test Pad 1", rig.Named("Txt_PadStatus_J1").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_pad_button_presses_the_focused_controller_button_once_and_the_d_pad_only_moves_the_focus()
    {
        using var rig = new ControlsRig(pads: 1);
        var type = rig.Named(SetupInputs.ControllerButtonJ1);
        rig.Focus(type);
        // A reaches the button by two routes, as a pad button and as the menu's submit. If both
        // counted, the view would go to the gamepad and straight back, and the label would read
        // Keyboard.
        rig.Press(KeyCodes.GamepadButton(1, 16)); // A: also the menu's submit
        Assert.Equal(SetupInputs.Gamepad, rig.ControllerLabel(1));
        rig.Press(KeyCodes.GamepadButton(1, 18)); // X
        Assert.Equal(SetupInputs.Keyboard, rig.ControllerLabel(1));

        rig.UseGamepad(1);
        rig.Focus(rig.Row(BindingAction.Left, 1));
        // The D-pad arrives as pad buttons too, so it has to be kept from pressing the focused
        // row: it moves from Left down to Right and no listening starts.
        rig.Press(KeyCodes.GamepadButton(1, 14)); // D-pad down
        Assert.False(rig.Setup.b_WaitForInputs);
        Assert.Same(rig.Row(BindingAction.Right, 1), rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void The_arrows_walk_the_page_as_a_grid_of_both_blocks_whatever_each_view_shows()
    {
        using var rig = new ControlsRig(pads: 1);
        rig.UseGamepad(1);
        rig.Focus(rig.Row(BindingAction.Left, 1));
        rig.Host.Frame();
        // The two columns differ in length: player 1's ends in Pause, shown in the gamepad view,
        // and player 2's in Respawn. Right from Pause therefore lands on player 2's Respawn, and
        // left from there leads to player 1's Respawn, not back to Pause.
        var path = new List<string>();
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow,
                     KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow })
        {
            rig.Press(key);
            // A lost focus is recorded as "nothing", so it shows at its place in the compared path
            // instead of ending the walk with an exception.
            path.Add(rig.Events.currentSelectedGameObject?.Name ?? "nothing");
        }
        // Player 2's controller button needs a second pad, so the walk passes it by.
        Assert.Equal(new[]
        {
            SetupInputs.ControllerButtonJ1, "Btn_Left_J2", "Btn_Right_J2", "Btn_Acceleration_J2", "Btn_Break_J2", "Btn_Other_J2",
            "Btn_Respawn_J2", SetupInputs.DefaultButton, "Btn_Back", "Btn_Pause_J1", "Btn_Respawn_J2", "Btn_Respawn_J1", "Btn_Other_J1",
        }, path);
    }

    [Fact]
    public void Unplugging_a_pad_puts_its_player_back_on_the_keyboard_and_plugging_it_in_allows_the_gamepad_again()
    {
        using var rig = new ControlsRig(pads: 2);
        rig.UseGamepad(2);
        // The Pause row exists only in the gamepad view, so pulling the pad takes away the device
        // and the focused row in the middle of listening.
        rig.Listen(BindingAction.Pause, 2);

        // Slot 1 is gamepad 2, and one frame must be enough for the page to notice.
        rig.Input.Disconnect(1);
        rig.Host.Frame();
        Assert.Equal(SetupInputs.Keyboard, rig.ControllerLabel(2));
        Assert.False(rig.Setup.b_WaitForInputs);
        Assert.True(rig.Events.sendNavigationEvents);
        Assert.Equal(SetupInputs.GamepadDisconnected, rig.Info(2));
        Assert.False(rig.Row(BindingAction.Pause, 2).ActiveInHierarchy);
        Assert.Equal("S", rig.Label(BindingAction.Left, 2));
        var type2 = rig.Named(SetupInputs.ControllerButtonJ2).GetComponent<Button>()!;
        Assert.False(type2.interactable);
        // The row that had the focus is now hidden, so the focus moves to the controller button,
        // even though that cannot be pressed until a pad returns.
        Assert.Same(type2.SceneObject, rig.Events.currentSelectedGameObject);
        Assert.Equal("Connect a second gamepad for player 2", rig.Named("Txt_PadStatus_J2").GetComponent<Text>()!.text);

        rig.Input.Connect(1, "Spare Pad");
        rig.Host.Frame();
        Assert.True(type2.interactable);
        // UseGamepad switches the view once and expects the gamepad, so plugging a pad in must
        // have left player 2 on the keyboard until then.
        rig.UseGamepad(2);
        Assert.Equal("Gamepad 2: Spare Pad", rig.Named("Txt_PadStatus_J2").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_reset_button_writes_every_default_and_shows_it_for_each_players_view()
    {
        // The changes cover both players and both devices, including player 2's pad bindings,
        // which are not on view. A reset limited to the visible rows would leave Joystick2Axis3
        // behind.
        using var rig = new ControlsRig(pads: 1, store: s =>
        {
            DefaultBindings.Write(s, null);
            s.SetString(Key(1, Pad, BindingAction.Respawn), "Joystick1Button4");
            s.SetString(Key(2, Desktop, BindingAction.Left), "Q");
            s.SetString(Key(2, Pad, BindingAction.Other), "Joystick2Axis3");
        });
        rig.UseGamepad(1);
        Assert.Equal("Joystick1Button4", rig.Label(BindingAction.Respawn, 1));

        rig.Focus(rig.Named(SetupInputs.DefaultButton));
        // Button 18 is not the menu's validate button, so this also shows that another pad button
        // can press the focused reset button.
        rig.Press(KeyCodes.GamepadButton(1, 18));

        var expected = new Dictionary<string, string>();
        for (int player = 1; player <= 2; player++)
            foreach (var device in new[] { Pad, Desktop })
                for (int a = 0; a < ActionCount; a++)
                    expected[Key(player, device, a)] = DefaultBindings.BuiltInValue(player, device, a);
        Assert.Equal(expected, AllBindings(rig.Store));
        // Player 1 is in the gamepad view and player 2 on the keyboard, so the labels have to be
        // refreshed from a different device for each.
        for (int a = 0; a < ActionCount; a++)
        {
            Assert.Equal(DefaultBindings.BuiltInValue(1, Pad, a), rig.Label((BindingAction)a, 1));
            Assert.Equal(DefaultBindings.BuiltInValue(2, Desktop, a), rig.Label((BindingAction)a, 2));
        }
        Assert.Equal(SetupInputs.DefaultsRestored, rig.Info(1));
    }

    [Fact]
    public void A_new_validate_or_pause_button_reaches_the_menu_keys_at_once()
    {
        using var rig = new ControlsRig(pads: 1);
        // The menu's key reader holds its own copies of these bindings. Without an update on
        // remapping, the menu would go on answering to button 16 after the store says 18.
        var keys = rig.World.Find(SetupInputs.MenuKeysObject)!.GetComponent<CheckForInputs>()!;
        Assert.Equal("Joystick1Button16", keys.inputValidateJoystick1);
        rig.UseGamepad(1);
        rig.Listen(BindingAction.Validate, 1);
        rig.Tap(KeyCodes.GamepadButton(1, 18));
        // Listen still chooses the row with button 16 although Validate has just moved to 18, so
        // the page must accept 16 on a focused row regardless of that binding.
        rig.Listen(BindingAction.Pause, 1);
        rig.Tap(KeyCodes.GamepadButton(1, 8));
        Assert.Equal(("Joystick1Button18", "Joystick1Button8"), (keys.inputValidateJoystick1, keys.inputPauseJoystick1));
    }

    [Fact]
    public void Back_ends_listening_clears_the_lines_and_the_next_opening_starts_on_the_keyboard()
    {
        using var rig = new ControlsRig(pads: 1);
        rig.UseGamepad(1);
        rig.Listen(BindingAction.Respawn, 1);
        // Pressed through the component, so no key or pad button is sent that the listening row
        // could take as its answer.
        rig.Named("Btn_Back").GetComponent<Button>()!.Press();
        rig.Host.Frame();
        Assert.False(rig.Setup.b_WaitForInputs);
        Assert.True(rig.Events.sendNavigationEvents);
        Assert.Equal(MenuPages.Title, rig.Pages.CurrentPage);
        Assert.Equal("Joystick1Button19", rig.Stored(1, Pad, BindingAction.Respawn));

        // Player 1 left in the gamepad view, but the page opens on the keyboard, and the new key
        // below is stored under Desktop, not Pad.
        rig.OpenPage();
        Assert.Equal(SetupInputs.Keyboard, rig.ControllerLabel(1));
        Assert.Equal("H", rig.Label(BindingAction.Respawn, 1));
        Assert.Equal("", rig.Info(1));
        rig.Listen(BindingAction.Respawn, 1);
        rig.Tap(KeyCode.J);
        Assert.Equal("J", rig.Stored(1, Desktop, BindingAction.Respawn));
    }

    [Fact]
    public void Without_a_focus_owner_the_screen_only_warns_in_the_log()
    {
        // This host is created without the game's install step and opens no scene, so there is no
        // EventSystem to find. The frame must still finish, with the defaults written and the
        // keyboard view set.
        using var host = new HeadlessHost();
        var setup = new SceneObject(host.World, "Inputs").AddComponent<SetupInputs>();
        host.Frame();
        Assert.Contains(host.LogLines.Lines, l => l.StartsWith("Trackwright : SetupInputs found no object named EventSystem", StringComparison.Ordinal));
        Assert.True(DefaultBindings.Exist(host.World.Store));
        Assert.Equal(SetupInputs.Keyboard, setup.s_ControllerType);
    }
}
