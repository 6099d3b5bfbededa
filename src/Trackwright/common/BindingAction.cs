namespace Trackwright;

/// <summary>The rebindable actions, in the order every binding list and remapping row uses.</summary>
public enum BindingAction
{
    Left = 0,
    Right = 1,
    Acceleration = 2,
    Break = 3,
    Other = 4,
    Respawn = 5,
    Validate = 6,
    Back = 7,
    Pause = 8,
}
