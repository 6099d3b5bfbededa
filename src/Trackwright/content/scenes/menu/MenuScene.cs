using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Builds the "Menu" scene: the showroom backdrop, the canvas "Canvas_MainMenu" with its page manager, one page
/// per builder in the order of <see cref="MenuPages"/>, the scene's focus owner, and the components the pages
/// share (the track table on "ScrollMenu_Manager", the button handler and mode adapter on "TrackSelection", the
/// mode choices, the car page on "CheckCarSelection" and the menu start). Only the title page is shown at first.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>Car sounds stay muted while a camera with this tag stands in the scene.</summary>
    public const string CameraTag = "CameraMainMenu";

    public static void Build(World world) => Build(world, TrackwrightGame.Tracks);

    public static void Build(World world, IReadOnlyList<TrackDefinition> tracks)
    {
        var eventSystem = UIFactory.CreateEventSystem(world);
        MenuLook.Backdrop(world).SceneObject.Tag = CameraTag;

        // Outside the pages, so they set up when the menu opens, whichever page shows first. The table first:
        // the button handler reads the track it shows.
        var table = new SceneObject(world, "ScrollMenu_Manager").AddComponent<MainMenu>();
        var prefetch = table.SceneObject.AddComponent<TrackPrefetch>();
        prefetch.table = table;
        prefetch.tracks = tracks;
        var selectionObj = new SceneObject(world, "TrackSelection");
        var buttons = selectionObj.AddComponent<UIButtons>();
        var trackSelection = selectionObj.AddComponent<TrackSelection>();
        var chooses = new SceneObject(world, "MainMenuManageChooses").AddComponent<MainMenuManageChooses>();

        var canvas = UIFactory.CreateCanvas(world, "Canvas_MainMenu");
        var pages = canvas.SceneObject.AddComponent<Menu_Manager>();
        var carSelection = UIFactory.CreateStretch(canvas.SceneObject, "CheckCarSelection").SceneObject.AddComponent<CarSelection>();
        var init = new SceneObject(world, "MainMenuInit").AddComponent<MainMenuInit>();
        init.menuManager = pages;
        init.eventSystem = eventSystem;

        var ctx = new MenuPageContext
        {
            World = world, Root = canvas.SceneObject, Pages = pages, EventSystem = eventSystem, Tracks = tracks,
            Table = table, TrackButtons = buttons, TrackSelection = trackSelection, Chooses = chooses, CarSelection = carSelection, Init = init,
        };

        pages.List_GroupCanvas.Add(TitlePage.Build(ctx));
        pages.List_GroupCanvas.Add(PlayersPage.Build(ctx));
        pages.List_GroupCanvas.Add(TrackPage.Build(ctx));
        pages.List_GroupCanvas.Add(CarPage.Build(ctx));
        pages.List_GroupCanvas.Add(ControlsPage.Build(ctx));
        pages.List_GroupCanvas.Add(SettingsPage.Build(ctx));
        for (int i = 1; i < pages.List_GroupCanvas.Count; i++) pages.List_GroupCanvas[i]!.SceneObject.SetActive(false);

        init.obj_FocusOnStart = pages.List_GroupCanvas[MenuPages.Title]!.SceneObject.GetComponent<PageFirstSelected>()?.first?.SceneObject;
        var back = canvas.SceneObject.AddComponent<MenuBackKey>();
        back.menuManager = pages;
        foreach (var (page, parent) in MenuPages.Parent) back.parentPage[page] = parent;
        ctx.RaiseModeChanged();
        MenuMusic.Build(world);
        FocusPulse.AddToAll(canvas.SceneObject);
    }
}
