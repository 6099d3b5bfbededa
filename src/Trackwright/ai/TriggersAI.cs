using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// A track zone that, with per-car odds, gives a passing CPU car a line across the road and switches its
/// randomisation on or off. Its lists hold one entry per player number, index 0 being player 1.
/// </summary>
public sealed class TriggersAI : Component
{
    const int HighestDraw = 100;

    public bool SeeInspector;
    public List<CarAI> l_Cars = new();
    public List<bool> l_allowRandomValue = new();
    public List<float> l_targetsValues = new();
    public List<int> successRate_BestTargetPos = new();

    // Colliders of each car inside the zone: a car is several colliders, and it passes the zone once.
    readonly Dictionary<SceneObject, int> _inside = new(8);

    /// <summary>Called by the race manager with its four car slots once the cars are spawned.</summary>
    public void InitTriggersAI(List<CarController?> cars)
    {
        for (int i = 0; i < cars.Count; i++)
            if (cars[i]?.GetComponent<CarAI>() is { } ai) l_Cars.Add(ai);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = CarObjectOf(other);
        if (!car.CompareTag("Car")) return;
        _inside.TryGetValue(car, out int colliders);
        _inside[car] = colliders + 1;
        if (colliders == 0) CarEntered(car);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = CarObjectOf(other);
        if (!_inside.TryGetValue(car, out int colliders)) return;
        if (colliders <= 1) _inside.Remove(car);
        else _inside[car] = colliders - 1;
    }

    void CarEntered(SceneObject car)
    {
        int a = World.Random.Range(0, HighestDraw + 1);
        for (int i = 0; i < l_Cars.Count; i++)
        {
            var ai = l_Cars[i];
            if (ai is null || ai.IsDestroyed || ai.SceneObject != car || !ai.enabled) continue;
            // A zone authored for fewer cars than the race holds leaves the others alone.
            if (i >= successRate_BestTargetPos.Count || i >= l_allowRandomValue.Count || i >= l_targetsValues.Count) continue;
            if (a > successRate_BestTargetPos[i]) continue;
            ai.allowRandomValues = l_allowRandomValue[i];
            if (ai.Target is not null) ai.Target.Transform.LocalPosition = new Vector3(l_targetsValues[i], 0f, 0f);
        }
    }

    static SceneObject CarObjectOf(Collider collider) => collider.attachedRigidbody?.SceneObject ?? collider.SceneObject;
}
