/*
 * Checks how mouse input finds a UI object and what that object then receives. Each test lays out
 * overlapping or nested objects in its own UiRig, moves or presses the pointer at a fixed point,
 * and reads the counters of PointerProbe components, button listeners or the focus. A raycast
 * picks the topmost object, the event climbs from there to the nearest handler, and groups, sort
 * order and active state decide what can be hit. A press is remembered until its release, so the
 * two can happen over different places.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Lies within the 200 x 60 rectangle that Pad places at (100, 100), and on the buttons the
    /// tests put at the same spot.
    /// </summary>
    static readonly Vector2 Inside = new(150, 130);
    /// <summary>
    /// Clear of those objects, though a full-canvas panel still covers it.
    /// </summary>
    static readonly Vector2 Outside = new(900, 600);

    /// <summary>
    /// Makes a picture with a probe that counts the events it gets. Pads with the same parent
    /// overlap completely, so creation order alone decides which is on top.
    /// </summary>
    static (Image image, PointerProbe probe) Pad(UiRig rig, string name, SceneObject? parent = null)
    {
        var image = UIFactory.CreateImage(parent ?? rig.Root, name, UIFactory.TopLeft, new Vector2(100, 100), new Vector2(200, 60), Rgba.White);
        return (image, image.SceneObject.AddComponent<PointerProbe>());
    }

    [Fact]
    public void A_click_presses_a_button_and_focuses_it()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 100));
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        rig.MouseDown(Inside);
        // The press already gives the focus and the pressed look, but the click waits for the
        // release.
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Same(b.SceneObject, rig.Focused);
        rig.MouseUp(Inside);
        Assert.Equal(1, clicks);
        // The button stays highlighted after the release because the pointer is still on it and it
        // holds the focus.
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
    }

    [Fact]
    public void Hover_highlights_and_leaving_restores()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 100));
        rig.Device.SetMouse(Inside, 0);
        rig.Frame();
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        Assert.True(rig.Events.IsPointerOverUI);
        rig.Device.SetMouse(Outside, 0);
        rig.Frame();
        Assert.Equal(SelectionState.Normal, b.CurrentState);
        Assert.False(rig.Events.IsPointerOverUI);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_and_a_tap_within_one_frame_is()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 100));
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        rig.MouseDown(Inside);
        rig.MouseUp(Outside);
        Assert.Equal(0, clicks);

        rig.Device.SetMouse(Inside, 1);
        // The device reads as released by the time the frame runs, so the short press must have
        // been recorded when it happened.
        rig.Device.SetMouse(Inside, 0); // pressed and released between two frames
        rig.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_down_and_up_reach_the_topmost_object_only()
    {
        using var rig = new UiRig();
        var (_, below) = Pad(rig, "below");
        var (_, above) = Pad(rig, "above"); // drawn later, so on top
        rig.MouseDown(Inside);
        Assert.Equal((1, 0), (above.Downs, above.Ups));
        Assert.Equal(0, below.Downs);
        rig.MouseUp(Inside);
        Assert.Equal((1, 1, 1), (above.Downs, above.Ups, above.Clicks));
        Assert.Equal((0, 0, 0), (below.Downs, below.Ups, below.Clicks));
    }

    [Fact]
    public void A_press_released_off_the_object_still_releases_it()
    {
        using var rig = new UiRig();
        var (image, probe) = Pad(rig, "accelerate");
        rig.MouseDown(Inside);
        rig.Device.SetMouse(Outside, 1); // the finger slides off
        rig.Frame();
        rig.MouseUp(Outside);
        // The release goes to the object that took the press, wherever the pointer is by then. It
        // is not a click, because the pointer is no longer on that object.
        Assert.Equal((1, 1, 0), (probe.Downs, probe.Ups, probe.Clicks));
        Assert.Same(image.SceneObject, probe.LastPressed);
    }

    [Fact]
    public void Events_climb_from_a_label_to_the_parent_that_handles_them()
    {
        using var rig = new UiRig();
        var (image, probe) = Pad(rig, "touch");
        var label = UIFactory.CreateText(image.SceneObject, "label", "GO", UIFactory.Center, Vector2.Zero, new Vector2(200, 60));
        // Makes the label itself the target. It covers the whole picture and is drawn over it, so
        // the events reach the probe only by climbing to the parent.
        label.raycastTarget = true;
        rig.Click(Inside);
        Assert.Equal((1, 1, 1), (probe.Downs, probe.Ups, probe.Clicks));
    }

    [Fact]
    public void A_control_stops_events_from_climbing_to_its_parent()
    {
        using var rig = new UiRig();
        var panel = UIFactory.CreateStretch(rig.Root, "panel").SceneObject;
        // Gives the panel something to hit over the whole canvas; the second click, beside the
        // button, needs it.
        panel.AddComponent<Image>();
        var probe = panel.AddComponent<PointerProbe>();
        rig.Button("b", new Vector2(100, 100), parent: panel);
        rig.Click(Inside);
        // The button handles the press itself, so the climb ends there even though its parent has
        // a handler.
        Assert.Equal(0, probe.Downs);
        rig.Click(Outside);
        Assert.Equal(1, probe.Downs);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through()
    {
        using var rig = new UiRig();
        var (_, below) = Pad(rig, "below");
        var overlay = UIFactory.CreatePage(rig.Root, "overlay");
        var (_, cover) = Pad(rig, "cover", overlay.SceneObject);

        rig.Click(Inside);
        Assert.Equal((1, 0), (cover.Downs, below.Downs));

        overlay.blocksRaycasts = false;
        rig.Click(Inside);
        // The counters add up over both clicks: the cover keeps its one from before, and the
        // second click passes through to the pad below.
        Assert.Equal((1, 1), (cover.Downs, below.Downs));
    }

    [Fact]
    public void A_group_faded_to_nothing_lets_the_pointer_through()
    {
        using var rig = new UiRig();
        var (_, below) = Pad(rig, "below");
        var promo = UIFactory.CreatePage(rig.Root, "promo");
        var (_, banner) = Pad(rig, "banner", promo.SceneObject);
        promo.alpha = 0f; // hidden the way the promotion banners hide
        rig.Click(Inside);
        Assert.Equal((0, 1), (banner.Downs, below.Downs));
        promo.alpha = 1f;
        rig.Click(Inside);
        Assert.Equal((1, 1), (banner.Downs, below.Downs));
    }

    [Fact]
    public void A_non_interactable_group_swallows_the_pointer()
    {
        using var rig = new UiRig();
        var (_, below) = Pad(rig, "below");
        var overlay = UIFactory.CreatePage(rig.Root, "overlay");
        var (_, cover) = Pad(rig, "cover", overlay.SceneObject);
        var b = rig.Button("b", new Vector2(100, 300), parent: overlay.SceneObject);
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        overlay.interactable = false;

        rig.Click(Inside);
        rig.Click(new Vector2(150, 330));
        // Unlike a group that lets raycasts through, this one still stops the pointer: its
        // children get no events, and neither does the pad underneath.
        Assert.Equal((0, 0, 0), (cover.Downs, below.Downs, clicks));
        Assert.Null(rig.Focused);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }

    [Fact]
    public void Inactive_pages_and_disabled_canvases_get_no_events()
    {
        using var rig = new UiRig();
        var (_, below) = Pad(rig, "below");
        var page = UIFactory.CreatePage(rig.Root, "page");
        var (_, onPage) = Pad(rig, "onPage", page.SceneObject);
        page.SceneObject.SetActive(false);
        rig.Click(Inside);
        // The inactive page was created later and would be on top, yet the click reaches the pad
        // behind it.
        Assert.Equal((0, 1), (onPage.Downs, below.Downs));

        rig.Canvas.enabled = false;
        rig.Click(Inside);
        // The count is unchanged from the first click, as the disabled canvas takes its whole
        // content out of the raycast.
        Assert.Equal(1, below.Downs);
        Assert.Null(rig.Ui.Raycast(Inside));
    }

    [Fact]
    public void A_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var rig = new UiRig();
        var front = UIFactory.CreateCanvas(rig.World, "front", sortingOrder: 5);
        var back = UIFactory.CreateCanvas(rig.World, "back", sortingOrder: -1);
        var (_, onFront) = Pad(rig, "f", front.SceneObject);
        var (_, onBack) = Pad(rig, "b", back.SceneObject);
        var (_, onMain) = Pad(rig, "m");
        // The three pads cover the same spot. The main canvas sits between the other two in sort
        // order, although it was created before both.
        rig.Click(Inside);
        Assert.Equal((1, 0, 0), (onFront.Downs, onMain.Downs, onBack.Downs));
        // Puts the front canvas below the main one, so the next click goes to the main pad.
        front.sortingOrder = -2;
        rig.Click(Inside);
        Assert.Equal((1, 1, 0), (onFront.Downs, onMain.Downs, onBack.Downs));
    }

    [Fact]
    public void A_press_on_nothing_or_on_a_plain_picture_drops_the_focus()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 300));
        Pad(rig, "picture");
        b.Select();
        // The pad has pointer handlers but is not a selectable control, so pressing it clears the
        // focus just as empty space does.
        rig.Click(Inside);
        Assert.Null(rig.Focused);
        b.Select();
        rig.Click(Outside);
        Assert.Null(rig.Focused);
    }

    [Fact]
    public void The_release_reaches_a_touch_button_whose_page_turned_non_interactable_meanwhile()
    {
        using var rig = new UiRig();
        var page = UIFactory.CreatePage(rig.Root, "race");
        var (_, probe) = Pad(rig, "brake", page.SceneObject);
        rig.MouseDown(Inside);
        // The group would refuse a new press from now on, but the press already under way must
        // still get its release, or a held touch button would stay down.
        page.interactable = false;
        rig.MouseUp(Inside);
        Assert.Equal((1, 1), (probe.Downs, probe.Ups));
    }

    [Fact]
    public void A_relay_hands_down_and_up_to_its_listeners()
    {
        using var rig = new UiRig();
        var (image, _) = Pad(rig, "left");
        var relay = image.SceneObject.AddComponent<PointerEventRelay>();
        var log = new List<string>();
        relay.onPointerDown.Add(_ => log.Add("down"));
        // PressedObject is the object that took the press, here the pad named "left".
        relay.onPointerUp.Add(e => log.Add("up " + e.PressedObject?.Name));
        rig.Click(Inside);
        Assert.Equal(new[] { "down", "up left" }, log);
    }

    [Fact]
    public void Without_a_focus_owner_nothing_reacts()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 100));
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        // Input is handled by the event system, while the raycast belongs to the UI layout and
        // keeps working without it.
        rig.Events.SceneObject.SetActive(false);
        rig.Click(Inside);
        Assert.Equal(0, clicks);
        Assert.Same(b.SceneObject, rig.Ui.Raycast(Inside)); // the layout is still there
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_runs()
    {
        // With exceptions not rethrown, the failure of the first listener has to show up in the
        // log, along with the name of the event.
        using var rig = new UiRig(throwHookExceptions: false);
        var b = rig.Button("b", new Vector2(100, 100));
        bool second = false;
        b.onClick.Add(() => throw new InvalidOperationException("boom"));
        b.onClick.Add(() => second = true);
        rig.Click(Inside);
        Assert.True(second);
        Assert.Contains(rig.Host.LogLines.Lines, l => l.Contains("onClick") && l.Contains("boom"));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        using var rig = new UiRig();
        var s = UIFactory.CreateSlider(rig.Root, "volume", UIFactory.TopLeft, new Vector2(100, 100), new Vector2(400, 20), 0f, 1f, 0f);
        rig.MouseDown(new Vector2(200, 110));
        // The track starts at x = 100 and is 400 units wide, so x = 200 is a quarter of the way
        // along.
        Assert.Equal(0.25f, s.value, 3);
        rig.Device.SetMouse(new Vector2(900, 300), 1); // dragged past the end
        rig.Frame();
        // The drag continues although the pointer has left the slider, and the value is clamped to
        // the maximum.
        Assert.Equal(1f, s.value);
        rig.MouseUp(new Vector2(900, 300));
        Assert.Same(s.SceneObject, rig.Focused);
    }
}
