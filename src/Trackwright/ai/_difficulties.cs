namespace Trackwright;

/// <summary>
/// One difficulty level: per CPU player number (entry i is player number i + 2) its fixed speed offset and the
/// odds and ranges of its random aim, speed and yaw offsets.
/// </summary>
public sealed class _difficulties
{
    public List<float> addGlobalSpeedOffset = new();
    public List<int> waypointSuccesRate = new();
    public List<float> waypointMinTarget = new();
    public List<float> waypointMaxTarget = new();
    public List<int> speedSuccesRate = new();
    public List<float> speedOffset = new();
    public List<int> rotationSuccesRate = new();
    public List<float> rotationOffset = new();

    /// <summary>Whether every list reaches entry <paramref name="i"/>.</summary>
    public bool HasEntry(int i) =>
        i >= 0
        && i < addGlobalSpeedOffset.Count && i < waypointSuccesRate.Count
        && i < waypointMinTarget.Count && i < waypointMaxTarget.Count
        && i < speedSuccesRate.Count && i < speedOffset.Count
        && i < rotationSuccesRate.Count && i < rotationOffset.Count;
}
