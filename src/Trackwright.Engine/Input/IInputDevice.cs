using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// The raw input of one frame, read by <see cref="InputState.Poll"/> once per frame. Pads are
/// addressed by slot, 0 to <see cref="GamepadSlots"/> - 1; slot 0 is the game's gamepad 1.
/// Nothing here may allocate in a steady frame.
/// </summary>
public interface IInputDevice
{
    /// <summary>How many pad slots the device can report (raylib has 4).</summary>
    int GamepadSlots { get; }

    /// <summary>Whether a keyboard key is held now. Only keyboard key codes are asked.</summary>
    bool IsKeyDown(KeyCode key);

    /// <summary>
    /// Moves the keys that went down since the last call into <paramref name="into"/> and returns
    /// how many. A key pressed and released between two frames appears here although it is no
    /// longer held. Entries may be keyboard keys, mouse buttons or "Joystick{j}Button{b}" codes.
    /// </summary>
    int DrainPressed(Span<KeyCode> into);

    /// <summary>The pointer in window pixels, origin top left, y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Mouse button 0 (left) to 6.</summary>
    bool IsMouseButtonDown(int button);

    bool IsGamepadAvailable(int slot);

    /// <summary>The pad's name; only asked while the pad is available.</summary>
    string GetGamepadName(int slot);

    /// <summary>Raw axis value as described on <see cref="PadAxis"/>.</summary>
    float GetGamepadAxis(int slot, PadAxis axis);

    bool IsGamepadButtonDown(int slot, PadButton button);
}
