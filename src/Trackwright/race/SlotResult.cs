namespace Trackwright;

/// <summary>
/// One car slot's standing as the lap counter keeps it, for boards that list results by slot.
/// <see cref="HasCar"/> is false for an empty slot; <see cref="Time"/> is in seconds and means something
/// once <see cref="Finished"/> is set; <see cref="Position"/> is 1 for the leader and frozen at the finish.
/// </summary>
public readonly record struct SlotResult(int Slot, bool HasCar, bool Finished, float Time, int Position, bool Human);
