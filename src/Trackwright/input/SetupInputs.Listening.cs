using Trackwright.Engine;

namespace Trackwright;

// Listening for the new binding of the chosen row, from a gamepad or from the keyboard.
public sealed partial class SetupInputs
{
    const int ListenedPads = 2;

    // An axis already at full deflection when listening began (a trigger held while choosing the row) must
    // come back once before it counts as the player's answer.
    readonly bool[,] _axisArmed = new bool[ListenedPads, GamepadMapping.AxisCount + 1];

    IEnumerator<Wait> New_Input_Gamepad()
    {
        Array.Clear(_axisArmed);
        while (true)
        {
            if (!b_WaitForInputs)
            {
                SetNavigation(true);
                yield break;
            }
            ListenToGamepads();
            yield return Wait.Frame;
        }
    }

    void ListenToGamepads()
    {
        var input = World.Input;
        var names = input.GetJoystickNames();
        for (int g = 0; g < names.Count && b_WaitForInputs; g++)
        {
            if (names[g].Length == 0) continue;
            if (g < ListenedPads && TakeFullAxis(input, g)) return;
            for (int b = 0; b < KeyCodes.ButtonsPerGamepad; b++)
            {
                var button = KeyCodes.GamepadButton(g + 1, b);
                if (!input.GetKeyDown(button)) continue;
                b_WaitForInputs = false;
                UpdateStoredGamepadInputs(KeyCodes.Name(button), g);
                return;
            }
        }
        if (!b_WaitForInputs) return;
        // Escape is a keyboard key, yet it cancels here too: a pad player can always back out at the keyboard.
        if (input.GetKey(KeyCode.Escape) || input.GetKeyDown(KeyCode.Escape))
        {
            b_WaitForInputs = false;
            Refuse(InputCanceled);
            return;
        }
        if (MouseWentDown(input))
        {
            // Still listening: the row keeps its "press key" and the focus, wherever the click landed.
            ShowMessage(RowPlayer(), MouseButtonNotAllowed);
            FocusRow();
        }
    }

    bool TakeFullAxis(InputState input, int g)
    {
        for (int a = 1; a <= GamepadMapping.AxisCount; a++)
        {
            bool full = MathF.Abs(input.GetAxisRaw(g + 1, a)) == 1f;
            if (!full)
            {
                _axisArmed[g, a] = true;
                continue;
            }
            if (!_axisArmed[g, a]) continue;
            b_WaitForInputs = false;
            UpdateStoredGamepadInputs("Joystick" + (g + 1) + "Axis" + a, g);
            return true;
        }
        return false;
    }

    static bool MouseWentDown(InputState input)
    {
        for (int m = 0; m < KeyCodes.MouseButtons; m++)
            if (input.GetMouseButtonDown(m)) return true;
        return false;
    }

    /// <summary>A gamepad value for the row being remapped; only the row's own player's pad may set it.</summary>
    public void UpdateStoredGamepadInputs(string value, int gamepad)
    {
        if (TryRow(s_currentButtonToModify, out int player, out int action))
        {
            if (player != gamepad + 1) Refuse(NeedJoystick + player);
            else ApplyGamepadValue(player, action, value);
        }
        RefreshMenuKeys();
    }

    void ApplyGamepadValue(int player, int action, string value)
    {
        bool axis = value.Contains("Axis", StringComparison.Ordinal);
        switch ((BindingAction)action)
        {
            case BindingAction.Left:
            case BindingAction.Right:
                Store(player, BindingKeys.Pad, action, value);
                if (axis)
                {
                    // One axis steers both ways.
                    int other = action == (int)BindingAction.Left ? (int)BindingAction.Right : (int)BindingAction.Left;
                    Store(player, BindingKeys.Pad, other, value);
                    SwitchInputFromKeyboardToGamepad(player - 1);
                }
                break;
            case BindingAction.Acceleration:
            case BindingAction.Break:
            case BindingAction.Other:
                Store(player, BindingKeys.Pad, action, value);
                break;
            default:
                if (axis) Refuse(NeedJoystickButton);
                else Store(player, BindingKeys.Pad, action, value);
                break;
        }
        FocusRow();
    }

    IEnumerator<Wait> New_Input_Keyboard()
    {
        KeyCode key;
        while ((key = FindTheKeyCodeUpdate()) == KeyCode.None) yield return Wait.Frame;
        b_WaitForInputs = false;
        string name = KeyCodes.Name(key);
        if (IsUsedOnKeyboard(name)) Refuse(KeyAlreadyUsed);
        else if (name.Contains("Button", StringComparison.Ordinal)) Refuse(JoystickButtonNotAllowed);
        else if (name.Contains("Mouse", StringComparison.Ordinal)) Refuse(MouseButtonNotAllowed);
        else if (key == KeyCode.Escape) Refuse(InputCanceled);
        else if (TryRow(s_currentButtonToModify, out int player, out int action))
        {
            if (m_Text is not null) m_Text.text = name;
            Store(player, BindingKeys.Desktop, action, name);
        }
        FocusRow();
        SetNavigation(true);
    }

    // Across both players and all nine actions, the row's own key included.
    bool IsUsedOnKeyboard(string name)
    {
        for (int p = 0; p < ListOfInputs.Count; p++)
        {
            var desktop = ListOfInputs[p].Desktop;
            for (int r = 0; r < desktop.Count; r++)
                if (string.Equals(desktop[r], name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Writes one binding to the store and the page's copy, and shows it on its row.</summary>
    void Store(int player, string device, int action, string value)
    {
        World.Store.SetString(BindingKeys.Key(player, device, action), value);
        var lists = ListOfInputs[player - 1];
        (device == BindingKeys.Pad ? lists.Gamepad : lists.Desktop)[action] = value;
        if (Label(player, action) is { } label) label.text = value;
    }

    /// <summary>The row being remapped shows its stored value again, and its player reads why.</summary>
    void Refuse(string message)
    {
        if (TryRow(s_currentButtonToModify, out int player, out int action)) ShowStored(player, action);
        ShowMessage(RowPlayer(), message);
    }

    /// <summary>Ends any listening at once: the row shows its value again and focus moves freely.</summary>
    void EndListening()
    {
        StopSequence("New_Input_Gamepad");
        StopSequence("New_Input_Keyboard");
        if (b_WaitForInputs && TryRow(s_currentButtonToModify, out int player, out int action)) ShowStored(player, action);
        b_WaitForInputs = false;
        SetNavigation(true);
    }

    int RowPlayer() => TryRow(s_currentButtonToModify, out int player, out _) ? player : 0;

    // A click during listening may have moved the focus; the row being remapped keeps it.
    void FocusRow()
    {
        if (eventSystem is null || !TryRow(s_currentButtonToModify, out int player, out int action)) return;
        if (ListOfVisualizationObjects[player - 1].Buttons[action] is { ActiveInHierarchy: true } row) eventSystem.SetSelectedGameObject(row);
    }

    /// <summary>Player 1 or 2 and the action of a row button's name; false for any other name.</summary>
    bool TryRow(string name, out int player, out int action)
    {
        for (int p = 0; p < ListOfVisualizationObjects.Count; p++)
        {
            var buttons = ListOfVisualizationObjects[p].Buttons;
            for (int r = 0; r < buttons.Count; r++)
            {
                if (buttons[r] is not { } button || !string.Equals(button.Name, name, StringComparison.Ordinal)) continue;
                player = p + 1;
                action = r;
                return true;
            }
        }
        player = action = 0;
        return false;
    }
}
