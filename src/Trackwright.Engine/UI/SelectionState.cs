namespace Trackwright.Engine;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,

    /// <summary>Focused, or under the mouse.</summary>
    Highlighted,

    /// <summary>Held down by the pointer.</summary>
    Pressed,

    /// <summary>Not interactable, by its own flag or an enclosing canvas group.</summary>
    Disabled,
}
