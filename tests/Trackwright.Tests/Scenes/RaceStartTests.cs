/*
 * Opens shipped race scenes on a headless host and checks what the race has set up: cars on the
 * grid, cameras, displays and the countdown. Each test calls Open, which writes the stored
 * choices, loads the scene and runs one frame, so the assertions see the race just after its first
 * frame. The helpers PagesShown, Shown and Rect then turn the menu pages and the displays into
 * values that can be compared. Game_Manager.instance gives the cars by slot, and is read only
 * after Open has loaded a scene. Screen limits in the tests are pixels, with 640 as the line
 * between the two players' halves.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;
using static Trackwright.Tests.Scenes.SceneQueries;

namespace Trackwright.Tests.Scenes;

/// <summary>A shipped race scene opened with stored choices, as the menu leaves them: the race sets itself up on it.</summary>
public class RaceStartTests
{
    /// <summary>
    /// The choices go into the store before the scene opens, because the race sets itself up from
    /// them; written later they would not shape this race. A null scene means the first track. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    static HeadlessHost Open(string mode, int players, string? scene = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        host.World.Store.SetString("Which_GameMode", mode);
        host.World.Store.SetInt("HowManyPlayers", players);
        // Slots 0 to 3 each get a different selection, their own index, even when fewer players or
        // cars take part.
        for (int k = 0; k < 4; k++) host.World.Store.SetInt("Player_" + k + "_CarLastSelection", k);
        host.World.OpenSceneNow(scene ?? TrackwrightGame.Tracks[0].SceneName);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Gives the indexes of the active menu pages joined by commas, skipping empty entries, so "5"
    /// means that page 5 is shown and no other.
    /// </summary>
    static string PagesShown(World world)
    {
        var pages = world.Find("Canvas_MainMenu")!.GetComponent<Menu_Manager>()!.List_GroupCanvas;
        return string.Join(",", Enumerable.Range(0, pages.Count).Where(i => pages[i] is { } p && p.SceneObject.ActiveSelf));
    }

    /// <summary>Whether the display's label, its shadow and its plate are all shown (true), all hidden (false), or out of step (null).</summary>
    static bool? Shown(World world, string label)
    {
        // Single also finds inactive objects, so a hidden label can still be examined, and it
        // fails the test when the name is missing or used twice.
        var link = Single(world, label).GetComponent<HudLabel>()!;
        var parts = new List<bool> { link.SceneObject.ActiveInHierarchy, link.shadow!.SceneObject.ActiveInHierarchy, link.stroke!.SceneObject.ActiveInHierarchy };
        parts.AddRange(link.followers.Select(f => f.ActiveInHierarchy));
        if (parts.All(p => p)) return true;
        if (parts.All(p => !p)) return false;
        return null;
    }

    /// <summary>
    /// Reads the rectangle in screen pixels, and works for hidden displays too because the lookup
    /// goes through Single.
    /// </summary>
    static UiRect Rect(World world, string name) => Single(world, name).GetComponent<RectTransform>()!.ScreenRect;

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void A_one_player_race_fills_the_grid_and_shows_one_full_screen_view(string scene)
    {
        using var host = Open("Arcade", 1, scene);
        var world = host.World;

        var cars = world.FindAllWithTag(RaceTags.Car);
        Assert.Equal(4, cars.Count);
        var gm = Game_Manager.instance!;
        for (int k = 0; k < 4; k++)
        {
            // Slots count from 0 and the grid objects from 1: the car in slot 0 belongs on
            // Start_Position_01.
            var grid = world.Find("Start_Position_0" + (k + 1))!.Transform;
            // Only one frame has run, so the car must still be within 0.05 of its drop point,
            // which is GridDropHeight above the slot.
            Assert.True(Vector3.Distance(grid.Position + new Vector3(0, Game_Manager.GridDropHeight, 0), gm.list_Cars[k]!.Transform.Position) < 0.05f);
        }
        Assert.Equal("5", PagesShown(world));
        Assert.True(Shown(world, "Player1Position"));
        Assert.True(Shown(world, "Player1LapCounter"));
        Assert.False(Shown(world, "Player2Position"));
        Assert.False(Shown(world, "Player2LapCounter"));
        Assert.Null(world.Find("Camera_P2"));
        // With one player the only camera keeps the full viewport, and neither a second camera nor
        // a divider may be found.
        Assert.Equal(ViewportRect.Full, world.Find("Camera_P1")!.GetComponent<Camera>()!.rect);
        Assert.Null(world.Find("obj_LineSplitScreen_Part_01"));
        Assert.Equal("Lap 1/3", world.Find("Player1LapCounter")!.GetComponent<Text>()!.text);
        // One player: the lap display sits at the right edge of the whole screen.
        Assert.True(Rect(world, "Player1LapCounter").XMax > 1200f);
    }

    [Fact]
    public void A_two_player_race_splits_the_screen_and_gives_each_player_a_half_of_the_displays()
    {
        using var host = Open("Arcade", 2);
        var world = host.World;

        Assert.Equal(ViewportRect.LeftHalf, world.Find("Camera_P1")!.GetComponent<Camera>()!.rect);
        var camera2 = world.Find("Camera_P2");
        Assert.NotNull(camera2);
        Assert.Equal(ViewportRect.RightHalf, camera2!.GetComponent<Camera>()!.rect);
        // The second camera must follow the car in slot 1; a right half that showed player 1's car
        // would pass the viewport check alone.
        Assert.Same(Game_Manager.instance!.list_Cars[1]!.camTarget!.Transform, camera2.GetComponent<Cam_Follow>()!.target);
        Assert.NotNull(world.Find("obj_LineSplitScreen_Part_01"));
        Assert.NotNull(world.Find("obj_LineSplitScreen_Part_02"));

        Assert.True(Shown(world, "Player2Position"));
        Assert.True(Shown(world, "Player2LapCounter"));
        host.Frame();
        Assert.True(Rect(world, "Player1Position").XMax < 640f && Rect(world, "Player1LapCounter").XMax < 640f, "player 1's displays leave the left half");
        Assert.True(Rect(world, "Player2Position").X > 640f && Rect(world, "Player2LapCounter").X > 640f, "player 2's displays leave the right half");
        // Each half has its own timer and countdown, clear of the divider and of that player's other displays.
        foreach (var (timer, countdown, half) in new[] { ("Txt_Timer", "txt_Countdown", 0), ("Txt_Timer_P2", "txt_Countdown_P2", 1) })
        {
            UiRect t = Rect(world, timer), c = Rect(world, countdown);
            Assert.True(t.X > half * 640f + 20f && t.XMax < half * 640f + 620f, $"{timer} at {t.X}..{t.XMax} leaves its half");
            Assert.True(MathF.Abs((c.X + c.XMax) / 2f - (half * 640f + 320f)) < 2f, $"{countdown} is not centred in its half");
        }
        Assert.True(Rect(world, "Player1Position").XMax < Rect(world, "Txt_Timer").X, "player 1's position plate overlaps the timer");
        Assert.True(Rect(world, "Player1LapCounter").Y > Rect(world, "Txt_Timer").YMax, "player 1's lap display overlaps the timer");
        var p2 = world.Find("Player2Position")!.GetComponent<HudLabel>()!;
        // The shadow and the stroke are separate texts, so each is compared with the label it has
        // to copy.
        Assert.Equal(p2.label!.text, p2.shadow!.text);
        Assert.Equal(p2.label.text, p2.stroke!.text);
    }

    [Fact]
    public void A_time_trial_puts_one_car_on_the_fourth_slot_and_hides_the_positions()
    {
        using var host = Open("TimeTrial", 1);
        var world = host.World;
        var car = Assert.Single(world.FindAllWithTag(RaceTags.Car));
        // Measured from the slot itself, without adding GridDropHeight, so any height the car
        // still has above the slot counts towards the 0.2 allowed.
        Assert.True(Vector3.Distance(world.Find("Start_Position_04")!.Transform.Position, car.Transform.Position) < 0.2f);
        // The position display has to be hidden as a whole: Shown gives null, which also fails
        // here, if its shadow or plate were left visible.
        Assert.False(Shown(world, "Player1Position"));
        Assert.Null(world.Find("Player1PositionPart2"));
        Assert.True(Shown(world, "Player1LapCounter"));
    }

    /// <summary>
    /// Follows one race through its countdown. Open has already run 0.02 s, so the texts are read
    /// at about 2.5 s ("1"), 3.5 s ("GO!") and 4.6 s (empty). Each reading falls well inside its
    /// step, so a frame more or less does not change the result.
    /// </summary>
    [Fact]
    public void The_countdown_holds_the_cars_on_the_road_then_starts_the_race_clock()
    {
        using var host = Open("Arcade", 1);
        var world = host.World;
        var gm = Game_Manager.instance!;
        var countdown = world.Find("txt_Countdown")!.GetComponent<Text>()!;
        Assert.Equal("3", countdown.text);

        host.RunFor(2.5f);
        Assert.Equal("1", countdown.text);
        for (int k = 0; k < 4; k++)
        {
            var car = gm.list_Cars[k]!;
            var grid = world.Find("Start_Position_0" + (k + 1))!.Transform.Position;
            // Settled on its wheels over its slot, not sunk into the road or bounced away.
            Assert.True(Vector3.Distance(grid with { Y = 0 }, car.Transform.Position with { Y = 0 }) < 0.05f, $"car {k} drifted");
            // Casts straight down from the car for at most 0.3 against the road layer alone, so a
            // car that hangs too high or has left the road fails.
            Assert.True(Physics.Raycast(world, car.Transform.Position, -Vector3.UnitY, 0.3f, Layers.RoadMask), $"car {k} is not over the road");
            // An up vector with Y above 0.98 means a tilt of less than about 11.5 degrees.
            Assert.True(car.Transform.Up.Y > 0.98f, $"car {k} is tilted");
        }
        var timer = world.Find("Txt_Timer")!.GetComponent<Text>()!;
        // Still at zero while the countdown reads "1": the clock must not run before the start.
        Assert.Equal("00:000", timer.text);

        host.RunFor(1f);
        Assert.Equal("GO!", countdown.text);
        // The lap counter's own flag shows that timing began with "GO!", independently of the
        // timer's text.
        Assert.True(world.Find("StartLine_lapCounter")!.GetComponent<LapCounter>()!.startTimer);
        host.RunFor(1.1f);
        Assert.Equal("", countdown.text);
        Assert.NotEqual("00:000", timer.text);
        // The running timer's shadow and stroke keep up with it.
        var link = timer.GetComponent<HudLabel>()!;
        Assert.Equal(timer.text, link.shadow!.text);
        Assert.Equal(timer.text, link.stroke!.text);
    }
}
