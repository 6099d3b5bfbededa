using Trackwright.Engine;

namespace Trackwright;

// What the page shows: each player's bindings for the chosen controller type, the controller-type and reset
// buttons, the message lines, and the defaults.
public sealed partial class SetupInputs
{
    const int FirstPadOnlyRow = (int)BindingAction.Validate;

    /// <summary>Keyboard view for player index 0 or 1, or 2 for both: the pad-only rows are hidden.</summary>
    public void SwitchInputFromGamepadToDesktop(int p) => ForPlayers(p, k => ShowView(k, gamepad: false));

    /// <summary>Gamepad view for player index 0 or 1, or 2 for both, with every row shown.</summary>
    public void SwitchInputFromKeyboardToGamepad(int p) => ForPlayers(p, k => ShowView(k, gamepad: true));

    static void ForPlayers(int p, Action<int> show)
    {
        if (p is 0 or 2) show(0);
        if (p is 1 or 2) show(1);
    }

    void ShowView(int k, bool gamepad)
    {
        if (k >= ListOfVisualizationObjects.Count || k >= ListOfInputs.Count) return;
        var block = ListOfVisualizationObjects[k];
        var values = gamepad ? ListOfInputs[k].Gamepad : ListOfInputs[k].Desktop;
        for (int r = 0; r < block.InputNames.Count && r < values.Count; r++)
            if (block.InputNames[r] is { } label) label.text = values[r];
        for (int r = FirstPadOnlyRow; r < BindingKeys.ActionCount; r++)
        {
            At(block.Names, r)?.SceneObject.SetActive(gamepad);
            At(block.Buttons, r)?.SetActive(gamepad);
            At(block.Shadow, r)?.SetActive(gamepad);
        }
        // A hidden row cannot keep the focus: the player's controller button takes it.
        if (eventSystem?.currentSelectedGameObject is { ActiveSelf: false } lost && block.Buttons.Contains(lost))
            eventSystem.SetSelectedGameObject(ControllerButton(k));
    }

    static T? At<T>(List<T?> list, int i) where T : class => i < list.Count ? list[i] : null;

    /// <summary>Reads all 36 bindings into the page's copy, each list from its own device's keys.</summary>
    public void LoadInputsValues()
    {
        var store = World.Store;
        for (int k = 0; k < ListOfInputs.Count && k < 2; k++)
        {
            var lists = ListOfInputs[k];
            for (int a = 0; a < BindingKeys.ActionCount; a++)
            {
                if (a < lists.Desktop.Count) lists.Desktop[a] = Shown(store, BindingKeys.Key(k + 1, BindingKeys.Desktop, a));
                if (a < lists.Gamepad.Count) lists.Gamepad[a] = Shown(store, BindingKeys.Key(k + 1, BindingKeys.Pad, a));
            }
        }
    }

    // What is stored, even when it is no text: the player sees it, and that the race plays the default instead.
    static string Shown(SettingsStore store, string key) => store.GetStored(key) switch
    {
        null => "",
        string text => text,
        var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    void ShowKeyboardForBoth()
    {
        s_ControllerType = Keyboard;
        s_ControllerTypeP2 = Keyboard;
        SetControllerLabel(0, Keyboard);
        SetControllerLabel(1, Keyboard);
        SwitchInputFromGamepadToDesktop(2);
    }

    void SetControllerLabel(int p, string type)
    {
        if (ControllerLabel(p) is { } label) label.text = type;
    }

    Text? ControllerLabel(int p) => ControllerButton(p)?.Transform.Find("txt")?.SceneObject.GetComponent<Text>();

    // Looked up once found; the page may still be waking (its children not yet active) when it asks.
    readonly SceneObject?[] _controllerButtons = new SceneObject?[2];

    SceneObject? ControllerButton(int p)
    {
        if (_controllerButtons[p] is { IsDestroyed: false } known) return known;
        string name = p == 0 ? ControllerButtonJ1 : ControllerButtonJ2;
        return _controllerButtons[p] = World.Find(name) ?? Transform.FindDeep(name)?.SceneObject;
    }

    /// <summary>A row shows its stored value for its player's controller type.</summary>
    void ShowStored(int player, int action)
    {
        if (Label(player, action) is not { } label || player - 1 >= ListOfInputs.Count) return;
        var lists = ListOfInputs[player - 1];
        var values = TypeOf(player) == Gamepad ? lists.Gamepad : lists.Desktop;
        if (action < values.Count) label.text = values[action];
    }

    Text? Label(int player, int action) =>
        player - 1 < ListOfVisualizationObjects.Count ? At(ListOfVisualizationObjects[player - 1].InputNames, action) : null;

    /// <summary>
    /// Switches player index 0 or 1 between keyboard and gamepad; the gamepad type needs as many pads as the
    /// player's number. Refused while a row is listening, so a click cannot swap the device under it.
    /// </summary>
    public void ControllerType(int p)
    {
        if (b_WaitForInputs || p is not (0 or 1) || !CanUseGamepad(p)) return;
        ref string type = ref p == 0 ? ref s_ControllerType : ref s_ControllerTypeP2;
        if (type == Keyboard)
        {
            type = Gamepad;
            SwitchInputFromKeyboardToGamepad(p);
        }
        else
        {
            type = Keyboard;
            SwitchInputFromGamepadToDesktop(p);
        }
        SetControllerLabel(p, type);
    }

    /// <summary>Writes the default bindings over all 36 and shows them for each player's controller type.</summary>
    public void DefaultInputsParameters()
    {
        if (b_WaitForInputs) return;
        if (defaultInputsValues is not null) InputsData();
        else InputsNoData();
    }

    public void InputsNoData() => AfterDefaults(w => DefaultBindings.InputsNoData(World.Store, w));

    public void InputsData()
    {
        if (defaultInputsValues is { } asset) AfterDefaults(w => DefaultBindings.InputsData(World.Store, asset, w));
        else InputsNoData();
    }

    void AfterDefaults(Action<DefaultBindings.WrittenHandler> write)
    {
        write(KeepWritten);
        ShowView(0, s_ControllerType == Gamepad);
        ShowView(1, s_ControllerTypeP2 == Gamepad);
        RefreshMenuKeys();
    }

    void KeepWritten(int player, string device, int action, string value)
    {
        if (player - 1 >= ListOfInputs.Count) return;
        var lists = ListOfInputs[player - 1];
        var list = device == BindingKeys.Pad ? lists.Gamepad : lists.Desktop;
        if (action < list.Count) list[action] = value;
    }

    /// <summary>The reset button: defaults, and a line that says so.</summary>
    public void ResetToDefaults()
    {
        if (b_WaitForInputs) return;
        DefaultInputsParameters();
        ShowMessage(1, DefaultsRestored);
        ShowMessage(2, DefaultsRestored);
    }

    /// <summary>Shows a text on a message line for two seconds.</summary>
    public void NewTextInfo(Text? line, string text)
    {
        for (int p = 0; p < ListOfVisualizationObjects.Count; p++)
        {
            if (ListOfVisualizationObjects[p].Info != line) continue;
            ShowMessage(p + 1, text);
            return;
        }
    }

    // One sequence per line: a message for one player must not leave the other's stuck on screen.
    void ShowMessage(int player, string text)
    {
        if (player < 1 || player > ListOfVisualizationObjects.Count || ListOfVisualizationObjects[player - 1].Info is not { } line) return;
        string name = "IE_NewTextInfo_J" + player;
        StopSequence(name);
        StartSequence(name, IE_NewTextInfo(line, text));
    }

    static IEnumerator<Wait> IE_NewTextInfo(Text line, string text)
    {
        line.text = text;
        yield return Wait.Seconds(MessageSeconds);
        line.text = "";
    }

    /// <summary>A controller-type or reset button, from a click, the submit key or a pad button.</summary>
    public void PressNavigationButton(string name)
    {
        long frame = World.Clock.FrameCount;
        if (frame == _navigationPressFrame && name == _navigationPressName) return;
        _navigationPressFrame = frame;
        _navigationPressName = name;
        SetNavigation(false);
        if (name == ControllerButtonJ1) ControllerType(0);
        else if (name == ControllerButtonJ2) ControllerType(1);
        else if (name == DefaultButton) ResetToDefaults();
        if (!b_WaitForInputs) SetNavigation(true);
    }

    // Any pad button but the D-pad and B (which move the focus and go back) presses the focused controller or
    // reset button.
    void NavigationButtonsFromGamepad()
    {
        if (b_WaitForInputs) return;
        var focused = eventSystem?.currentSelectedGameObject;
        if (focused is null || !focused.CompareTag(NavigationTag) || !PadButtonWentDown()) return;
        PressNavigationButton(focused.Name);
    }

    bool PadButtonWentDown()
    {
        var input = World.Input;
        for (int b = 0; b < KeyCodes.ButtonsPerGamepad; b++)
        {
            var any = KeyCodes.GamepadButton(0, b);
            if (input.GetKeyDown(any) && !IsMenuMove(any)) return true;
        }
        return false;
    }

    // Pads come and go while the page is open: a player whose pad is gone is put back on the keyboard.
    void FollowGamepads()
    {
        int count = ConnectedGamepads();
        for (int p = 0; p < 2; p++)
        {
            if (ControllerButton(p)?.GetComponent<Button>() is { } button)
                button.interactable = count >= p + 1;
            if (TypeOf(p + 1) != Gamepad || count >= p + 1) continue;
            bool wasListening = b_WaitForInputs && RowPlayer() == p + 1;
            if (wasListening) EndListening();
            if (p == 0) s_ControllerType = Keyboard;
            else s_ControllerTypeP2 = Keyboard;
            SwitchInputFromGamepadToDesktop(p);
            SetControllerLabel(p, Keyboard);
            ShowMessage(p + 1, GamepadDisconnected);
        }
    }
}
