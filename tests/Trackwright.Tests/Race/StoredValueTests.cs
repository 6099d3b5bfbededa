/*
 * Checks that bad settings are ignored with a notice and not overwritten. The main theory puts one
 * value from Cases in the store before the first frame, runs the race setup and the finish, and
 * reads the effect through Look. It then checks the log line and that the store still holds the
 * same value. The other tests cover the menu keys of the pads, a store with good values, and the
 * way a long or multi-line text is logged.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

/// <summary>
/// Every stored key the race and the bindings read, holding a value of the wrong type, out of range, empty
/// or unknown: the race reads it as absent (or as the action's default binding), says so in one line, and
/// leaves the stored value as it was.
/// </summary>
public class StoredValueTests
{
    /// <summary>
    /// Bad values come as a wrong type, a number out of range, a wrong case or an unknown name. A
    /// null last column marks a value that is accepted: an empty binding leaves the key unbound as
    /// None, and "Joystick1Button4" is a valid pad button. A desktop action refuses a pad name such
    /// as "Joystick1Axis2", and a pad action refuses a keyboard name such as "LeftArrow".
    /// </summary>
    public static TheoryData<string, object, string, string, string?> Cases => new()
    {
        // key, stored value, what is looked at, what it reads, the value the line says is used (null: no line)
        { "Which_GameMode", 3, "cars", "0", "\"\"" },
        { "Which_GameMode", 1.5f, "cars", "0", "\"\"" },
        { "Which_GameMode", "", "cars", "0", "\"\"" },
        { "Which_GameMode", "arcade", "cars", "0", "\"\"" },
        { "Which_GameMode", "Arcade ", "cars", "0", "\"\"" },
        { "HowManyPlayers", 0, "slot 1", "cpu", "0" },
        { "HowManyPlayers", 7, "slot 1", "cpu", "0" },
        { "HowManyPlayers", -1, "slot 1", "cpu", "0" },
        { "HowManyPlayers", "2", "slot 1", "cpu", "0" },
        { "HowManyPlayers", 2f, "slot 1", "cpu", "0" },
        { "DifficultyChoise", 3, "cars", "4", "0" },
        { "DifficultyChoise", "Expert", "cars", "4", "0" },
        { "Player_0_CarLastSelection", 2, "slot 0 car", "Car0A", "0" },
        { "Player_0_CarLastSelection", -1, "slot 0 car", "Car0A", "0" },
        { "Player_3_CarLastSelection", "1", "slot 3 car", "Car3A", "0" },
        { "Player_2_CarLastSelection", 1f, "slot 2 car", "Car2A", "0" },
        { "PP_1_Desktop_Acceleration", 5, "p1 accelerate key", "UpArrow", "\"UpArrow\"" },
        { "PP_1_Desktop_Acceleration", "upArrow", "p1 accelerate key", "UpArrow", "\"UpArrow\"" },
        { "PP_1_Desktop_Acceleration", "NoSuchKey", "p1 accelerate key", "UpArrow", "\"UpArrow\"" },
        { "PP_1_Desktop_Acceleration", "", "p1 accelerate key", "None", null },
        { "PP_1_Desktop_Respawn", "Joystick1Axis2", "p1 respawn key", "H", "\"H\"" },
        { "PP_1_Pad_Acceleration", "Joystick1Axis99", "p1 pad accelerate", "Joystick1Axis6", "\"Joystick1Axis6\"" },
        { "PP_1_Pad_Acceleration", "LeftArrow", "p1 pad accelerate", "Joystick1Axis6", "\"Joystick1Axis6\"" },
        { "PP_1_Pad_Acceleration", 6f, "p1 pad accelerate", "Joystick1Axis6", "\"Joystick1Axis6\"" },
        { "PP_1_Pad_Respawn", "Joystick1Button4", "p1 pad respawn", "Joystick1Button4", null },
        { "PP_2_Desktop_Left", 1, "p2 left key", "S", "\"S\"" },
        { "PP_2_Pad_Break", "joystick2axis5", "p2 pad brake", "Joystick2Axis5", "\"Joystick2Axis5\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_stored_value_is_read_as_absent_with_one_line_and_left_in_the_store(string key, object stored, string looked, string expected, string? used)
    {
        using var rig = new RaceRig(new RaceSetup { Players = 2 });
        var store = rig.World.Store;
        // Player 2's bindings are tried with two humans and the other keys with one. When
        // HowManyPlayers is itself under test, Put sets it.
        if (key != "HowManyPlayers") store.SetInt("HowManyPlayers", key.StartsWith("PP_2", StringComparison.Ordinal) ? 2 : 1);
        Put(store, key, stored);

        rig.Host.Frames(3);
        // Runs the finish code as well, so a key read again there must not add a second line.
        rig.Manager.RaceIsFinished();

        Assert.Equal(expected, Look(rig, looked));
        // The key is matched with its quotes, so a longer key that contains it does not count.
        var lines = rig.Host.LogLines.Lines.Where(l => l.Contains('"' + key + '"')).ToList();
        if (used is null) Assert.Empty(lines);
        else
        {
            string line = Assert.Single(lines);
            Assert.StartsWith("Trackwright : stored \"" + key + "\" = ", line);
            Assert.EndsWith("; using " + used + " instead", line);
        }
        // Compares value and type: a stored text "2" must not have become the number 2.
        Assert.Equal(stored, store.GetStored(key));
    }

    /// <summary>
    /// Keeps the value's own type, as the type is often what is wrong. Anything other than int,
    /// float or string fails in the cast.
    /// </summary>
    static void Put(SettingsStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Turns the named part of the race into text for comparison with the Cases table. The slot
    /// entries need a car in that slot and throw without one, and an unknown name throws too.
    /// </summary>
    static string Look(RaceRig rig, string what) => what switch
    {
        "cars" => rig.Manager.list_Cars.Count(c => c is not null).ToString(),
        "slot 1" => rig.Slot(1)!.GetComponent<CarAI>()!.enabled ? "cpu" : "human",
        "slot 0 car" => rig.Slot(0)!.SceneObject.Name,
        "slot 2 car" => rig.Slot(2)!.SceneObject.Name,
        "slot 3 car" => rig.Slot(3)!.SceneObject.Name,
        "p1 accelerate key" => rig.Slot(0)!.key_Up.ToString(),
        "p1 respawn key" => rig.Slot(0)!.key_Respawn.ToString(),
        "p1 pad accelerate" => rig.Slot(0)!.Input_Accelerator,
        "p1 pad respawn" => rig.Slot(0)!.Respawn,
        "p2 left key" => rig.Slot(1)!.key_Left.ToString(),
        "p2 pad brake" => rig.Slot(1)!.Input_Break,
        _ => throw new ArgumentException(what),
    };

    [Fact]
    public void The_menu_keys_of_the_pads_are_read_through_the_same_check()
    {
        using var host = new HeadlessHost();
        var store = host.World.Store;
        // The integer is the wrong type for a binding and button 99 does not exist, so these two
        // fall back to their defaults. The third value is good and is kept.
        store.SetInt("PP_1_Pad_Validate", 16);
        store.SetString("PP_2_Pad_Pause", "Joystick2Button99");
        store.SetString("PP_1_Pad_Pause", "Joystick1Button4");
        var keys = new SceneObject(host.World, "Keys").AddComponent<CheckForInputs>();
        host.Frame();

        Assert.Equal(("Joystick1Button16", "", "Joystick1Button4", "Joystick2Button9"),
            (keys.inputValidateJoystick1, keys.inputValidateJoystick2, keys.inputPauseJoystick1, keys.inputPauseJoystick2));
        // Two bad values give two lines; the good key and the one that was never stored add none.
        Assert.Equal(2, host.LogLines.Lines.Count(l => l.StartsWith("Trackwright : stored \"PP_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_good_store_reads_without_a_line()
    {
        using var rig = new RaceRig(new RaceSetup { Players = 2 });
        // 2 is accepted here while 3 is refused in Cases, which puts the upper limit of the
        // difficulty at 2.
        rig.World.Store.SetInt("DifficultyChoise", 2);
        rig.Host.Frames(3);
        rig.Manager.RaceIsFinished();
        Assert.DoesNotContain(rig.Host.LogLines.Lines, l => l.Contains("Trackwright : stored"));
        Assert.Equal("human", Look(rig, "slot 1"));
    }

    [Fact]
    public void A_hostile_text_is_shown_quoted_short_and_on_one_line()
    {
        using var rig = new RaceRig(new RaceSetup());
        // Written raw, the line break would start what looks like a separate log line, and the
        // quote would seem to end the value.
        rig.World.Store.SetString("Which_GameMode", "Arcade\nTrackwright : forged line \"" + new string('x', 500));
        rig.Host.Frame();
        string line = Assert.Single(rig.Host.LogLines.Lines, l => l.Contains("\"Which_GameMode\""));
        Assert.DoesNotContain('\n', line);
        Assert.Contains("Arcade\\u000aTrackwright : forged line \\u0022xxx", line);
        // The text holds 500 x's, so a line under 200 characters proves that the value was cut.
        Assert.True(line.Length < 200, line);
    }
}
