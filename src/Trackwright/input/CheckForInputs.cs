using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The gamepad menu keys: each player's stored validate and pause buttons. The controls page asks it to read
/// them again after every gamepad rebinding, so a new validate or pause button works without leaving the menu.
/// </summary>
public sealed class CheckForInputs : Component
{
    public EventSystem? eventSystem;
    public List<string> l_gamepadNames = new();
    public string inputValidateJoystick1 = "";
    public string inputValidateJoystick2 = "";
    public string inputPauseJoystick1 = "";
    public string inputPauseJoystick2 = "";
    public SceneObject? obj_Result;
    public SceneObject? obj_SaveYourScore;

    protected override void OnFirstEnabled()
    {
        eventSystem ??= World.Find("EventSystem")?.GetComponent<EventSystem>();
        if (eventSystem is null) World.Log.Write("Trackwright : CheckForInputs found no object named EventSystem; the pad's validate button cannot click");
        updateInputs();
    }

    /// <summary>Reads the four menu-key bindings from the store again.</summary>
    public void updateInputs()
    {
        inputValidateJoystick1 = StoredValues.Binding(World, 1, BindingKeys.Pad, BindingAction.Validate);
        inputValidateJoystick2 = StoredValues.Binding(World, 2, BindingKeys.Pad, BindingAction.Validate);
        inputPauseJoystick1 = StoredValues.Binding(World, 1, BindingKeys.Pad, BindingAction.Pause);
        inputPauseJoystick2 = StoredValues.Binding(World, 2, BindingKeys.Pad, BindingAction.Pause);
    }
}
