using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A control the focus can rest on and the pointer can press. Its look is a colour tint laid over its target
/// graphic (the graphic on its own object unless set) for each state, plus an outline while it has the focus,
/// so a keyboard or pad player always sees where the focus is. A control is usable when it is interactable,
/// enabled, active, and no canvas group above it turns interaction off.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Graphic? targetGraphic;

    public Vector4 normalColor = Rgba.White;
    public Vector4 highlightedColor = new(1f, 0.92f, 0.6f, 1f);
    public Vector4 pressedColor = new(0.72f, 0.72f, 0.72f, 1f);
    public Vector4 disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Drawn around the control while it has the focus; a width of 0 turns it off.</summary>
    public Vector4 focusOutlineColor = new(1f, 0.78f, 0.15f, 1f);

    /// <summary>Outline width in canvas units.</summary>
    public float focusOutlineWidth = 3f;

    public NavigationMode navigation = NavigationMode.Automatic;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    internal bool Hovered;
    internal bool PointerHeld;
    Graphic? _tinted;

    public bool IsInteractable() => interactable && isActiveAndEnabled && UISystem.GroupsAllowInteraction(SceneObject);

    /// <summary>Whether the world's focus owner has this control focused.</summary>
    public bool IsFocused
    {
        get
        {
            var es = World.GetSystem<UISystem>()?.CurrentEventSystem;
            return es is not null && es.currentSelectedGameObject == SceneObject;
        }
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (PointerHeld && Hovered) return SelectionState.Pressed;
            if (IsFocused || Hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Vector4 CurrentTint => CurrentState switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>Gives this control the focus of the world's focus owner.</summary>
    public void Select() => UISystem.Of(World).CurrentEventSystem?.SetSelectedGameObject(SceneObject);

    /// <summary>
    /// Where the focus goes from here in a direction: the explicit neighbour, or the nearest usable control
    /// on screen that way; null when there is none, the neighbour is not usable, or navigation is off.
    /// </summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        switch (navigation)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                var next = direction switch
                {
                    MoveDirection.Up => selectOnUp,
                    MoveDirection.Down => selectOnDown,
                    MoveDirection.Left => selectOnLeft,
                    MoveDirection.Right => selectOnRight,
                    _ => null,
                };
                return next is not null && !next.IsDestroyed && next.IsInteractable() ? next : null;
            default:
                return UISystem.Of(World).FindNearest(this, direction);
        }
    }

    public Selectable? FindSelectableOnUp() => FindSelectable(MoveDirection.Up);
    public Selectable? FindSelectableOnDown() => FindSelectable(MoveDirection.Down);
    public Selectable? FindSelectableOnLeft() => FindSelectable(MoveDirection.Left);
    public Selectable? FindSelectableOnRight() => FindSelectable(MoveDirection.Right);

    /// <summary>Subclasses that override this must call it.</summary>
    protected internal override void OnEnable()
    {
        UISystem.Of(World).Register(this);
        SyncVisuals();
    }

    /// <summary>Subclasses that override this must call it.</summary>
    protected internal override void OnDisable()
    {
        Hovered = false;
        PointerHeld = false;
        ClearTint();
        UISystem.Of(World).Unregister(this);
    }

    /// <summary>The submit input while focused.</summary>
    internal virtual void Submit() { }

    /// <summary>A direction while focused; true when the control used it itself (a slider's left and right).</summary>
    internal virtual bool Move(MoveDirection direction) => false;

    internal virtual void PointerDown(Vector2 position, UiRect rect) { }

    internal virtual void Drag(Vector2 position, UiRect rect) { }

    /// <summary>A press that began and ended over the control.</summary>
    internal virtual void Click() { }

    /// <summary>Brings dependent graphics (a check mark, a slider's fill) in line with the value.</summary>
    internal virtual void SyncVisuals() { }

    internal void ApplyTint()
    {
        var target = TargetGraphic;
        if (!ReferenceEquals(target, _tinted)) ClearTint();
        _tinted = target;
        if (target is not null) target.Tint = CurrentTint;
    }

    void ClearTint()
    {
        if (_tinted is not null) _tinted.Tint = Rgba.White;
        _tinted = null;
    }
}
