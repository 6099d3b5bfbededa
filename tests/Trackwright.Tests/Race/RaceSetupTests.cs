/*
 * Checks what the race manager sets up in the first frame of a race scene: cars, grid places,
 * displays, cameras, pages, bindings and lap counter. A test describes the scene in a RaceSetup,
 * lets RaceRig build it, runs a frame and reads the result through the rig. Several tests first
 * put an object or flag in the state opposite to the expected one, so a setup that never touched
 * it would fail. Arcade and TimeTrial spawn cars from stored choices, while test and tuning scenes
 * keep the cars already placed.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

public class RaceSetupTests
{
    /// <summary>
    /// The names follow from the default choices 1, 0, 1, 0, where 0 is the A car and 1 the B car.
    /// TimeTrial spawns player 1 alone, on grid slot 4, whatever the number of players.
    /// </summary>
    [Theory]
    // mode, players, expected car names by slot ("" = empty slot), CPU by slot, grid slot (1-based) by slot
    [InlineData("Arcade", 1, "Car0B,Car1A,Car2B,Car3A", "False,True,True,True", "1,2,3,4")]
    [InlineData("Arcade", 2, "Car0B,Car1A,Car2B,Car3A", "False,False,True,True", "1,2,3,4")]
    [InlineData("TimeTrial", 1, "Car0B,,,", "False,,,", "4,,,")]
    [InlineData("TimeTrial", 2, "Car0B,,,", "False,,,", "4,,,")]
    public void Cars_are_spawned_named_and_lined_up_per_mode(string mode, int players, string names, string cpu, string grid)
    {
        using var rig = new RaceRig(new RaceSetup { Mode = mode, Players = players });
        rig.Host.Frame();

        string[] expectedNames = names.Split(','), expectedCpu = cpu.Split(','), expectedGrid = grid.Split(',');
        Assert.Equal(expectedNames.Count(n => n != ""), rig.Cars().Count);
        for (int k = 0; k < 4; k++)
        {
            var car = rig.Slot(k);
            if (expectedNames[k] == "")
            {
                Assert.Null(car);
                continue;
            }
            Assert.NotNull(car);
            Assert.Equal(expectedNames[k], car!.SceneObject.Name);
            Assert.Equal(k + 1, car.playerNumber);
            Assert.Equal(bool.Parse(expectedCpu[k]), car.GetComponent<CarAI>()!.enabled);
            // Turns the 1-based grid number into an index. For TimeTrial "4" gives 3, so the car
            // is expected at (-1, 0.65, -5) with yaw 45.
            int g = int.Parse(expectedGrid[k]) - 1;
            // Cars are placed 0.15 above their grid marker.
            AssertNear(RaceRig.GridPositions[g] + new Vector3(0, 0.15f, 0), car.Transform.Position);
            AssertNear(rig.World.Find("Start_Position_0" + (g + 1))!.Transform.Rotation, car.Transform.Rotation);
            // The rotation check above lets about half a degree pass; this one holds the yaw to a
            // thousandth.
            Assert.True(MathF.Abs(car.Transform.EulerAngles.Y - RaceRig.GridYaws[g]) < 1e-3f);
        }
        // Spawned cars carry their template's name exactly, since other code and these tests find
        // objects by name.
        Assert.DoesNotContain(rig.World.AllObjects, o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal));
    }

    [Theory]
    // mode, players, shown: P1 position, P1 position part 2, P2 position, P2 position part 2, P2 lap
    [InlineData("Arcade", 1, true, true, false, false, false)]
    [InlineData("Arcade", 2, true, true, true, true, true)]
    [InlineData("TimeTrial", 1, false, false, false, false, false)]
    public void Position_and_lap_displays_follow_the_mode(string mode, int players, bool p1, bool p1b, bool p2, bool p2b, bool p2Lap)
    {
        using var rig = new RaceRig(new RaceSetup { Mode = mode, Players = players });
        rig.Player2Position.SetActive(!p2); // start each display in the opposite state to see it switched
        rig.Host.Frame();

        Assert.Equal((p1, p1b, p2, p2b, p2Lap, true),
            (rig.Player1Position.ActiveSelf, rig.Player1PositionPart2.ActiveSelf, rig.Player2Position.ActiveSelf,
             rig.Player2PositionPart2.ActiveSelf, rig.Player2LapCounter.ActiveSelf, rig.Player1LapCounter.ActiveSelf));
        // The lap display starts at 1, not 0, and takes the total from the setup's default of 3
        // laps.
        Assert.Equal("Lap 1/3", rig.TxtP1Lap.text);
    }

    [Theory]
    // mode, players, camera 2 active, camera 2 follows slot 1, dividers shown
    [InlineData("Arcade", 1, false, false, false)]
    [InlineData("Arcade", 2, true, true, true)]
    [InlineData("TimeTrial", 1, false, false, false)]
    public void Cameras_and_dividers_follow_the_number_of_humans(string mode, int players, bool cam2, bool cam2Follows, bool dividers)
    {
        using var rig = new RaceRig(new RaceSetup { Mode = mode, Players = players });
        // Starts divider 1 in the opposite state, as a new object is active and would pass the
        // split-screen case untouched.
        rig.Divider1.SetActive(!dividers);
        rig.Host.Frame();

        Assert.Same(rig.Slot(0)!.camTarget!.Transform, rig.CamP1.target);
        Assert.Equal(cam2, rig.CamP2.SceneObject.ActiveSelf);
        // TimeTrial has no car in slot 1, so the pattern fails and the value is false. With one
        // Arcade player the slot holds a CPU car, which camera 2 must not follow.
        Assert.Equal(cam2Follows, rig.Slot(1) is { } second && rig.CamP2.target == second.camTarget!.Transform);
        Assert.Equal((dividers, dividers), (rig.Divider1.ActiveSelf, rig.Divider2.ActiveSelf));
        Assert.Equal(dividers ? ViewportRect.LeftHalf : ViewportRect.Full, rig.CamP1.GetComponent<Camera>()!.rect);
        // The right half is set by the scene, so this shows that the manager leaves camera 2's
        // view alone in each mode.
        Assert.Equal(ViewportRect.RightHalf, rig.CamP2.GetComponent<Camera>()!.rect);
    }

    [Fact]
    public void Cars_standing_in_a_race_scene_are_replaced_by_the_stored_choices()
    {
        using var rig = new RaceRig(new RaceSetup { PlacedCars = new[] { ("Leftover", 1, false), ("Leftover2", 2, true) } });
        rig.Host.Frame();

        Assert.Null(rig.World.Find("Leftover"));
        Assert.Equal(4, rig.Cars().Count);
        Assert.Equal("Car0B", rig.Slot(0)!.SceneObject.Name);
        rig.Host.Frame();
        // Destroyed objects may still be listed, so they are left out by their flag.
        Assert.DoesNotContain(rig.World.AllObjects, o => o.Name.StartsWith("Leftover", StringComparison.Ordinal) && !o.IsDestroyed);
    }

    [Fact]
    public void A_race_scene_shows_the_set_up_page_and_then_the_race_page()
    {
        // The rig opens with page 0 active, so "5" needs a real switch. The stored WeAreOnTrack
        // value is written by the race setup, as the rig does not set it.
        using var rig = new RaceRig(new RaceSetup());
        rig.Host.Frame();
        Assert.Equal("5", rig.PageShown());
        Assert.Equal(5, rig.Pages.CurrentPage);
        Assert.Equal(1, rig.World.Store.GetInt("WeAreOnTrack"));
    }

    [Fact]
    public void A_stored_car_choice_outside_the_list_falls_back_to_the_first_car()
    {
        // Each slot has two cars, so 7 and -1 are outside and fall back to the A car. The valid 0
        // and 1 in the other slots show that good choices still count.
        using var rig = new RaceRig(new RaceSetup { Choices = new[] { 7, -1, 0, 1 } });
        rig.Host.Frame();
        Assert.Equal(new[] { "Car0A", "Car1A", "Car2A", "Car3B" }, Enumerable.Range(0, 4).Select(k => rig.Slot(k)!.SceneObject.Name));
    }

    /// <summary>
    /// Placed cars go to the slot of their player number: 1 to slot 0 and 3 to slot 2, with slot 1
    /// left between them.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Test_and_tuning_scenes_keep_their_cars_and_their_page(bool testMode, bool tuning)
    {
        using var rig = new RaceRig(new RaceSetup
        {
            TestMode = testMode,
            Tuning = tuning,
            PlacedCars = new[] { ("Mine", 1, false), ("Rival", 3, true) },
        });
        var mine = rig.Car("Mine").GetComponent<CarController>()!;
        // Set to true beforehand so that the two cases differ: a tuning scene clears the flag and
        // a test scene leaves it.
        mine.b_CountdownActivate = true;
        rig.Host.Frame();

        Assert.Equal(2, rig.Cars().Count);
        Assert.Same(mine, rig.Slot(0));
        Assert.Same(rig.Car("Rival").GetComponent<CarController>(), rig.Slot(2));
        Assert.Equal("0", rig.PageShown());
        Assert.True(rig.Countdown.b_ActivateCountdown);
        Assert.Same(mine.camTarget!.Transform, rig.CamP1.target);
        // Only a tuning scene lets the player's car drive at once and keeps its bindings as set.
        Assert.Equal(!tuning, mine.b_CountdownActivate);
        Assert.Equal(!tuning, mine.b_InitInputWhenGameStart);
    }

    [Fact]
    public void A_test_scene_lists_its_cars_with_the_lap_counter_and_gets_its_overlay()
    {
        using var rig = new RaceRig(new RaceSetup { TestMode = true, WithTestOverlay = true, PlacedCars = new[] { ("Mine", 1, false), ("Friend", 2, false) } });
        rig.Host.Frame();

        Assert.NotNull(rig.World.Find("Canvas_TestMode"));
        Assert.True(rig.Laps.initDone);
        Assert.Same(rig.Car("Friend").GetComponent<CarPathFollow>(), rig.Laps.car[1]);
        // Friend was placed with its CarAI disabled, so the lap counter must treat player 2 as a
        // human.
        Assert.False(rig.Laps.player2IsManageByCPU);
    }

    [Fact]
    public void A_test_scene_without_countdown_releases_every_car()
    {
        using var rig = new RaceRig(new RaceSetup { TestMode = true, UseCountdown = false, PlacedCars = new[] { ("Mine", 1, false), ("Rival", 2, true) } });
        // All cars start held, so the false values checked below must come from the setup.
        foreach (var car in rig.Cars()) car.GetComponent<CarController>()!.b_CountdownActivate = true;
        rig.Host.Frame();

        Assert.False(rig.Countdown.b_ActivateCountdown);
        Assert.All(rig.Cars(), c => Assert.False(c.GetComponent<CarController>()!.b_CountdownActivate));
    }

    [Fact]
    public void A_second_race_manager_removes_itself_and_spawns_nothing()
    {
        using var rig = new RaceRig(new RaceSetup { SecondManager = true });
        rig.Host.Frame();

        Assert.Same(rig.Manager, Game_Manager.instance);
        // Each working manager would spawn four cars, so a second one that carried on would make
        // eight.
        Assert.Equal(4, rig.Cars().Count);
        Assert.Single(rig.World.AllObjects, o => o.Name == "Game_Manager" && !o.IsDestroyed);
    }

    [Fact]
    public void A_fresh_world_forgets_the_previous_race_manager()
    {
        // The first rig is disposed before the second is built. The static instance must not keep
        // pointing at the old world's manager, or the new one would take itself for a duplicate.
        using (var first = new RaceRig(new RaceSetup())) first.Host.Frame();
        using var rig = new RaceRig(new RaceSetup());
        rig.Host.Frame();
        Assert.Same(rig.Manager, Game_Manager.instance);
        Assert.Equal(4, rig.Cars().Count);
    }

    [Fact]
    public void Restarting_the_race_scene_sets_up_a_new_race()
    {
        using var rig = new RaceRig(new RaceSetup());
        rig.Host.Frame();
        // Build overwrites rig.Manager on the reload, so the old manager has to be kept here for
        // the comparison.
        var first = rig.Manager;
        rig.World.LoadScene("Race");
        rig.Host.Frames(2);

        Assert.NotSame(first, rig.Manager);
        Assert.Same(rig.Manager, Game_Manager.instance);
        Assert.Equal(4, rig.Cars().Count);
        Assert.Equal("5", rig.PageShown());
    }

    [Fact]
    public void An_empty_store_gets_the_default_bindings_before_the_cars_read_them()
    {
        using var rig = new RaceRig(new RaceSetup());
        rig.Host.Frame();

        var store = rig.World.Store;
        Assert.Equal("Joystick1Axis1", store.GetString("PP_1_Pad_Right"));
        Assert.Equal("LeftArrow", store.GetString("PP_1_Desktop_Left"));
        Assert.Equal("S", store.GetString("PP_2_Desktop_Left"));
        // Reading the key from the car proves the order: the defaults were stored before the car
        // loaded its bindings.
        Assert.Equal(KeyCode.UpArrow, rig.Slot(0)!.key_Up);
    }

    [Fact]
    public void A_stored_binding_is_kept_and_the_rest_of_a_partial_group_gets_its_defaults()
    {
        using var rig = new RaceRig(new RaceSetup { BindingsStored = true });
        rig.Host.Frame();
        // The rig stored "Q" under the sentinel key, and it must survive while its missing
        // neighbours are filled in.
        Assert.Equal("Q", rig.World.Store.GetString("PP_1_Desktop_Left"));
        Assert.Equal("Joystick1Axis1", rig.World.Store.GetString("PP_1_Pad_Right"));
        Assert.Equal(KeyCode.UpArrow, rig.Slot(0)!.key_Up);
    }

    [Fact]
    public void Mobile_tuning_offsets_are_copied_into_every_car()
    {
        using var rig = new RaceRig(new RaceSetup());
        // The inventory is shared with the manager, so values set after the rig is built still
        // count if they come before the first frame.
        rig.Inventory.b_mobile = true;
        rig.Inventory.mobileMaxSpeedOffset = 0.4f;
        rig.Inventory.mobileWheelStearingOffsetReactivity = 0.7f;
        rig.Host.Frame();
        Assert.All(rig.Manager.list_Cars, c => Assert.Equal((0.4f, 0.7f), (c!.offsetSpeedForMobile, c.offsetRotationForMobile)));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.99999 means an angle of about half a degree.
    /// </summary>
    static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
