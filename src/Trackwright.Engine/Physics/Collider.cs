namespace Trackwright.Engine;

/// <summary>A shape on a scene object that takes part in collisions, ray casts and trigger volumes.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
