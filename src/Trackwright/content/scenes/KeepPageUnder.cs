using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Keeps another page showing under this one, untouchable: the in-race menu leaves the race display (timer,
/// positions, countdown) in view, frozen, so the player sees the race held exactly where it stopped.
/// </summary>
public sealed class KeepPageUnder : Component
{
    public Menu_Manager? pages;
    public int page;

    protected override void OnEnable()
    {
        if (pages is null || page < 0 || page >= pages.List_GroupCanvas.Count || pages.List_GroupCanvas[page] is not { } under) return;
        under.SceneObject.SetActive(true);
        under.alpha = 1f;
        under.interactable = false;
        under.blocksRaycasts = false;
    }
}
