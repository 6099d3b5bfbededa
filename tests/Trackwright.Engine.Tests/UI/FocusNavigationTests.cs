/*
 * Checks how simulated keyboard and gamepad input moves the focus between UI controls and submits
 * the focused one. Each test builds its own UiRig, places controls at known canvas positions,
 * selects a starting control, sends input and then reads the focus, a control's value or what its
 * listeners recorded. The positions matter, because automatic navigation picks a neighbour by
 * where it lies, with y growing downwards. Input set directly on rig.Device takes effect only when
 * a frame runs, and a key pressed that way stays down until it is released.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// Puts the buttons on one vertical line, 80 units apart, so three of them sit at y = 100, 180
    /// and 260. Index order is top to bottom, and the tests rely on this when they expect a down
    /// arrow to raise the index.
    /// </summary>
    static Button[] Column(UiRig rig, int count)
    {
        var buttons = new Button[count];
        for (int i = 0; i < count; i++) buttons[i] = rig.Button("b" + i, new Vector2(100, 100 + i * 80));
        return buttons;
    }

    /// <summary>
    /// Indexed as [row, col], with columns 250 units apart and rows 100 apart, so g[1, 1] is at
    /// (350, 200). From there a horizontal neighbour is 250 units away and a diagonal one only
    /// about 269, so the two are close enough in distance for direction to matter.
    /// </summary>
    static Button[,] Grid(UiRig rig)
    {
        var grid = new Button[3, 3];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                grid[row, col] = rig.Button($"g{row}{col}", new Vector2(100 + col * 250, 100 + row * 100));
        return grid;
    }

    [Fact]
    public void Arrows_walk_a_column_and_stop_at_its_ends()
    {
        using var rig = new UiRig();
        var b = Column(rig, 3);
        b[0].Select();
        rig.Press(KeyCode.DownArrow);
        Assert.Same(b[1].SceneObject, rig.Focused);
        rig.Press(KeyCode.DownArrow);
        // The focus is already on the last button here, so this press has no target and must not
        // wrap round to b[0].
        rig.Press(KeyCode.DownArrow);
        Assert.Same(b[2].SceneObject, rig.Focused);
        rig.Press(KeyCode.UpArrow);
        Assert.Same(b[1].SceneObject, rig.Focused);
        rig.Press(KeyCode.LeftArrow); // nothing to the left
        Assert.Same(b[1].SceneObject, rig.Focused);
    }

    /// <summary>
    /// Each case gives the expected neighbour of the centre button, so right from [1, 1] must land
    /// on [1, 2], in the same row.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 1, 2)]
    [InlineData(KeyCode.LeftArrow, 1, 0)]
    [InlineData(KeyCode.UpArrow, 0, 1)]
    [InlineData(KeyCode.DownArrow, 2, 1)]
    public void Arrows_in_a_grid_go_straight_not_diagonal(KeyCode key, int row, int col)
    {
        using var rig = new UiRig();
        var g = Grid(rig);
        g[1, 1].Select();
        rig.Press(key);
        Assert.Same(g[row, col].SceneObject, rig.Focused);
    }

    [Fact]
    public void A_walk_around_the_grid_comes_back()
    {
        using var rig = new UiRig();
        var g = Grid(rig);
        g[0, 0].Select();
        // The path is [0, 0], [0, 1], [0, 2], [1, 2], [1, 1], [2, 1]; a single wrong step would
        // normally end on another button.
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.DownArrow })
            rig.Press(key);
        Assert.Same(g[2, 1].SceneObject, rig.Focused);
    }

    [Fact]
    public void Pad_dpad_and_left_stick_move_the_focus()
    {
        using var rig = new UiRig();
        var b = Column(rig, 3);
        rig.Device.Connect(0, "pad");
        b[0].Select();
        rig.PressPad(PadButton.DPadDown);
        Assert.Same(b[1].SceneObject, rig.Focused);
        rig.Device.SetAxis(0, PadAxis.LeftY, 1f); // stick down
        rig.Frame();
        // Centring the stick for a frame ends the held direction. The upward push below then
        // counts as a new one and moves at once.
        rig.Device.SetAxis(0, PadAxis.LeftY, 0f);
        rig.Frame();
        Assert.Same(b[2].SceneObject, rig.Focused);
        rig.Device.SetAxis(0, PadAxis.LeftY, -1f);
        rig.Frame();
        Assert.Same(b[1].SceneObject, rig.Focused);
    }

    [Fact]
    public void A_held_direction_repeats_after_the_delay_then_at_the_rate()
    {
        using var rig = new UiRig();
        var b = Column(rig, 8);
        b[0].Select();
        // The key stays down over the following frames. A frame lasts 0.02 s, so the first move
        // comes at 0.02 s and the repeats start half a second later, 0.1 s apart; the next one, at
        // 0.82 s, falls just after the second check.
        rig.Device.Press(KeyCode.DownArrow);
        rig.Host.Frames(20); // 0.4 s: only the first move
        Assert.Same(b[1].SceneObject, rig.Focused);
        rig.Host.Frames(20); // to 0.8 s: repeats at 0.52, 0.62 and 0.72
        Assert.Same(b[4].SceneObject, rig.Focused);
        rig.Device.Release(KeyCode.DownArrow);
        // The release has to be seen in a frame of its own, or the next press would look like the
        // same hold.
        rig.Frame();
        rig.Press(KeyCode.DownArrow); // a fresh press moves at once
        Assert.Same(b[5].SceneObject, rig.Focused);
    }

    [Fact]
    public void With_navigation_off_neither_directions_nor_submit_do_anything()
    {
        using var rig = new UiRig();
        var b = Column(rig, 2);
        int clicks = 0;
        b[0].onClick.Add(() => clicks++);
        b[0].Select();
        // The switch stops moves and submits but leaves the current selection in place, which is
        // why no new Select is needed once it is turned on again.
        rig.Events.sendNavigationEvents = false;
        rig.Press(KeyCode.DownArrow);
        rig.Press(KeyCode.Return);
        Assert.Same(b[0].SceneObject, rig.Focused);
        Assert.Equal(0, clicks);

        rig.Events.sendNavigationEvents = true;
        rig.Press(KeyCode.Return);
        Assert.Equal(1, clicks);
        rig.Press(KeyCode.DownArrow);
        Assert.Same(b[1].SceneObject, rig.Focused);
    }

    [Fact]
    public void Explicit_neighbours_win_and_unusable_controls_are_skipped()
    {
        using var rig = new UiRig();
        var b = Column(rig, 4);
        b[0].navigation = NavigationMode.Explicit;
        // Skips b[1], the nearest button below, so reaching b[2] proves that the explicit link was
        // used and not the layout.
        b[0].selectOnDown = b[2];
        b[0].Select();
        rig.Press(KeyCode.DownArrow);
        Assert.Same(b[2].SceneObject, rig.Focused);

        b[3].interactable = false;        // automatic: a disabled control is passed over...
        // b[2] navigates automatically and has only the disabled b[3] below it, so the focus has
        // nowhere to go.
        rig.Press(KeyCode.DownArrow);
        Assert.Same(b[2].SceneObject, rig.Focused);
        b[1].navigation = NavigationMode.None; // ...and so is one that opts out
        // With b[1] opted out, the search carries on up to b[0]. The explicit mode of b[0] governs
        // the moves that leave it and does not stop others from arriving.
        rig.Press(KeyCode.UpArrow);
        Assert.Same(b[0].SceneObject, rig.Focused);

        b[0].selectOnDown = b[3];         // an explicit neighbour that cannot be used keeps the focus
        // There is no fallback to the layout: b[2] is below and usable, yet it is not chosen in
        // place of the unusable b[3].
        rig.Press(KeyCode.DownArrow);
        Assert.Same(b[0].SceneObject, rig.Focused);
    }

    [Fact]
    public void Controls_on_an_inactive_or_faded_page_are_never_reached()
    {
        using var rig = new UiRig();
        var shown = UIFactory.CreatePage(rig.Root, "shown").SceneObject;
        var hidden = UIFactory.CreatePage(rig.Root, "hidden").SceneObject;
        var top = rig.Button("top", new Vector2(100, 100), parent: shown);
        // Lies exactly between the other two, so it would be the nearest target in both directions
        // if its page did not rule it out.
        rig.Button("middle", new Vector2(100, 200), parent: hidden);
        var bottom = rig.Button("bottom", new Vector2(100, 300), parent: shown);
        hidden.SetActive(false);
        top.Select();
        rig.Press(KeyCode.DownArrow);
        Assert.Same(bottom.SceneObject, rig.Focused);

        hidden.SetActive(true);
        hidden.GetComponent<CanvasGroup>()!.alpha = 0f; // active but faded out: still out of reach
        rig.Press(KeyCode.UpArrow);
        Assert.Same(top.SceneObject, rig.Focused);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    public void Submit_keys_press_the_focused_button(KeyCode key)
    {
        using var rig = new UiRig();
        var b = Column(rig, 2);
        int first = 0, second = 0;
        b[0].onClick.Add(() => first++);
        b[1].onClick.Add(() => second++);
        b[1].Select();
        rig.Press(key);
        // Only the focused button reacts; the first one stays at zero.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void Pad_a_presses_the_focused_button_and_the_submit_name_can_change()
    {
        using var rig = new UiRig();
        rig.Device.Connect(0, "pad");
        var b = rig.Button("b", new Vector2(100, 100));
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        b.Select();
        rig.PressPad(PadButton.South);
        Assert.Equal(1, clicks);

        rig.Events.submitButton = "Joystick1Button18"; // pad X
        // The new name replaces the default binding as a whole, so neither the pad's South button
        // nor Return submits until "Submit" is restored.
        rig.PressPad(PadButton.South);
        rig.Press(KeyCode.Return);
        Assert.Equal(1, clicks);
        rig.PressPad(PadButton.West);
        Assert.Equal(2, clicks);

        rig.Events.submitButton = "Submit";
        rig.Press(KeyCode.Return);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_held_submit_presses_once()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 100));
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        b.Select();
        rig.Device.Press(KeyCode.Return);
        // Sixty frames are 1.2 s, well past the half-second delay after which a held direction
        // repeats, so this shows that submit has no such repeat.
        rig.Host.Frames(60);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_ignores_submit_directly_or_through_its_group()
    {
        using var rig = new UiRig();
        var page = UIFactory.CreatePage(rig.Root, "page");
        var b = rig.Button("b", new Vector2(100, 100), parent: page.SceneObject);
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        b.Select();

        b.interactable = false;
        rig.Press(KeyCode.Return);
        // Calling Press directly skips the input path, so the button itself has to refuse while it
        // is disabled.
        b.Press();
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);

        b.interactable = true;
        // The button's own flag is on again here; the group above it is enough to block the
        // submit.
        page.interactable = false;
        rig.Press(KeyCode.Return);
        Assert.Equal(0, clicks);

        page.interactable = true;
        // Works without another Select, because disabling the button or its group did not take the
        // focus away.
        rig.Press(KeyCode.Return);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_submit_and_tells_its_listeners()
    {
        using var rig = new UiRig();
        var t = UIFactory.CreateToggle(rig.Root, "Mute", "Sound", UIFactory.TopLeft, new Vector2(100, 100), new Vector2(300, 50), isOn: true);
        var seen = new List<bool>();
        t.onValueChanged.Add(seen.Add);
        t.Select();
        rig.Press(KeyCode.Return);
        rig.Press(KeyCode.Return);
        // The toggle starts on, so two submits report off and then on, each with the new value.
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(t.graphic!.enabled);
        t.isOn = false;
        Assert.False(t.graphic.enabled);
        // Setting isOn from code was the third notification; this call changes the state without
        // adding a fourth.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Slider_keys_change_the_value_while_up_and_down_still_navigate()
    {
        using var rig = new UiRig();
        var above = rig.Button("above", new Vector2(100, 50));
        var s = UIFactory.CreateSlider(rig.Root, "volume", UIFactory.TopLeft, new Vector2(100, 200), new Vector2(300, 20), 0f, 1f, 0.5f);
        var values = new List<float>();
        s.onValueChanged.Add(values.Add);
        s.Select();

        rig.Press(KeyCode.RightArrow);
        Assert.Equal(0.6f, s.value, 4);
        // Each press adds a tenth of the range. From 0.6 the first four reach 1 and the other four
        // are clamped, which makes five reported values together with the first press.
        for (int i = 0; i < 8; i++) rig.Press(KeyCode.RightArrow);
        Assert.Equal(1f, s.value); // clamped at the top, and only real changes are told
        Assert.Equal(5, values.Count);
        rig.Press(KeyCode.LeftArrow);
        Assert.Equal(0.9f, s.value, 4);
        Assert.Same(s.SceneObject, rig.Focused);
        Assert.Equal(0.9f, s.fillRect!.anchorMax.X, 4); // the fill follows the value

        // The slider uses only left and right for its value, so up still moves the focus to the
        // button above.
        rig.Press(KeyCode.UpArrow);
        Assert.Same(above.SceneObject, rig.Focused);
    }

    [Fact]
    public void A_whole_number_slider_steps_by_one_and_a_disabled_one_does_not_move()
    {
        using var rig = new UiRig();
        var s = UIFactory.CreateSlider(rig.Root, "laps", UIFactory.TopLeft, new Vector2(100, 200), new Vector2(300, 20), 1f, 5f, 3f);
        s.wholeNumbers = true;
        s.Select();
        rig.Press(KeyCode.LeftArrow);
        Assert.Equal(2f, s.value);
        // A value set from code is rounded to a whole number too, so 3.6 becomes 4.
        s.value = 3.6f;
        Assert.Equal(4f, s.value);
        s.interactable = false;
        rig.Press(KeyCode.LeftArrow);
        Assert.Equal(4f, s.value);
    }

    [Fact]
    public void The_first_selected_object_gets_the_focus_and_a_destroyed_focus_reads_null()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 100));
        var es = UIFactory.CreateEventSystem(rig.World, "Other");
        // Turns off the rig's own event system so that the second one is in charge of the focus.
        rig.Events.enabled = false;
        es.firstSelectedGameObject = b.SceneObject;
        // The first selection is applied while a frame runs, not when the property is set.
        rig.Frame();
        Assert.Same(b.SceneObject, es.currentSelectedGameObject);
        Assert.True(b.IsFocused);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        // The event system still refers to the destroyed object, and that must read as null, not
        // as a stale selection.
        rig.World.Destroy(b.SceneObject);
        rig.Frame();
        Assert.Null(es.currentSelectedGameObject);
    }
}
