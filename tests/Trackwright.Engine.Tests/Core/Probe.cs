/*
 * Tests use this component to see which lifecycle hooks ran and in what order. Each hook adds
 * "Id.hook" to Journal, and some then call an optional delegate. Probes given the same list record
 * their order relative to each other.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Id = "p";
    public Action<Probe>? OnCreateDo;
    public Action<Probe>? OnFirstEnabledDo;
    public Action<Probe>? OnFrameDo;

    /// <summary>
    /// Id is read at each call, so changing it renames later entries only.
    /// </summary>
    void Note(string what) => Journal.Add($"{Id}.{what}");

    protected internal override void OnCreate() { Note("create"); OnCreateDo?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnFirstEnabled() { Note("first"); OnFirstEnabledDo?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnFrame() { Note("frame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
}
