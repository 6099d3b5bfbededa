namespace Trackwright.Engine;

/// <summary>A focus move asked for by arrows, D-pad or stick.</summary>
public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}
