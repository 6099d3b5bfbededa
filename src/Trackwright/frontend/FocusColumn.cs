using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Links a page's controls top to bottom: up and down go to the nearest usable one in the list, skipping hidden
/// ones; left and right leave the focus where it is (they belong to the page's carousel or car browsing).
/// </summary>
public sealed class FocusColumn : Component
{
    public readonly List<Selectable> controls = new();

    protected override void OnEnable() => Link();

    protected override void OnLateFrame()
    {
        Link();
        // A control that hides itself (Unlock, once pressed) must not take the focus away with it.
        var focus = UISystem.Of(World).CurrentEventSystem;
        var current = focus?.currentSelectedGameObject;
        if (focus is null || (current is not null && current.ActiveInHierarchy)) return;
        for (int i = 0; i < controls.Count; i++)
        {
            if (!controls[i].IsInteractable()) continue;
            focus.SetSelectedGameObject(controls[i].SceneObject);
            return;
        }
    }

    void Link()
    {
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            c.navigation = NavigationMode.Explicit;
            c.selectOnLeft = c.selectOnRight = null;
            c.selectOnUp = Usable(i, -1);
            c.selectOnDown = Usable(i, +1);
        }
    }

    Selectable? Usable(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < controls.Count; i += step)
            if (controls[i].IsInteractable()) return controls[i];
        return null;
    }
}
