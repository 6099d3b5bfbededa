using Trackwright.Engine;

namespace Trackwright;

/// <summary>Marks the spot where a car page slot's preview stands.</summary>
public sealed class pivotCarSelection : Component
{
}
