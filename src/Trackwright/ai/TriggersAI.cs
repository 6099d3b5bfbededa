using Trackwright.Engine;

namespace Trackwright;

/// <summary>A track zone that sets a passing CPU car's aim offset and randomisation, per car and with odds.</summary>
public sealed class TriggersAI : Component
{
    public bool SeeInspector;
    public List<CarAI> l_Cars = new();
    public List<bool> l_allowRandomValue = new();
    public List<float> l_targetsValues = new();
    public List<int> successRate_BestTargetPos = new();

    /// <summary>Called by the race manager with its four car slots once the cars are spawned.</summary>
    public void InitTriggersAI(List<CarController?> cars)
    {
    }
}
