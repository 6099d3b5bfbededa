/*
 * Turns stored bindings and button flags into throttle, steering, drive and respawn answers for
 * the physics step. UpdateCarInputs fills the binding fields and the Btn_ methods set the flags;
 * the command methods combine the two into an answer. UpdateThrottle, UpdateSteering, Propulsion
 * and ObeyRespawnCommand ask for those answers and do the ramping and acting themselves. With
 * b_AutoAcceleration on, throttle, steering and drive come from the flags alone, so keys and pad
 * have no say in them.
 */
using Trackwright.Engine;

namespace Trackwright;

// How a car takes its commands: stored bindings for a human, the button flags for touch and the CPU driver.
public sealed partial class CarController
{
    internal enum Throttle : byte { None, Accelerate, Brake }

    /// <summary>
    /// UpdateSteering has no case for Keep, so it leaves the steering ramps and turnDirection as
    /// they are, while Release runs them back to zero.
    /// </summary>
    internal enum Steering : byte { Keep, Left, Right, Release }

    /// <summary>(Re)reads this car's bindings from the store under its player number.</summary>
    public void UpdateCarInputs()
    {
        int p = playerNumber;
        // Pad bindings stay as names that are looked up at each read, while desktop bindings
        // become key codes here, so a change in the store takes effect only when this method runs
        // again.
        Input_Left = StoredValues.Binding(World, p, BindingKeys.Pad, BindingAction.Left);
        Input_Right = StoredValues.Binding(World, p, BindingKeys.Pad, BindingAction.Right);
        Input_Accelerator = StoredValues.Binding(World, p, BindingKeys.Pad, BindingAction.Acceleration);
        Input_Break = StoredValues.Binding(World, p, BindingKeys.Pad, BindingAction.Break);
        Respawn = StoredValues.Binding(World, p, BindingKeys.Pad, BindingAction.Respawn);

        key_Left = FindTheKeyCodeUpdate(StoredValues.Binding(World, p, BindingKeys.Desktop, BindingAction.Left));
        key_Right = FindTheKeyCodeUpdate(StoredValues.Binding(World, p, BindingKeys.Desktop, BindingAction.Right));
        key_Up = FindTheKeyCodeUpdate(StoredValues.Binding(World, p, BindingKeys.Desktop, BindingAction.Acceleration));
        key_Down = FindTheKeyCodeUpdate(StoredValues.Binding(World, p, BindingKeys.Desktop, BindingAction.Break));
        key_Respawn = FindTheKeyCodeUpdate(StoredValues.Binding(World, p, BindingKeys.Desktop, BindingAction.Respawn));

        // Player 1 alone is tied to the on-screen buttons; a scene without that canvas or
        // component simply goes without them.
        if (p == 1 && World.Find("Canvas_MobileButtons")?.GetComponent<InitMobileInputs>() is { } mobile)
            mobile.F_InitMobileButtons(SceneObject);
    }

    /// <summary>The key whose name is exactly <paramref name="name"/>, case included; no key otherwise.</summary>
    public KeyCode FindTheKeyCodeUpdate(string? name) => KeyCodes.FromName(name);

    public void Btn_AccelerationActivate() { b_btn_Acce = true; b_btn_Break = false; }
    public void Btn_AccelerationDeactivate() { b_btn_Acce = false; b_btn_Break = false; }
    /// <summary>
    /// Leaves b_btn_Acce as it was, and ThrottleCommand tests that flag first, so the car
    /// accelerates while both are set.
    /// </summary>
    public void Btn_BreakActivate() { b_btn_Break = true; }
    public void Btn_BreakDeactivate() { b_btn_Acce = false; b_btn_Break = false; }
    public void Btn_LeftActivate() { b_btn_Left = true; b_btn_Right = false; }
    public void Btn_LeftDeactivate() { b_btn_Left = false; }
    public void Btn_RightActivate() { b_btn_Right = true; b_btn_Left = false; }
    public void Btn_RightDeactivate() { b_btn_Right = false; }

    public void Btn_Respawn()
    {
        // The flag is a latch that ObeyRespawnCommand clears once it accepts the request, so a
        // short tap between two steps is not lost. Refusing the tap here keeps one made during the
        // countdown from firing after it.
        if (!raceIsFinished && !b_CountdownActivate && !b_CarIsRespawning) b_RespawnMobile = true;
    }

    internal Throttle ThrottleCommand()
    {
        if (b_AutoAcceleration)
            return b_btn_Acce ? Throttle.Accelerate : b_btn_Break ? Throttle.Brake : Throttle.None;

        var input = World.Input;
        if (!string.Equals(Input_Accelerator, Input_Break, StringComparison.Ordinal))
        {
            // With separate axes the accelerator counts only at exactly 1, the brake at anything
            // above 0. Acceleration is tested first and wins when both are held.
            if (b_btn_Acce || input.GetAxisRaw(Input_Accelerator) == 1.0f || input.GetKey(key_Up)) return Throttle.Accelerate;
            if (b_btn_Break || input.GetAxisRaw(Input_Break) > 0f || input.GetKey(key_Down)) return Throttle.Brake;
            return Throttle.None;
        }
        // One shared axis carries both commands by sign: -0.7 accelerates, 0.7 brakes and 0.3 does
        // neither.
        float axis = input.GetAxisRaw(Input_Accelerator);
        if (b_btn_Acce || axis < -0.5f || input.GetKey(key_Up)) return Throttle.Accelerate;
        if (b_btn_Break || axis > 0.5f || input.GetKey(key_Down)) return Throttle.Brake;
        return Throttle.None;
    }

    internal Steering SteeringCommand()
    {
        if (b_AutoAcceleration)
            return b_btn_Left ? Steering.Left : b_btn_Right ? Steering.Right : Steering.Release;

        var input = World.Input;
        bool leftKey = input.GetKey(key_Left);
        bool rightKey = input.GetKey(key_Right);
        float leftAxis, rightAxis;
        bool wantLeft, wantRight;
        if (!string.Equals(Input_Left, Input_Right, StringComparison.Ordinal))
        {
            leftAxis = input.GetAxisRaw(Input_Left);
            rightAxis = input.GetAxisRaw(Input_Right);
            wantLeft = b_btn_Left || leftAxis >= 0.4f || leftKey;
            wantRight = b_btn_Right || rightAxis >= 0.4f || rightKey;
        }
        else
        {
            leftAxis = rightAxis = input.GetAxisRaw(Input_Left);
            wantLeft = b_btn_Left || leftAxis <= -0.4f || leftKey;
            wantRight = b_btn_Right || rightAxis >= 0.4f || rightKey;
        }

        // A turn to one side blocks the other until a Release sets turnDirection back to 0, so
        // swapping from the right key straight to the left key spends one step in Release.
        if (turnDirection != 1 && wantLeft) return Steering.Left;
        if (turnDirection != -1 && wantRight) return Steering.Right;
        bool noButton = !b_btn_Left && !b_btn_Right;
        bool axesAtRest = leftAxis == 0f && rightAxis == 0f;
        bool noKey = !leftKey && !rightKey;
        // Keep needs a button, a moved axis and a key all active at once with no side accepted;
        // otherwise the wheel is released.
        return noButton || axesAtRest || noKey ? Steering.Release : Steering.Keep;
    }

    /// <summary>A drive command keeps propulsion on; a trigger between 0.5 and 1 gives one without throttle.</summary>
    internal bool DriveCommand()
    {
        if (b_btn_Acce || b_btn_Break) return true;
        if (b_AutoAcceleration) return false;
        var input = World.Input;
        // The absolute value lets either end of a shared axis count as a drive command.
        return MathF.Abs(input.GetAxisRaw(Input_Accelerator)) > 0.5f
            || MathF.Abs(input.GetAxisRaw(Input_Break)) > 0.5f
            || input.GetKey(key_Up) || input.GetKey(key_Down);
    }

    internal bool RespawnCommand()
    {
        var input = World.Input;
        return input.GetKey(key_Respawn) || b_RespawnMobile || (playerNumber < 3 && RespawnButtonHeld(input));
    }

    // The button name is resolved once per binding, not walked through the key names every step.
    string? _respawnResolvedFrom;
    KeyCode _respawnKey;
    bool _respawnIsAxis;

    bool RespawnButtonHeld(InputState input)
    {
        // Compares the reference, not the text, so the check costs next to nothing each step, and
        // a newly read binding is resolved again even if its text is equal.
        if (!ReferenceEquals(_respawnResolvedFrom, Respawn))
        {
            _respawnResolvedFrom = Respawn;
            _respawnIsAxis = InputState.HasAxis(Respawn);
            // A name known as an axis is read as a button; any other is taken for a key name.
            _respawnKey = _respawnIsAxis ? KeyCode.None : KeyCodes.FromName(Respawn);
        }
        return _respawnIsAxis ? input.GetButton(Respawn) : input.GetKey(_respawnKey);
    }
}
