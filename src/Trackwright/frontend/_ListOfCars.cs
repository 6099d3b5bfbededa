using Trackwright.Engine;

namespace Trackwright;

/// <summary>One slot of the car page: the index of the car it shows and the pivot its preview stands on.</summary>
public sealed class _ListOfCars
{
    public int currentCarSelection;
    public SceneObject? pivotToSpawnCar;
}
