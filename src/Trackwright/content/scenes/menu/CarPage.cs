using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 3: one live preview per slot.</summary>
public static class CarPage
{
    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_03_Cars", "CHOOSE YOUR CAR");
        var back = MenuPages.BackButton(ctx, page);
        page.SceneObject.AddComponent<PageFirstSelected>().first = back;
        return page;
    }
}
