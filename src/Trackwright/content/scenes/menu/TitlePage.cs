using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 0: the title page (Play, Controls, Settings, Quit).</summary>
public static class TitlePage
{
    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_00_Title", "TRACKWRIGHT");
        var back = MenuPages.BackButton(ctx, page);
        page.SceneObject.AddComponent<PageFirstSelected>().first = back;
        return page;
    }
}
