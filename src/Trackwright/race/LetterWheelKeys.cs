using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The keyboard and pad on the letter wheel while it has the focus: up and down turn it, Enter adds the
/// selected character, Backspace (or the pad's back button) deletes, a letter, digit or space key types that
/// character, and left and right leave the wheel for its neighbours. The focus owner's own navigation is held
/// off meanwhile, or the letter keys that double as arrows (W, A, S, D) would move the focus instead.
/// </summary>
public sealed class LetterWheelKeys : Component
{
    public LeaderboardSystem? leaderboard;
    public Selectable? wheel;

    EventSystem? _events;
    bool _holding;

    protected override void OnDisable() => Release();

    protected override void OnFrame()
    {
        if (!HasFocus()) Release();
        else if (_holding) Read(World.Input);
    }

    // Late in the frame, after the end-of-race sequence may have given the wheel the focus: from the next
    // frame on the focus owner leaves the keys to the wheel.
    protected override void OnLateFrame()
    {
        if (_holding || !HasFocus()) return;
        _holding = true;
        _events!.sendNavigationEvents = false;
    }

    bool HasFocus()
    {
        _events ??= World.Find("EventSystem")?.GetComponent<EventSystem>();
        return wheel is not null && _events is not null && _events.currentSelectedGameObject == wheel.SceneObject && wheel.IsInteractable();
    }

    void Read(InputState input)
    {
        if (leaderboard is null) return;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.JoystickButton12)) leaderboard.Display_Last_Letter();
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.JoystickButton14)) leaderboard.Display_Next_Letter();
        else if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) leaderboard.AddLetter();
        else if (input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(KeyCode.Delete) || input.GetKeyDown(KeyCode.JoystickButton17)) leaderboard.SupprLetter();
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.JoystickButton15)) Leave(wheel!.selectOnLeft);
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.JoystickButton13)) Leave(wheel!.selectOnRight);
        else if (TypedCharacter(input) is { } typed) leaderboard.TypeLetter(typed);
    }

    void Leave(Selectable? next)
    {
        if (next is null || !next.IsInteractable()) return;
        Release();
        next.Select();
    }

    void Release()
    {
        if (!_holding) return;
        _holding = false;
        if (_events is not null) _events.sendNavigationEvents = true;
    }

    static readonly string[] Letters = BuildLetters();

    static string[] BuildLetters()
    {
        var letters = new string[36];
        for (int i = 0; i < 26; i++) letters[i] = ((char)('A' + i)).ToString();
        for (int i = 0; i < 10; i++) letters[26 + i] = ((char)('0' + i)).ToString();
        return letters;
    }

    static string? TypedCharacter(InputState input)
    {
        for (int i = 0; i < 26; i++)
            if (input.GetKeyDown(KeyCode.A + i)) return Letters[i];
        for (int i = 0; i < 10; i++)
            if (input.GetKeyDown(KeyCode.Alpha0 + i) || input.GetKeyDown(KeyCode.Keypad0 + i)) return Letters[26 + i];
        if (input.GetKeyDown(KeyCode.Space)) return " ";
        return null;
    }
}
