using Trackwright.Engine;

namespace Trackwright;

/// <summary>Escape (or a pad's B, the focus system's cancel input) goes back one page of the menu.</summary>
public sealed class MenuBackKey : Component
{
    public Menu_Manager? menuManager;
    public string cancelButton = "Cancel";

    /// <summary>The page each page goes back to, by page number; a page without one (the title page) stays.</summary>
    public readonly Dictionary<int, int> parentPage = new();

    protected override void OnFrame()
    {
        if (menuManager is null || !World.Input.GetButtonDown(cancelButton)) return;
        if (parentPage.TryGetValue(menuManager.CurrentPage, out int parent)) menuManager.GoToOtherPageWithHisNumber(parent);
    }
}
