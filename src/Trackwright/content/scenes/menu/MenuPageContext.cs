using Trackwright.Engine;

namespace Trackwright;

/// <summary>What every page builder of the menu scene gets: the world, the menu canvas, its page manager and focus owner.</summary>
public sealed class MenuPageContext
{
    public required World World { get; init; }
    /// <summary>The object of the canvas "Canvas_MainMenu"; every page is built under it.</summary>
    public required SceneObject Root { get; init; }
    public required Menu_Manager Pages { get; init; }
    public required EventSystem EventSystem { get; init; }

    /// <summary>Goes back to the title page through the page manager, as a page's Back control does.</summary>
    public void BackToTitle() => Pages.GoToOtherPageWithHisNumber(MenuPages.Title);
}
