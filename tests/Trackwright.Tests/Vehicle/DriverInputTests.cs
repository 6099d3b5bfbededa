/*
 * Checks how a car turns stored bindings, keys, pad axes and on-screen buttons into throttle,
 * steering, drive and respawn commands. A helper writes the default bindings to the host's store
 * and makes the car read them; a test then sets keys, axes or button flags, runs one frame and
 * asks the car for its command. Steering also depends on turnDirection, the current turn, which
 * tests set by hand. The button methods just change flags on the car, and the command methods read
 * those flags together with the devices.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class DriverInputTests
{
    // A car without body is enough to read commands; the physics step is tested on a real body elsewhere.
    static CarController Car(HeadlessHost host, int player = 1, bool defaults = true)
    {
        // The defaults must be in the store before UpdateCarInputs runs, since that call copies
        // them into the car's fields.
        if (defaults) DefaultBindings.Write(host.World.Store, null);
        var obj = new SceneObject(host.World, "Car");
        var car = obj.AddComponent<CarController>();
        car.playerNumber = player;
        // Leaves the explicit call below as the one that reads the bindings, so the fields a test
        // changes afterwards are not overwritten on the first frame.
        car.b_InitInputWhenGameStart = false;
        car.UpdateCarInputs();
        return car;
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which the language requires.
    /// </summary>
    public enum Op { AccOn, AccOff, BrkOn, BrkOff, LeftOn, LeftOff, RightOn, RightOff }

    /// <summary>
    /// Maps an Op to the car's button method, so that the table below can name operations in its
    /// attributes.
    /// </summary>
    static void Apply(CarController car, Op op)
    {
        switch (op)
        {
            case Op.AccOn: car.Btn_AccelerationActivate(); break;
            case Op.AccOff: car.Btn_AccelerationDeactivate(); break;
            case Op.BrkOn: car.Btn_BreakActivate(); break;
            case Op.BrkOff: car.Btn_BreakDeactivate(); break;
            case Op.LeftOn: car.Btn_LeftActivate(); break;
            case Op.LeftOff: car.Btn_LeftDeactivate(); break;
            case Op.RightOn: car.Btn_RightActivate(); break;
            case Op.RightOff: car.Btn_RightDeactivate(); break;
        }
    }

    // start flags (acce, break, left, right) -> operation -> flags after
    [Theory]
    [InlineData(false, true, false, false, Op.AccOn, true, false, false, false)]
    [InlineData(true, true, false, false, Op.AccOff, false, false, false, false)]
    [InlineData(true, false, false, false, Op.BrkOn, true, true, false, false)]   // accelerate stays held
    [InlineData(true, true, false, false, Op.BrkOff, false, false, false, false)] // releasing brake drops accelerate too
    [InlineData(false, false, false, true, Op.LeftOn, false, false, true, false)]
    [InlineData(false, false, true, true, Op.LeftOff, false, false, false, true)]
    [InlineData(false, false, true, false, Op.RightOn, false, false, false, true)]
    [InlineData(false, false, true, true, Op.RightOff, false, false, true, false)]
    [InlineData(true, false, true, false, Op.RightOn, true, false, false, true)]   // steering leaves throttle alone
    public void Button_operations_follow_the_table(bool acc, bool brk, bool left, bool right, Op op,
        bool accAfter, bool brkAfter, bool leftAfter, bool rightAfter)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        // The flags are written directly, so a row can start from states such as left and right
        // both held.
        car.b_btn_Acce = acc; car.b_btn_Break = brk; car.b_btn_Left = left; car.b_btn_Right = right;
        Apply(car, op);
        // Comparing all four flags exposes side effects. Pressing one side clears the other,
        // pressing brake keeps accelerate, and releasing either pedal clears both.
        Assert.Equal((accAfter, brkAfter, leftAfter, rightAfter), (car.b_btn_Acce, car.b_btn_Break, car.b_btn_Left, car.b_btn_Right));
    }

    /// <summary>
    /// Any one of the three states is enough to drop the request; each blocking row sets a single
    /// one to show that it works alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void Touch_respawn_is_only_requested_while_racing(bool finished, bool countdown, bool respawning, bool requested)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        car.raceIsFinished = finished; car.b_CountdownActivate = countdown; car.b_CarIsRespawning = respawning;
        car.Btn_Respawn();
        Assert.Equal(requested, car.b_RespawnMobile);
    }

    /// <summary>
    /// The defaults put left and right steering on the same axis, so one column serves both. Player
    /// 3 has no stored defaults and ends up with empty names and KeyCode.None, not with an error.
    /// </summary>
    [Theory]
    [InlineData(1, "Joystick1Axis1", "Joystick1Axis6", "Joystick1Axis5", "Joystick1Button19", KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.H)]
    [InlineData(2, "Joystick2Axis1", "Joystick2Axis6", "Joystick2Axis5", "Joystick2Button19", KeyCode.S, KeyCode.E, KeyCode.C)]
    [InlineData(3, "", "", "", "", KeyCode.None, KeyCode.None, KeyCode.None)]
    public void Bindings_are_read_under_the_player_number(int player, string steer, string acc, string brk, string respawn,
        KeyCode left, KeyCode up, KeyCode respawnKey)
    {
        using var host = new HeadlessHost();
        var car = Car(host, player);
        Assert.Equal((steer, steer, acc, brk, respawn), (car.Input_Left, car.Input_Right, car.Input_Accelerator, car.Input_Break, car.Respawn));
        Assert.Equal((left, up, respawnKey), (car.key_Left, car.key_Up, car.key_Respawn));
    }

    [Fact]
    public void Bindings_are_read_when_first_enabled_and_the_touch_canvas_gets_player_one()
    {
        using var host = new HeadlessHost();
        DefaultBindings.Write(host.World.Store, null);
        // Overrides one default before the cars exist, so finding W later proves that the value
        // came from the store on the first frame.
        host.World.Store.SetString("PP_1_Desktop_Acceleration", "W");
        var canvas = new SceneObject(host.World, "Canvas_MobileButtons").AddComponent<InitMobileInputs>();
        var p1 = new SceneObject(host.World, "Car1").AddComponent<CarController>();
        p1.playerNumber = 1;
        var p2 = new SceneObject(host.World, "Car2").AddComponent<CarController>();
        p2.playerNumber = 2;
        host.Frame();
        Assert.Equal(KeyCode.W, p1.key_Up);
        // Two cars are present, so this also shows that the canvas picks the car with player
        // number 1 and not the latest one.
        Assert.Same(p1, canvas.carController);

        // a change in the store is not seen until the bindings are read again
        host.World.Store.SetString("PP_1_Desktop_Acceleration", "Q");
        host.Frames(2);
        Assert.Equal(KeyCode.W, p1.key_Up);
        p1.UpdateCarInputs();
        Assert.Equal(KeyCode.Q, p1.key_Up);
    }

    // Trigger value as the pad mapping reports it: the raw device value that reads back as `reading` after the dead zone.
    static float RawTrigger(float reading) => reading <= 0 ? -1f : (reading * (1f - GamepadMapping.TriggerDeadZone) + GamepadMapping.TriggerDeadZone) * 2f - 1f;

    /// <summary>
    /// Accelerate needs a reading above 0.9, while the drive command needs just more than 0.5, so
    /// 0.9 drives without accelerating. When both triggers are fully pressed, accelerate wins.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, "Accelerate", true)]
    [InlineData(0.9f, 0f, "None", true)]     // drive command without accelerate: the car coasts
    [InlineData(0.4f, 0f, "None", false)]
    [InlineData(0f, 0.2f, "Brake", false)]    // any brake reading brakes; propulsion needs more than 0.5
    [InlineData(0f, 0.8f, "Brake", true)]
    [InlineData(1.0f, 1.0f, "Accelerate", true)]
    [InlineData(0f, 0f, "None", false)]
    public void Separate_trigger_axes(float accelerator, float brake, string expected, bool drive)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        host.Input.Connect(0, "pad");
        // Raw trigger values run from -1 when released to 1 when fully pressed. RawTrigger turns a
        // reading of 0 into -1 and a reading of 1 into 1, whatever the dead zone is.
        host.Input.SetAxis(0, PadAxis.RightTrigger, RawTrigger(accelerator));
        host.Input.SetAxis(0, PadAxis.LeftTrigger, RawTrigger(brake));
        host.Frame();
        // Commands are compared by name, which lets the attribute rows hold plain strings.
        Assert.Equal(expected, car.ThrottleCommand().ToString());
        Assert.Equal(drive, car.DriveCommand());
    }

    [Theory]
    [InlineData(-0.6f, "Accelerate")]
    [InlineData(-0.45f, "None")]
    [InlineData(0.45f, "None")]
    [InlineData(0.6f, "Brake")]
    public void Shared_throttle_axis_accelerates_below_minus_half_and_brakes_above_half(float stickY, string expected)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        // Giving both pedals the same axis name selects the shared mode, in which the sign of one
        // axis tells accelerate from brake.
        car.Input_Accelerator = car.Input_Break = "Joystick1Axis2";
        host.Input.Connect(0, "pad");
        // Undoes the stick's dead zone of 0.1: a wanted reading of 0.6 is sent as 0.6 * 0.9 + 0.1
        // = 0.64.
        host.Input.SetAxis(0, PadAxis.LeftY, stickY == 0 ? 0 : MathF.Sign(stickY) * (MathF.Abs(stickY) * 0.9f + 0.1f));
        host.Frame();
        Assert.Equal(expected, car.ThrottleCommand().ToString());
    }

    [Theory]
    // keys, buttons, flags: (key up, key down, btn acce, btn break)
    [InlineData(true, false, false, false, "Accelerate")]
    [InlineData(false, true, false, false, "Brake")]
    [InlineData(true, true, false, false, "Accelerate")]   // accelerate is tested first
    [InlineData(false, false, true, true, "Accelerate")]
    [InlineData(false, false, false, true, "Brake")]
    public void Keys_and_buttons_give_throttle_commands(bool up, bool down, bool acce, bool brk, string expected)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        if (up) host.Input.Press(KeyCode.UpArrow);
        if (down) host.Input.Press(KeyCode.DownArrow);
        car.b_btn_Acce = acce; car.b_btn_Break = brk;
        host.Frame();
        Assert.Equal(expected, car.ThrottleCommand().ToString());
        // With keys and buttons the drive command holds for braking as well as for accelerating.
        Assert.True(car.DriveCommand());
    }

    /// <summary>
    /// turnDirection is -1 for left, 0 for straight and 1 for right. A request against the current
    /// turn first yields Release, so a car never goes from one side to the other in a single
    /// command.
    /// </summary>
    [Theory]
    // left key, right key, turnDirection before -> command
    [InlineData(true, false, 0, "Left")]
    [InlineData(false, true, 0, "Right")]
    [InlineData(true, true, 0, "Left")]      // both from straight: left wins
    [InlineData(true, true, 1, "Right")]     // both while turning right: the turn goes on
    [InlineData(true, true, -1, "Left")]
    [InlineData(true, false, 1, "Release")]  // switching sides passes through a release
    [InlineData(false, true, -1, "Release")]
    [InlineData(false, false, 1, "Release")]
    public void Steering_keys(bool left, bool right, int turnDirection, string expected)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        if (left) host.Input.Press(KeyCode.LeftArrow);
        if (right) host.Input.Press(KeyCode.RightArrow);
        car.turnDirection = turnDirection;
        host.Frame();
        Assert.Equal(expected, car.SteeringCommand().ToString());
    }

    /// <summary>
    /// The turn threshold is 0.4 on either side: 0.45 turns and 0.3 releases. Full right during a
    /// left turn gives Release first, just as with the keys.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, "Left")]
    [InlineData(-0.45f, 0, "Left")]
    [InlineData(-0.3f, 0, "Release")]
    [InlineData(0.45f, 0, "Right")]
    [InlineData(1f, -1, "Release")]
    public void Shared_steering_axis_turns_from_four_tenths(float stickX, int turnDirection, string expected)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        host.Input.Connect(0, "pad");
        // the stick's dead zone stretches the travel; this raw value reads back as stickX
        host.Input.SetAxis(0, PadAxis.LeftX, stickX == 0 ? 0 : MathF.Sign(stickX) * (MathF.Abs(stickX) * (1 - GamepadMapping.StickDeadZone) + GamepadMapping.StickDeadZone));
        car.turnDirection = turnDirection;
        host.Frame();
        Assert.Equal(expected, car.SteeringCommand().ToString());
    }

    /// <summary>
    /// Here 0.4 itself already turns. Two readings of 0.3 are not added up; each is tested against
    /// the threshold on its own.
    /// </summary>
    [Theory]
    // separate axes: left axis reads, right axis reads
    [InlineData(0.5f, 0f, "Left")]
    [InlineData(0f, 0.4f, "Right")]
    [InlineData(0.3f, 0.3f, "Release")]
    public void Separate_steering_axes_each_turn_from_four_tenths(float left, float right, string expected)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        // Different names for left and right select the separate mode. Axis 5 is fed by the left
        // trigger and axis 6 by the right one.
        car.Input_Left = "Joystick1Axis5";
        car.Input_Right = "Joystick1Axis6";
        host.Input.Connect(0, "pad");
        host.Input.SetAxis(0, PadAxis.LeftTrigger, RawTrigger(left));
        host.Input.SetAxis(0, PadAxis.RightTrigger, RawTrigger(right));
        host.Frame();
        Assert.Equal(expected, car.SteeringCommand().ToString());
    }

    [Fact]
    public void A_held_button_with_a_held_key_and_a_deflected_axis_keeps_the_steering()
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        host.Input.Connect(0, "pad");
        // Too small a deflection to steer, but enough to keep the axis from counting as centred.
        host.Input.SetAxis(0, PadAxis.LeftX, -0.3f);
        host.Input.Press(KeyCode.LeftArrow);
        car.b_btn_Left = true;
        // With the key alone this situation gives Release, as the steering key table shows. The
        // held button and the deflected axis are what change the result to Keep.
        car.turnDirection = 1;   // a left turn is refused while turning right
        host.Frame();
        Assert.Equal("Keep", car.SteeringCommand().ToString());
    }

    [Theory]
    [InlineData(true, false, false, "Left")]
    [InlineData(true, true, false, "Left")]
    [InlineData(false, true, false, "Right")]
    [InlineData(false, false, false, "Release")]
    public void Cpu_car_reads_only_its_button_flags(bool left, bool right, bool keyHeld, string expected)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        // Marks the car as CPU driven, which takes keys and pad out of its commands.
        car.b_AutoAcceleration = true;
        car.b_btn_Left = left; car.b_btn_Right = right;
        // A human car turning right would answer a left request with Release; a CPU car switches
        // at once, and left wins when both flags are set.
        car.turnDirection = 1;
        // Held in every row to show that a CPU car ignores the throttle key as well.
        host.Input.Press(KeyCode.UpArrow);
        if (keyHeld) host.Input.Press(KeyCode.LeftArrow);
        host.Frame();
        Assert.Equal(expected, car.SteeringCommand().ToString());
        Assert.Equal("None", car.ThrottleCommand().ToString());
        Assert.False(car.DriveCommand());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]   // the pad respawn button only counts for the two human player numbers
    public void Pad_respawn_button_counts_below_player_three(int player, bool expected)
    {
        using var host = new HeadlessHost();
        var car = Car(host);
        car.playerNumber = player;
        // Set directly, so player 3 also has a working button name and its refusal comes from the
        // player number, not from an empty binding.
        car.Respawn = "Joystick1Button19";
        host.Input.Connect(0, "pad");
        host.Input.SetButton(0, PadButton.North, true);
        host.Frame();
        Assert.Equal(expected, car.RespawnCommand());
    }
}
