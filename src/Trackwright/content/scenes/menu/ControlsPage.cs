using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 4: remapping the keyboard and gamepad bindings of both players.</summary>
public static class ControlsPage
{
    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_04_Controls", "CONTROLS");
        var back = MenuPages.BackButton(ctx, page);
        page.SceneObject.AddComponent<PageFirstSelected>().first = back;
        return page;
    }
}
