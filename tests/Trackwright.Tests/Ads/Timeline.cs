using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>Runs scripted steps at given game times, or as soon as a condition holds, for window tests.</summary>
sealed class Timeline : Component
{
    readonly List<(Func<bool> When, Action Do, string What)> _steps = new();
    int _next;

    public readonly List<string> Done = new();

    /// <summary>A step at a game time, or right after the step before it once that time has passed.</summary>
    public Timeline At(float seconds, string what, Action action)
    {
        _steps.Add((() => World.Clock.SinceStart >= seconds, action, what));
        return this;
    }

    public Timeline When(Func<bool> condition, string what, Action action)
    {
        _steps.Add((condition, action, what));
        return this;
    }

    public bool Finished => _next >= _steps.Count;

    protected override void OnFrame()
    {
        if (_next >= _steps.Count || !_steps[_next].When()) return;
        var step = _steps[_next++];
        step.Do();
        Done.Add(step.What);
    }

    public static Timeline Add(World world)
    {
        var obj = new SceneObject(world, "Timeline") { Persistent = true };
        return obj.AddComponent<Timeline>();
    }
}
