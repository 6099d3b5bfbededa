using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The menu keys on top of the focus system: each player's stored gamepad validate button clicks the focused
/// control, and each player's stored gamepad pause button, the keyboard "P" or Escape open the in-race menu
/// and pause the race. The same keys close the menu again and resume the race.
/// </summary>
public sealed class CheckForInputs : Component
{
    public const string PauseButtonTag = "btn_Pause";

    /// <summary>The page the menu keys open: the in-race menu of a race scene, the title page of the menu.</summary>
    public const int MenuPage = 0;

    public EventSystem? eventSystem;
    public List<string> l_gamepadNames = new();
    public string inputValidateJoystick1 = "";
    public string inputValidateJoystick2 = "";
    public string inputPauseJoystick1 = "";
    public string inputPauseJoystick2 = "";
    public SceneObject? obj_Result;
    public SceneObject? obj_SaveYourScore;

    /// <summary>
    /// The congratulation page of a race scene: once the race has ended the pause menu stays shut, or it would
    /// freeze the CPU cars still on their way to the line and their times would never reach the board.
    /// </summary>
    public SceneObject? obj_Congratulation;

    /// <summary>The page the race shows again when its menu closes.</summary>
    public int racePage = 5;

    protected override void OnFirstEnabled()
    {
        eventSystem ??= World.Find("EventSystem")?.GetComponent<EventSystem>();
        if (eventSystem is null) World.Log.Write("Trackwright : CheckForInputs needs the scene object \"EventSystem\"; the validate button clicks nothing");
        updateInputs();
    }

    public void updateInputs()
    {
        inputValidateJoystick1 = StoredValues.Binding(World, 1, BindingKeys.Pad, BindingAction.Validate);
        inputValidateJoystick2 = StoredValues.Binding(World, 2, BindingKeys.Pad, BindingAction.Validate);
        inputPauseJoystick1 = StoredValues.Binding(World, 1, BindingKeys.Pad, BindingAction.Pause);
        inputPauseJoystick2 = StoredValues.Binding(World, 2, BindingKeys.Pad, BindingAction.Pause);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!input.AnyKeyDown) return;
        var focused = eventSystem?.currentSelectedGameObject;

        if (focused is not null && focused.CompareTag("Untagged"))
        {
            var validate = FindTheKeyCodeUpdate();
            if (KeyCodes.Name(validate).Contains("Button", StringComparison.Ordinal))
            {
                PressWithGamepad(validate, focused);
                return;
            }
        }

        if (PauseRequested(focused) && MenuMayOpen())
        {
            if (IsRacePaused()) F_CloseMenu();
            else F_OpenMenu();
        }
    }

    /// <summary>The first key going down this frame that is a player's validate binding; none otherwise.</summary>
    public KeyCode FindTheKeyCodeUpdate()
    {
        var input = World.Input;
        foreach (var key in KeyCodes.All)
        {
            if (!input.GetKeyDown(key)) continue;
            string name = KeyCodes.Name(key);
            if (name == inputValidateJoystick1 || name == inputValidateJoystick2) return key;
        }
        return KeyCode.None;
    }

    /// <summary>The first key going down this frame that is a player's pause binding or "P"; none otherwise.</summary>
    public KeyCode FindThePauseKeyCodeUpdate()
    {
        var input = World.Input;
        foreach (var key in KeyCodes.All)
        {
            if (!input.GetKeyDown(key)) continue;
            string name = KeyCodes.Name(key);
            if (name == inputPauseJoystick1 || name == inputPauseJoystick2 || name == "P") return key;
        }
        return KeyCode.None;
    }

    /// <summary>Shows the in-race menu (page 0) and toggles the race's pause.</summary>
    public void F_OpenMenu()
    {
        updateInputs();
        if (World.Find("Canvas_MainMenu")?.GetComponent<Menu_Manager>() is { } pages)
        {
            pages.GoToOtherPageWithHisNumber(MenuPage);
            if (World.Find("btn_Sound") is { } sound && eventSystem is not null)
            {
                eventSystem.SetSelectedGameObject(sound);
                eventSystem.submitButton = "Submit";
            }
        }
        World.Find("PauseManager")?.GetComponent<PauseManager>()?.PauseGame();
    }

    /// <summary>Closes the in-race menu: the race display comes back and the race goes on where it stopped.</summary>
    public void F_CloseMenu()
    {
        var pause = World.Find("PauseManager")?.GetComponent<PauseManager>();
        if (pause is null || !pause.IsPaused) return;
        World.Find("Canvas_MainMenu")?.GetComponent<Menu_Manager>()?.GoToOtherPageWithHisNumber(racePage);
        eventSystem?.SetSelectedGameObject(null);
        pause.PauseGame();
    }

    bool PauseRequested(SceneObject? focused)
    {
        var key = FindThePauseKeyCodeUpdate();
        // Escape pauses a race only: in the menu it already means "back" and cancels a rebinding, and on the
        // settings over the in-race menu it is their own Back.
        bool escape = World.Input.GetKeyDown(KeyCode.Escape) && World.Find("PauseManager") is not null && World.Find(SettingsPage.PanelName) is null;
        bool keyboard = key == KeyCode.P || escape;
        bool pad = key != KeyCode.None && KeyCodes.Name(key).Contains("Button", StringComparison.Ordinal);
        if (!keyboard && !pad) return false;
        // With the menu open the focus rests on its controls; the same key must still close it.
        return focused is null || focused.CompareTag(PauseButtonTag) || IsRacePaused();
    }

    bool MenuMayOpen()
    {
        if (obj_Congratulation is { ActiveInHierarchy: true }) return false;
        if (obj_Result is null && obj_SaveYourScore is null) return true;
        if (obj_Result is null || obj_SaveYourScore is null) return false;
        return !obj_Result.ActiveInHierarchy && !obj_SaveYourScore.ActiveInHierarchy;
    }

    bool IsRacePaused() => World.Find("PauseManager")?.GetComponent<PauseManager>() is { IsPaused: true };

    void PressWithGamepad(KeyCode validate, SceneObject focused)
    {
        var events = eventSystem!;
        var input = World.Input;
        // The focus owner has already pressed the control if this button is also its submit input.
        if (events.sendNavigationEvents && input.GetButtonDown(events.submitButton)) return;

        l_gamepadNames.Clear();
        var pads = input.GetJoystickNames();
        for (int u = 0; u < pads.Count; u++) l_gamepadNames.Add(pads[u] + " : " + u);

        string name = KeyCodes.Name(validate);
        for (int u = 0; u < pads.Count; u++)
        {
            for (int b = 0; b < 20; b++)
            {
                if (name != "Joystick" + (u + 1) + "Button" + b) continue;
                bool navigation = events.sendNavigationEvents;
                events.sendNavigationEvents = false;
                if (focused.Name == "Mute" && focused.GetComponent<ToggleSoundManager>() is { } sound) sound.GamePadMuteUnMuteSound();
                else focused.GetComponent<Button>()?.Press();
                events.sendNavigationEvents = navigation;
                return;
            }
        }
    }
}
