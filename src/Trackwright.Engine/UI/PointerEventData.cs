using System.Numerics;

namespace Trackwright.Engine;

/// <summary>What a pointer handler is told. One instance per world is reused, so read it inside the handler only.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in window pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Mouse button 0 (the left button, standing in for a touch).</summary>
    public int Button { get; internal set; }

    /// <summary>The topmost object the pointer went down on.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? CurrentObject { get; internal set; }
}
