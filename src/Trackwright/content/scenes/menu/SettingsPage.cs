using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 5: sound and display settings.</summary>
public static class SettingsPage
{
    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_05_Settings", "SETTINGS");
        var back = MenuPages.BackButton(ctx, page);
        page.SceneObject.AddComponent<PageFirstSelected>().first = back;
        MenuAds.SettingsButton(ctx, page);
        return page;
    }
}
