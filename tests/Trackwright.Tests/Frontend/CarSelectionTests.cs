/*
 * Checks how the menu's car page picks, shows, stores and films the cars of its four slots.
 * MenuRig supplies a headless menu with a seeded store, and initCarSelection(players) fills the
 * slots: human slots come first and take their stored choice, the rest go to the CPU. After that,
 * buttons, keys or pad sticks step a slot, and tests compare currentCarSelection, the store and
 * the car on the slot's pivot. OnCarPage shortens this for tests that need the page open, as input
 * is ignored while it is hidden.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

public class CarSelectionTests
{
    /// <summary>
    /// Catalog order matters: a position in this array is the same number the store keeps as a
    /// slot's car choice.
    /// </summary>
    static readonly string[] Names = CarCatalog.Designs.Select(d => d.Name).ToArray();

    /// <summary>
    /// Turns the car seen on each of the four slots back into its catalog index. A name not in the
    /// catalog gives -1.
    /// </summary>
    static int[] Shown(MenuRig menu) => Enumerable.Range(0, 4).Select(s => Array.IndexOf(Names, menu.CarOn(s))).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void One_player_set_up_restores_the_stored_car_and_gives_the_cpu_slots_three_other_cars(int seed)
    {
        // The CPU cars are drawn at random, so a fixed seed makes each case repeatable.
        using var menu = new MenuRig(store =>
        {
            store.SetInt("HowManyPlayers", 1);
            store.SetInt("Player_0_CarLastSelection", 3);
        }, seed: seed);
        menu.Cars.initCarSelection(1);
        menu.Host.Frame();
        int[] shown = Shown(menu);
        Assert.Equal(3, shown[0]);
        // Slot 0 holds car 3, so four different numbers from 0 to 3 leave the CPU slots with 0, 1
        // and 2 in some order.
        Assert.Equal(4, shown.Distinct().Count());
        Assert.All(shown, i => Assert.InRange(i, 0, 3)); // CPU cars come from the first slot-count cars of the list
        // A choice is stored twice, as index and as name, for CPU slots too. The two must name the
        // same car.
        for (int s = 0; s < 4; s++)
        {
            Assert.Equal(shown[s], menu.Store.GetInt("Player_" + s + "_CarLastSelection"));
            Assert.Equal(Names[shown[s]], menu.Store.GetString("Player_" + s + "_Car"));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_players_on_the_same_car_still_race_two_different_cpu_cars(int seed)
    {
        using var menu = new MenuRig(store =>
        {
            store.SetInt("HowManyPlayers", 2);
            store.SetInt("Player_0_CarLastSelection", 2);
            store.SetInt("Player_1_CarLastSelection", 2);
        }, seed: seed);
        menu.Cars.initCarSelection(2);
        menu.Host.Frame();
        int[] shown = Shown(menu);
        // Human choices are left alone even when equal. The CPU slots 2 and 3 must avoid both the
        // human car and each other.
        Assert.Equal((2, 2), (shown[0], shown[1]));
        Assert.NotEqual(shown[2], shown[3]);
        Assert.DoesNotContain(2, shown[2..]);
    }

    /// <summary>
    /// The correction is written back to the store as well as shown. Car 5 stays as it is: human
    /// slots may use the whole list, not just the first four cars that the CPU draws from.
    /// </summary>
    [Theory]
    [InlineData(0, 99, 0)]
    [InlineData(1, 99, 0)]
    [InlineData(0, 5, 5)]
    public void A_stored_human_choice_past_the_car_list_is_corrected_to_the_first_car(int slot, int stored, int expected)
    {
        using var menu = new MenuRig(store =>
        {
            store.SetInt("HowManyPlayers", 2);
            store.SetInt("Player_" + slot + "_CarLastSelection", stored);
        });
        menu.Cars.initCarSelection(2);
        Assert.Equal(expected, menu.Store.GetInt("Player_" + slot + "_CarLastSelection"));
        Assert.Equal(Names[expected], menu.CarOn(slot));
    }

    [Fact]
    public void A_preview_stands_frozen_and_silent_on_its_pivot_and_replaces_the_car_before_it()
    {
        using var menu = new MenuRig(store => store.SetInt("HowManyPlayers", 1));
        menu.Cars.initCarSelection(1);
        menu.Cars.NextCar(0);
        menu.Host.Frame();
        var pivot = menu.Cars.ListOfCars[0].pivotToSpawnCar!;
        var cars = new List<CarController>();
        // Inactive objects are searched too, so finding a single car means the earlier preview is
        // gone and not merely hidden.
        pivot.GetComponentsInChildren(cars, includeInactive: true);
        var car = Assert.Single(cars);
        Assert.DoesNotContain("(Clone)", car.SceneObject.Name);
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(car.enabled);
        Assert.False(car.GetComponent<CarAI>()!.enabled);
        Assert.True(car.audio_!.mute && car.objSkid_Sound!.mute && car.obj_CarImpact_Sound!.mute);
        // The car's own preview pivot stands on the slot's pivot, turned like it.
        Assert.Same(pivot.Transform, car.pivotCarSelection!.Parent);
        Assert.True(Vector3.Distance(pivot.Transform.Position, car.pivotCarSelection.Position) < 1e-4f);
        // For unit quaternions a dot product close to 1 means the same rotation.
        Assert.True(Quaternion.Dot(pivot.Transform.Rotation, car.pivotCarSelection.Rotation) > 0.9999f);
    }

    [Fact]
    public void Buttons_step_a_slot_both_ways_with_wrap_and_store_each_step()
    {
        using var menu = new MenuRig(store => store.SetInt("HowManyPlayers", 1));
        menu.Cars.initCarSelection(1);
        Assert.Equal(0, menu.Cars.ListOfCars[0].currentCarSelection);
        // One step back from car 0 wraps to the last car, and the next step forward wraps to 0
        // again. The store is read straight after each call, with no frame between.
        menu.Cars.lastCar(0);
        Assert.Equal((Names.Length - 1, Names[^1]), (menu.Store.GetInt("Player_0_CarLastSelection"), menu.CarOn(0)));
        menu.Cars.NextCar(0);
        Assert.Equal((0, Names[0]), (menu.Store.GetInt("Player_0_CarLastSelection"), menu.CarOn(0)));
    }

    [Fact]
    public void A_missing_template_logs_the_hint_and_changes_nothing()
    {
        using var menu = new MenuRig(store => store.SetInt("HowManyPlayers", 1));
        menu.Cars.initCarSelection(1);
        int before = menu.Store.GetInt("Player_0_CarLastSelection");
        // Car 40 lies past the list, so no template is found. The message counts players from 1,
        // which makes slot 0 "player 1". The stored choice stays, but the slot no longer shows its
        // earlier car.
        menu.Cars.ListOfCars[0].currentCarSelection = 40;
        menu.Cars.LoadNewCar(0);
        Assert.True(menu.Logged("Trackwright : You need to add a car on slot 40 for player 1"));
        Assert.True(menu.Logged("CheckCarSelection"));
        Assert.Equal(before, menu.Store.GetInt("Player_0_CarLastSelection"));
        Assert.Equal("", menu.CarOn(0));
    }

    /// <summary>
    /// The callback for more settings runs last, so a test can replace the Arcade mode or a default
    /// binding written before it. The slots are filled before the page opens.
    /// </summary>
    static MenuRig OnCarPage(int players, Action<SettingsStore>? more = null, Action<SimulatedInputDevice>? pads = null)
    {
        var menu = new MenuRig(store =>
        {
            store.SetInt("HowManyPlayers", players);
            store.SetString("Which_GameMode", "Arcade");
            DefaultBindings.Write(store, null);
            more?.Invoke(store);
        }, pads: pads);
        menu.Cars.initCarSelection(players);
        menu.Open(MenuPages.Cars);
        return menu;
    }

    /// <summary>
    /// Player 1 steps with the arrows and player 2 with S and F. In the last case F belongs to a
    /// player who is not taking part, so the step is 0 and no slot may move.
    /// </summary>
    [Theory]
    [InlineData(1, KeyCode.RightArrow, 0, 1)]
    [InlineData(1, KeyCode.LeftArrow, 0, -1)]
    [InlineData(2, KeyCode.F, 1, 1)]
    [InlineData(2, KeyCode.S, 1, -1)]
    [InlineData(1, KeyCode.F, 1, 0)]
    public void Keys_browse_their_player_s_slot_one_step_a_press(int players, KeyCode key, int slot, int step)
    {
        using var menu = OnCarPage(players);
        int[] before = menu.Cars.ListOfCars.Select(c => c.currentCarSelection).ToArray();
        menu.Key(key);
        int n = Names.Length;
        // Adding n before the remainder keeps a step back from car 0 in range: (0 - 1 + n) % n is
        // n - 1, where C# would otherwise give -1. The other three slots must stay as they were.
        for (int s = 0; s < 4; s++)
            Assert.Equal(s == slot ? (before[s] + step + n) % n : before[s], menu.Cars.ListOfCars[s].currentCarSelection);
    }

    [Fact]
    public void Player_1_browses_with_the_arrows_even_after_rebinding_the_keyboard()
    {
        using var menu = OnCarPage(1, store =>
        {
            store.SetString("PP_1_Desktop_Left", "J");
            store.SetString("PP_1_Desktop_Right", "L");
        });
        var slot = menu.Cars.ListOfCars[0];
        int start = slot.currentCarSelection;
        // The rebound key and the fixed arrow both count, so L and RightArrow together move two
        // cars on, and J and LeftArrow bring the slot back to its start.
        menu.Key(KeyCode.L);
        menu.Key(KeyCode.RightArrow);
        Assert.Equal((start + 2) % Names.Length, slot.currentCarSelection);
        menu.Key(KeyCode.J);
        menu.Key(KeyCode.LeftArrow);
        Assert.Equal(start, slot.currentCarSelection);
    }

    [Fact]
    public void Keys_do_nothing_while_the_car_page_is_hidden()
    {
        using var menu = OnCarPage(1);
        menu.Open(MenuPages.Track);
        // Read after the page change, so that just the effect of the key is measured. The key is
        // then held for a frame and released, and neither may move the slot.
        int start = menu.Cars.ListOfCars[0].currentCarSelection;
        menu.Input.Press(KeyCode.RightArrow);
        menu.Host.Frame();
        menu.Input.Release(KeyCode.RightArrow);
        menu.Host.Frames(2);
        Assert.Equal(start, menu.Cars.ListOfCars[0].currentCarSelection);
    }

    [Fact]
    public void A_held_stick_steps_once_and_steps_again_only_after_coming_back_to_the_middle()
    {
        using var menu = OnCarPage(2, pads: input =>
        {
            input.Connect(0, "Pad One");
            input.Connect(1, "Pad Two");
        });
        Assert.Equal(2, menu.Cars.l_gamepadActivateJoystick.Count);
        var p1 = menu.Cars.ListOfCars[0];
        var p2 = menu.Cars.ListOfCars[1];
        int start1 = p1.currentCarSelection, start2 = p2.currentCarSelection;
        int n = Names.Length;

        menu.Input.SetAxis(0, PadAxis.LeftX, 1f);
        // Holding the stick for 20 frames must still count as one step. The return to 0 below arms
        // it again for the second.
        menu.Host.Frames(20);
        Assert.Equal((start1 + 1) % n, p1.currentCarSelection);
        menu.Input.SetAxis(0, PadAxis.LeftX, 0f);
        menu.Host.Frames(3);
        menu.Input.SetAxis(0, PadAxis.LeftX, 1f);
        menu.Host.Frames(3);
        Assert.Equal((start1 + 2) % n, p1.currentCarSelection);

        menu.Input.SetAxis(1, PadAxis.LeftX, -1f);
        // The first pad's stick is still fully to the right during these 20 frames. Slot 0 must
        // not move again, and the second pad must step its own slot alone.
        menu.Host.Frames(20);
        Assert.Equal((start2 - 1 + n) % n, p2.currentCarSelection);
        Assert.Equal((start1 + 2) % n, p1.currentCarSelection);
    }

    [Fact]
    public void The_track_page_fills_only_the_empty_slots_with_their_stored_cars()
    {
        using var menu = new MenuRig(store =>
        {
            store.SetInt("WeAreOnTrack", 1);
            store.SetString("Which_GameMode", "Arcade");
            store.SetInt("HowManyPlayers", 1);
            // Slots 0 to 3 get cars 5, 4, 3 and 2. Slot 1 is a CPU slot holding car 4, which a
            // fresh draw from the first four cars could not give, so the stored cars are what
            // fills the slots.
            for (int s = 0; s < 4; s++) store.SetInt("Player_" + s + "_CarLastSelection", 5 - s);
        });
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal("", menu.CarOn(s)));
        menu.Press("Btn_Cars");
        Assert.Equal(MenuPages.Cars, menu.Pages.CurrentPage);
        Assert.Equal(new[] { 5, 4, 3, 2 }, Shown(menu));

        // Car 5 is the last of the list, so this step wraps to 0. Coming back from the track page
        // must leave that car in its slot.
        menu.Cars.NextCar(0);
        menu.World.FindComponent<TrackSelection>()!.BackFromTrackSelection();
        Assert.Equal(0, Shown(menu)[0]);
    }

    [Theory]
    [InlineData("Arcade", 4)]
    [InlineData("TimeTrial", 1)]
    public void Each_shown_card_s_camera_films_its_own_car_inside_the_card_and_only_while_the_page_shows(string mode, int cards)
    {
        using var menu = OnCarPage(1, store => store.SetString("Which_GameMode", mode));
        menu.World.FindComponent<TrackSelection>()!.BackFromTrackSelection();
        menu.Host.Frames(2);
        // Hidden slots are included, because a time trial shows one card out of four. Sorting by
        // name makes the index match the slot number.
        var slots = menu.World.FindComponents<CarPreviewSlot>(includeInactive: true).OrderBy(s => s.SceneObject.Name).ToList();
        Assert.Equal(4, slots.Count);
        var screen = UISystem.Of(menu.World).ScreenSize;
        for (int i = 0; i < 4; i++)
        {
            var slot = slots[i];
            bool shown = i < cards;
            Assert.Equal(shown, slot.previewCamera!.SceneObject.ActiveSelf);
            if (!shown) continue;
            var r = slot.view!.ScreenRect;
            var v = slot.previewCamera.rect;
            Assert.Equal(r.X / screen.X, v.X, 3);
            // The card's rectangle is measured in pixels from the top of the screen, the camera's
            // in fractions from the bottom, so the vertical value is flipped. On a screen 1000
            // high, a card at Y 200 with height 300 gives 1 - 500 / 1000 = 0.5.
            Assert.Equal(1f - (r.Y + r.Height) / screen.Y, v.Y, 3);
            Assert.Equal(r.Width / screen.X, v.Width, 3);
            // The camera looks at its own slot's pivot, and no other pivot lies within its reach.
            var cam = slot.previewCamera.Transform;
            var pivot = slot.pivot!.Transform.Position;
            // A dot product above 0.99 allows the pivot to lie about 8 degrees off the camera's
            // axis.
            Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(pivot - cam.Position)) > 0.99f);
            for (int k = 0; k < 4; k++)
                if (k != i) Assert.True(Vector3.Distance(cam.Position, slots[k].pivot!.Transform.Position) > slot.previewCamera.FarClip);
        }

        menu.Open(MenuPages.Track);
        Assert.All(slots, s => Assert.False(s.previewCamera!.SceneObject.ActiveSelf));
    }
}
