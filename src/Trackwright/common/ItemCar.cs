using Trackwright.Engine;

namespace Trackwright;

/// <summary>One player slot of the car inventory: the car templates that slot can choose from, in order.</summary>
public sealed class ItemCar
{
    public List<Template> Cars = new();
}
