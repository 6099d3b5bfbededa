using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Escape (or a pad's B, the focus system's cancel input) goes back one page of the menu. It presses the shown
/// page's own Back control when it has one, so whatever that page does on leaving (the controls page stops
/// listening and hands the cars their new keys) happens the same way from the keyboard.
/// </summary>
public sealed class MenuBackKey : Component
{
    public const string BackControlName = "Btn_Back";

    public Menu_Manager? menuManager;
    public string cancelButton = "Cancel";

    /// <summary>The page each page goes back to, by page number; a page without one (the title page) stays.</summary>
    public readonly Dictionary<int, int> parentPage = new();

    SetupInputs? _remapping;

    // The controls page is hidden when the menu opens, so look among inactive objects too.
    protected override void OnFirstEnabled() => _remapping = World.FindComponents<SetupInputs>(includeInactive: true) is [var first, ..] ? first : null;

    protected override void OnFrame()
    {
        if (menuManager is null || !World.Input.GetButtonDown(cancelButton)) return;
        // While a row waits for its new input, Escape is that row's cancel, not a way off the page.
        if (_remapping is { b_WaitForInputs: true }) return;
        int current = menuManager.CurrentPage;
        if (current >= 0 && current < menuManager.List_GroupCanvas.Count
            && menuManager.List_GroupCanvas[current]?.SceneObject.Transform.Find(BackControlName)?.SceneObject.GetComponent<Button>() is { } back)
        {
            // A Back that cannot be pressed means a panel over the page has the keys (it closes itself).
            if (back.IsInteractable()) back.Press();
            return;
        }
        if (parentPage.TryGetValue(current, out int parent)) menuManager.GoToOtherPageWithHisNumber(parent);
    }
}
