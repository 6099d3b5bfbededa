using Trackwright.Engine;

namespace Trackwright;

/// <summary>The roof trigger of a car: something touching the roof for 2 seconds means the car lies on it.</summary>
public sealed class CheckCarOnHisBack : Component
{
    const float OnBackSeconds = 2f;

    public CarController? carController;
    public Collider? boxCollider;

    protected override void OnFirstEnabled()
    {
        boxCollider ??= GetComponent<Collider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!SceneObject.ActiveInHierarchy || boxCollider is null || !boxCollider.enabled) return;
        var tag = other.SceneObject.Tag;
        if (tag == "TriggerStart" || tag == "TriggerAI") return;
        StartSequence("CarOnBackTimer");
    }

    protected override void OnTriggerExit(Collider other) => StopSequence("CarOnBackTimer");

    IEnumerator<Wait> CarOnBackTimer()
    {
        float timer = 0f;
        while (true)
        {
            if (timer >= OnBackSeconds)
            {
                carController?.RespawnTheCar();
                yield break;
            }
            timer = Ramp.StepToward(timer, OnBackSeconds, World.Clock.FrameTime);
            yield return Wait.Frame;
        }
    }
}
