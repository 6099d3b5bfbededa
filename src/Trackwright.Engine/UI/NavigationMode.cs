namespace Trackwright.Engine;

/// <summary>How a control hands the focus on when the player pushes a direction.</summary>
public enum NavigationMode
{
    /// <summary>The focus never leaves this control by a direction, and no neighbour moves onto it.</summary>
    None,

    /// <summary>The nearest usable control on screen in the pushed direction.</summary>
    Automatic,

    /// <summary>Only the neighbours set in the control's selectOn fields.</summary>
    Explicit,
}
