/*
 * Keeps per-hook component lists and a list of timed sequences, which the world drives phase by
 * phase. Add sorts a component into lists by the hooks its type overrides, and the Run methods
 * walk those lists by index. A sequence runs to its first wait inside Start, then Advance resumes
 * it from the due or end-of-frame pass. Ending one merely marks its record, so indexes stay valid
 * during a pass. Compact later drops dead entries and recycles records, so it must not run inside
 * such a pass.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trackwright.Engine;

/// <summary>Calls the components' hooks in frame order and runs the timed sequences. One per world.</summary>
internal sealed class Scheduler
{
    [Flags]
    enum Hooks { None = 0, Physics = 1, Frame = 2, Late = 4, Gui = 8 }

    /// <summary>
    /// Shared by all worlds, hence concurrent; it spares the reflection in FindHooks for types
    /// already seen.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    /// <summary>
    /// Its MoveNext returns false, so a sequence stopped by its own wait condition does nothing if
    /// Advance is still called on it.
    /// </summary>
    static readonly IEnumerator<Wait> Ended = Enumerable.Empty<Wait>().GetEnumerator();

    readonly World _world;
    readonly List<Component> _physics = new();
    readonly List<Component> _frame = new();
    readonly List<Component> _late = new();
    readonly List<Component> _gui = new();
    readonly List<Component> _startQueue = new();
    readonly List<Sequence> _sequences = new(64);
    // Records of ended sequences, handed to later starts once they are off the list.
    readonly Stack<Sequence> _spare = new(64);
    int _removedHooks;
    /// <summary>
    /// Stopped records still in _sequences. SequenceCount is right only while Finish and Compact
    /// keep this in step.
    /// </summary>
    int _stoppedSequences;

    public Scheduler(World world)
    {
        _world = world;
        // A few spare records up front, for the most sequences a race has running at once.
        for (int i = 0; i < 16; i++) _spare.Push(new Sequence());
    }

    public int SequenceCount => _sequences.Count - _stoppedSequences;

    public void Add(Component c)
    {
        var hooks = HookCache.GetOrAdd(c.GetType(), FindHooks);
        if ((hooks & Hooks.Physics) != 0) _physics.Add(c);
        if ((hooks & Hooks.Frame) != 0) _frame.Add(c);
        if ((hooks & Hooks.Late) != 0) _late.Add(c);
        if ((hooks & Hooks.Gui) != 0) _gui.Add(c);
    }

    /// <summary>
    /// The entry itself stays until Compact, as removing it now would shift a list that may be in
    /// mid-walk.
    /// </summary>
    public void Removed() => _removedHooks++;

    public void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>Runs pending first-enabled hooks, including those of objects created by them.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            // A component that is not running leaves the queue without being marked as started.
            if (c.Started || !c.Running) continue;
            // Set before the call, so a hook that throws or gets its component queued again does
            // not run twice.
            c.Started = true;
            _world.Guard(c, "OnFirstEnabled", static x => x.OnFirstEnabled());
        }
        _startQueue.Clear();
    }

    public void RunPhysicsHooks()
    {
        var list = _physics;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Ticks is read just before the call, so a change made by an earlier hook counts in
            // this same pass. The static lambda captures nothing and so allocates nothing per
            // call.
            if (c.Ticks) _world.Guard(c, "OnPhysicsStep", static x => x.OnPhysicsStep());
        }
    }

    public void RunFrameHooks()
    {
        var list = _frame;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Ticks) _world.Guard(c, "OnFrame", static x => x.OnFrame());
        }
    }

    public void RunLateHooks()
    {
        var list = _late;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Ticks) _world.Guard(c, "OnLateFrame", static x => x.OnLateFrame());
        }
    }

    public void RunGuiHooks()
    {
        var list = _gui;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Ticks) _world.Guard(c, "OnGui", static x => x.OnGui());
        }
    }

    /// <summary>Drops destroyed components from the hook lists, once per frame at most.</summary>
    public void Compact()
    {
        if (_removedHooks > 0)
        {
            _removedHooks = 0;
            _physics.RemoveAll(static c => c.IsDestroyed);
            _frame.RemoveAll(static c => c.IsDestroyed);
            _late.RemoveAll(static c => c.IsDestroyed);
            _gui.RemoveAll(static c => c.IsDestroyed);
        }
        // Waits until clearing is worth a pass: 3 stopped of 12 stay (12 > 12 fails), 4 of 12 go
        // (16 > 12), and 33 go whatever the total.
        if (_stoppedSequences > 32 || (_stoppedSequences > 0 && _stoppedSequences * 4 > _sequences.Count))
        {
            // Live records slide down in order: with B stopped, A B C becomes A C, w ends at 2 and
            // one slot is cut. Records become reusable here and not in Finish, so none is
            // restarted while still listed.
            int w = 0;
            for (int r = 0; r < _sequences.Count; r++)
            {
                var s = _sequences[r];
                if (!s.Stopped) _sequences[w++] = s;
                else _spare.Push(s);
            }
            _sequences.RemoveRange(w, _sequences.Count - w);
            _stoppedSequences = 0;
        }
    }

    /// <summary>
    /// The returned record may already be stopped, if the steps ended at once or the owner is
    /// inactive. After it ends it can be reused, so a kept reference may come to describe another
    /// sequence.
    /// </summary>
    public Sequence? Start(Component owner, string name, IEnumerator<Wait> steps)
    {
        if (steps is SequenceSteps reused)
        {
            // Two records stepping one enumerator would steal each other's steps; Finish releases
            // the mark.
            if (reused.InUse) throw new InvalidOperationException($"timed sequence {name} is already running on '{owner.SceneObject.Name}'");
            reused.InUse = true;
        }
        var s = _spare.Count > 0 ? _spare.Pop() : new Sequence();
        s.Owner = owner;
        s.Name = name;
        s.Steps = steps;
        s.Current = default;
        s.ResumeAt = 0f;
        s.LastStepFrame = 0;
        s.Stopped = false;
        _sequences.Add(s);
        // The record is listed first, so the first step can stop its own sequence by name and the
        // stopped count still matches the list.
        Advance(s);
        return s;
    }

    public void Stop(Component owner, string name)
    {
        for (int i = 0; i < _sequences.Count; i++)
        {
            var s = _sequences[i];
            // No early exit: several sequences may share an owner and name, and all of them stop.
            if (!s.Stopped && s.Owner == owner && s.Name == name) Finish(s);
        }
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _sequences.Count; i++)
        {
            var s = _sequences[i];
            if (!s.Stopped && s.Owner == owner) Finish(s);
        }
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var s in _sequences)
            if (!s.Stopped && s.Owner == owner && s.Name == name) return true;
        return false;
    }

    public void StopSequencesOf(SceneObject obj)
    {
        for (int i = 0; i < _sequences.Count; i++)
        {
            var s = _sequences[i];
            if (!s.Stopped && s.Owner.SceneObjectOrNull == obj) Finish(s);
        }
    }

    /// <summary>Resumes every sequence whose wait is over this frame.</summary>
    public void RunDueSequences()
    {
        long frame = _world.Clock.FrameCount;
        float now = _world.Clock.SinceStart;
        // Sequences started during this pass join it only if their wait is already over.
        for (int i = 0; i < _sequences.Count; i++)
        {
            var s = _sequences[i];
            // One step per frame in this pass. A sequence started within frame 10 is next looked
            // at in frame 11; one started between frames, with the clock at 8, is stamped 7 and so
            // can resume in frame 8.
            if (s.Stopped || s.LastStepFrame == frame) continue;
            // End-of-frame waits fall to the last case and are left to RunEndOfFrameSequences. The
            // small margin on seconds keeps float rounding from costing an extra frame.
            bool due = s.Current.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => now >= s.ResumeAt - 1e-5f,
                WaitKind.Until => ConditionHolds(s),
                _ => false,
            };
            if (due) Advance(s);
        }
    }

    public void RunEndOfFrameSequences()
    {
        for (int i = 0; i < _sequences.Count; i++)
        {
            var s = _sequences[i];
            // LastStepFrame is not checked, so a sequence that stepped earlier this frame can
            // still resume at its end.
            if (!s.Stopped && s.Current.Kind == WaitKind.EndOfFrame) Advance(s);
        }
    }

    bool ConditionHolds(Sequence s)
    {
        try { return s.Current.Condition!(); }
        catch (Exception e)
        {
            _world.ReportHookException(s.Owner, s.Name, e);
            Finish(s);
            return false;
        }
    }

    void Advance(Sequence s)
    {
        var owner = s.Owner;
        // Also applies to the call from Start: on an inactive object not even the first step runs.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy) { Finish(s); return; }
        // Between frames the clock already names the coming frame, which must still resume a one-frame wait.
        s.LastStepFrame = _world.InFrame ? _world.Clock.FrameCount : _world.Clock.FrameCount - 1;
        bool more;
        try { more = s.Steps.MoveNext(); }
        catch (Exception e)
        {
            _world.ReportHookException(owner, s.Name, e);
            more = false;
        }
        // The step may have stopped its own sequence, for example by deactivating its object.
        // Finish has then already replaced Steps, so Current must not be read.
        if (s.Stopped) return;
        if (!more) { Finish(s); return; }
        s.Current = s.Steps.Current;
        // Counted from the actual step, not from the previous due time: a 0.5 s wait due at 2.5
        // but resumed at 2.51 is next due at 3.01.
        if (s.Current.Kind == WaitKind.Seconds) s.ResumeAt = _world.Clock.SinceStart + s.Current.Duration;
    }

    void Finish(Sequence s)
    {
        if (s.Stopped) return;
        // Set before Dispose, which runs the iterator's finally blocks; if those stop the sequence
        // again, the check above prevents a second count.
        s.Stopped = true;
        _stoppedSequences++;
        s.Steps.Dispose();
        if (s.Steps is SequenceSteps reused) reused.InUse = false;
        // A spare record must not keep the ended steps, or what their wait condition holds, alive.
        s.Steps = Ended;
        s.Current = default;
    }

    static Hooks FindHooks(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) hooks |= Hooks.Physics;
        if (Overrides(type, nameof(Component.OnFrame))) hooks |= Hooks.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) hooks |= Hooks.Late;
        if (Overrides(type, nameof(Component.OnGui))) hooks |= Hooks.Gui;
        return hooks;
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from a class between Component and this type counts too, since its
        // declaring type is that class.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
