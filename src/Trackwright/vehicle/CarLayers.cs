using Trackwright.Engine;

namespace Trackwright;

/// <summary>The physics layers the cars and tracks share, and the mask the wheel and ground rays use.</summary>
public static class CarLayers
{
    public const int Default = 0;
    public const int Road = 8;
    public const int Wall = 9;
    public const int Car = 10;

    /// <summary>Road, walls and cars; triggers are never hit by rays anyway.</summary>
    public static readonly int WheelRayMask =
        Physics.LayerBit(Default) | Physics.LayerBit(Road) | Physics.LayerBit(Wall) | Physics.LayerBit(Car);
}
