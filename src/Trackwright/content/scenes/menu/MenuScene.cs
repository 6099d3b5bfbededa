using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Builds the "Menu" scene: the canvas "Canvas_MainMenu" with its page manager, one page per builder in the
/// order of <see cref="MenuPages"/>, and the scene's focus owner. Only the title page is shown at first.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(World world)
    {
        var eventSystem = UIFactory.CreateEventSystem(world);
        var canvas = UIFactory.CreateCanvas(world, "Canvas_MainMenu");
        var pages = canvas.SceneObject.AddComponent<Menu_Manager>();
        var ctx = new MenuPageContext { World = world, Root = canvas.SceneObject, Pages = pages, EventSystem = eventSystem };

        pages.List_GroupCanvas.Add(TitlePage.Build(ctx));
        pages.List_GroupCanvas.Add(PlayersPage.Build(ctx));
        pages.List_GroupCanvas.Add(TrackPage.Build(ctx));
        pages.List_GroupCanvas.Add(CarPage.Build(ctx));
        pages.List_GroupCanvas.Add(ControlsPage.Build(ctx));
        pages.List_GroupCanvas.Add(SettingsPage.Build(ctx));
        for (int i = 1; i < pages.List_GroupCanvas.Count; i++) pages.List_GroupCanvas[i]!.SceneObject.SetActive(false);
        MenuMusic.Build(world);
    }
}
