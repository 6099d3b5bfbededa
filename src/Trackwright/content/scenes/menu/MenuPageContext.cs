using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// What every page builder of the menu scene gets: the world, the menu canvas, its page manager and focus owner,
/// and the menu's shared components that several pages' controls are wired to.
/// </summary>
public sealed class MenuPageContext
{
    public required World World { get; init; }
    /// <summary>The object of the canvas "Canvas_MainMenu"; every page is built under it.</summary>
    public required SceneObject Root { get; init; }
    public required Menu_Manager Pages { get; init; }
    public required EventSystem EventSystem { get; init; }

    public IReadOnlyList<TrackDefinition> Tracks { get; init; } = [];
    /// <summary>The track table on "ScrollMenu_Manager".</summary>
    public MainMenu? Table { get; init; }
    /// <summary>The button handler on "TrackSelection", whose lock state decides whether Play loads.</summary>
    public UIButtons? TrackButtons { get; init; }
    public TrackSelection? TrackSelection { get; init; }
    public MainMenuManageChooses? Chooses { get; init; }
    public CarSelection? CarSelection { get; init; }
    /// <summary>The menu start; the pages hand it the controls it shows, hides and focuses.</summary>
    public MainMenuInit? Init { get; init; }

    /// <summary>Pages that lay out by game mode listen here; the mode buttons raise it.</summary>
    public event Action<string>? ModeChanged;

    public void RaiseModeChanged() => ModeChanged?.Invoke(World.Store.GetString("Which_GameMode", ""));
}
