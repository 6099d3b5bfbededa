using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 1: one or two players, Arcade or Time Trial.</summary>
public static class PlayersPage
{
    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_01_Players", "PLAYERS AND MODE");
        var back = MenuPages.BackButton(ctx, page);
        page.SceneObject.AddComponent<PageFirstSelected>().first = back;
        return page;
    }
}
