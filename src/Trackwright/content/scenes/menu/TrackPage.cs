using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 2: the track carousel with its lock, difficulty and leaderboard.</summary>
public static class TrackPage
{
    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_02_Track", "CHOOSE A TRACK");
        var back = MenuPages.BackButton(ctx, page);
        page.SceneObject.AddComponent<PageFirstSelected>().first = back;
        return page;
    }
}
