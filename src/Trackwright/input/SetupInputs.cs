using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The controls page: each player picks a keyboard or a gamepad, sees every binding, and rebinds an action by
/// choosing its row and pressing the new key, button or axis. A new binding is stored at once; an input that
/// cannot be used is refused with a line under the player's rows for two seconds.
/// </summary>
public sealed partial class SetupInputs : Component
{
    public const string RemapTag = "btnRemapInput";
    public const string NavigationTag = "btnNavigationInputMenu";
    public const string Keyboard = "Keyboard";
    public const string Gamepad = "Gamepad";
    public const string PressKey = "press key";
    public const string ControllerButtonJ1 = "Btn_Choose_Controller_J1";
    public const string ControllerButtonJ2 = "Btn_Choose_Controller_J2";
    public const string DefaultButton = "Btn_DefaultValue";
    public const string MenuKeysObject = "Check_GamepadInputs";

    public const string InputCanceled = "Input canceled";
    public const string KeyAlreadyUsed = "Key is already used";
    public const string JoystickButtonNotAllowed = "Joystick button is not allowed";
    public const string MouseButtonNotAllowed = "Mouse button is not allowed";
    public const string NeedJoystickButton = "You need to use a Joystick button";
    public const string NeedJoystick = "You need to use Joystick ";
    public const string GamepadDisconnected = "Gamepad disconnected";
    public const string DefaultsRestored = "Default controls restored";

    /// <summary>Seconds a message stays under the player's rows.</summary>
    public const float MessageSeconds = 2f;

    public bool b_Enabled;
    public Text? m_Text;
    public bool b_WaitForInputs;
    public EventSystem? eventSystem;
    public List<string> l_gamepadNames = new();
    public string s_ControllerType = Keyboard;
    public string s_ControllerTypeP2 = Keyboard;
    public string s_currentButtonToModify = "";
    public List<_ListOfInputs> ListOfInputs = new();
    public List<_ListOfVisualizationObjects> ListOfVisualizationObjects = new();
    public DefaultInputsValues? defaultInputsValues;

    // A controller or reset button pressed through the UI's submit and seen again as a pad press in the same
    // frame must act once.
    long _navigationPressFrame = -1;
    string _navigationPressName = "";

    /// <summary>The row button name of an action for player 1 or 2: "Btn_Left_J1".</summary>
    public static string RowName(int action, int player) => "Btn_" + BindingKeys.ActionName(action) + "_J" + player;

    protected override void OnFirstEnabled()
    {
        eventSystem ??= World.Find("EventSystem")?.GetComponent<EventSystem>();
        if (eventSystem is null) World.Log.Write("Trackwright : SetupInputs found no object named EventSystem; rows cannot be chosen with keys or pads");
        // As the race does: a group cut short is completed, keeping whatever the player had set.
        if (!DefaultBindings.Exist(World.Store) && DefaultBindings.WriteMissing(World.Store, defaultInputsValues) > 0) RefreshMenuKeys();
        LoadInputsValues();
        ShowKeyboardForBoth();
    }

    /// <summary>The page was opened: fresh values from the store, both players on the keyboard.</summary>
    public void InitWhenButtonInputsIsPressed()
    {
        EndListening();
        LoadInputsValues();
        ShowKeyboardForBoth();
    }

    public void EnableDisabled_SetupInput(bool enabled) => b_Enabled = enabled;

    /// <summary>The page is closing: nothing keeps listening, and the message lines are cleared.</summary>
    public new void StopAllSequences()
    {
        base.StopAllSequences();
        EndListening();
        for (int p = 0; p < ListOfVisualizationObjects.Count; p++)
            if (ListOfVisualizationObjects[p].Info is { } info) info.text = "";
    }

    protected override void OnFrame()
    {
        FollowGamepads();
        StartRemapFromFocusedRow();
        NavigationButtonsFromGamepad();
    }

    void StartRemapFromFocusedRow()
    {
        if (!b_Enabled || b_WaitForInputs) return;
        var focused = eventSystem?.currentSelectedGameObject;
        if (focused is null || !focused.CompareTag(RemapTag)) return;
        var key = FindTheKeyCodeUpdate();
        if (key == KeyCode.None) return;
        int player = focused.Name.Contains("J1", StringComparison.Ordinal) ? 1 : focused.Name.Contains("J2", StringComparison.Ordinal) ? 2 : 0;
        if (player == 0 || !StartsRemap(key, TypeOf(player))) return;
        s_currentButtonToModify = focused.Name;
        var label = focused.Transform.Find("txt")?.SceneObject.GetComponent<Text>();
        if (label is not null) ChangeInput(label, player);
    }

    // The D-pad moves the focus between rows and B goes back from the page: neither starts a remap of the row
    // it lands on or leaves from.
    static bool StartsRemap(KeyCode key, string type)
    {
        string name = KeyCodes.Name(key);
        if (name == "Return" || name.Contains("Mouse", StringComparison.Ordinal)) return true;
        return type == Gamepad && name.Contains("Button", StringComparison.Ordinal) && !IsMenuMove(key);
    }

    const int PadBack = 17;

    static bool IsMenuMove(KeyCode key) => KeyCodes.ButtonOf(key) is >= 12 and <= 15 or PadBack;

    /// <summary>Starts listening for the new binding of the row whose label is given.</summary>
    public void ChangeInput(Text label, int player)
    {
        m_Text = label;
        SetNavigation(false);
        b_WaitForInputs = true;
        label.text = PressKey;
        var focused = eventSystem?.currentSelectedGameObject;
        for (int p = 0; p < ListOfVisualizationObjects.Count; p++)
        {
            var block = ListOfVisualizationObjects[p];
            for (int r = 0; r < block.Buttons.Count; r++)
            {
                var button = block.Buttons[r];
                if (button is null || button == focused || button == label.SceneObject.Parent) continue;
                ShowStored(p + 1, r);
            }
        }
        RebuildGamepadNames();
        // The press that chose the row must not become its new binding.
        World.Input.ResetInputAxes();
        StartSequence(TypeOf(player) == Gamepad ? "New_Input_Gamepad" : "New_Input_Keyboard");
    }

    /// <summary>The first key, in key-code order, that is held; none otherwise.</summary>
    public KeyCode FindTheKeyCode()
    {
        var input = World.Input;
        var all = KeyCodes.All;
        for (int i = 1; i < all.Length; i++)
            if (input.GetKey(all[i])) return all[i];
        return KeyCode.None;
    }

    /// <summary>The first key, in key-code order, that went down this frame; none otherwise.</summary>
    public KeyCode FindTheKeyCodeUpdate()
    {
        var input = World.Input;
        var all = KeyCodes.All;
        for (int i = 1; i < all.Length; i++)
            if (input.GetKeyDown(all[i])) return all[i];
        return KeyCode.None;
    }

    /// <summary>The pad's validate and pause keys are read again wherever the scene keeps them.</summary>
    void RefreshMenuKeys() => World.Find(MenuKeysObject)?.GetComponent<CheckForInputs>()?.updateInputs();

    string TypeOf(int player) => player == 1 ? s_ControllerType : s_ControllerTypeP2;

    void SetNavigation(bool on)
    {
        if (eventSystem is not null) eventSystem.sendNavigationEvents = on;
    }

    void RebuildGamepadNames()
    {
        l_gamepadNames.Clear();
        var names = World.Input.GetJoystickNames();
        for (int i = 0; i < names.Count; i++)
            if (names[i].Length > 0) l_gamepadNames.Add(names[i] + " : " + i);
    }

    /// <summary>How many gamepads are plugged in now.</summary>
    public int ConnectedGamepads()
    {
        var names = World.Input.GetJoystickNames();
        int count = 0;
        for (int i = 0; i < names.Count; i++)
            if (names[i].Length > 0) count++;
        return count;
    }

    /// <summary>Player index 0 needs one gamepad for the gamepad type, player index 1 two.</summary>
    public bool CanUseGamepad(int playerIndex) => ConnectedGamepads() >= playerIndex + 1;
}
