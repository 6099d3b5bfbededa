namespace Trackwright.Engine;

/// <summary>
/// The focus owner of a scene, with its standalone input module: it holds the focused object, moves the focus
/// with the <see cref="horizontalAxis"/> and <see cref="verticalAxis"/> inputs (arrows, D-pad, left stick;
/// a held direction repeats after <see cref="repeatDelay"/> at <see cref="inputActionsPerSecond"/>), presses
/// the focused control on <see cref="submitButton"/>, and routes the mouse (hover, click, pointer down and
/// up). With <see cref="sendNavigationEvents"/> off, directions and submit are ignored; the mouse still works.
/// Without an active focus owner in the world, the user interface draws but takes no input.
/// </summary>
public sealed class EventSystem : Component
{
    public SceneObject? firstSelectedGameObject;
    public bool sendNavigationEvents = true;
    public string submitButton = "Submit";
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public float inputActionsPerSecond = 10f;
    public float repeatDelay = 0.5f;

    SceneObject? _selected;

    internal MoveDirection LastMove;
    internal int ConsecutiveMoves;
    internal double LastMoveTime;

    /// <summary>The focused object; null when nothing has the focus or it was destroyed.</summary>
    public SceneObject? currentSelectedGameObject => _selected is { IsDestroyed: false } selected ? selected : null;

    /// <summary>Moves the focus; any object may hold it, null clears it.</summary>
    public void SetSelectedGameObject(SceneObject? obj) => _selected = obj;

    /// <summary>Whether the pointer was over a user interface element when input was last read.</summary>
    public bool IsPointerOverUI { get; internal set; }

    /// <summary>The topmost object under the pointer when input was last read.</summary>
    public SceneObject? PointerTarget { get; internal set; }

    protected internal override void OnEnable() => UISystem.Of(World).Register(this);

    protected internal override void OnDisable() => UISystem.Of(World).Unregister(this);

    protected internal override void OnFirstEnabled()
    {
        if (currentSelectedGameObject is null && firstSelectedGameObject is not null) _selected = firstSelectedGameObject;
    }
}
