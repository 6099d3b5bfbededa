/*
 * These tests cover sequences, the step-by-step routines that a component starts and the world
 * resumes as each wait falls due. Sequencer supplies iterator routines that write to a journal,
 * and TwoSteps is a reusable step object that counts its starts and ends. Starting a sequence runs
 * its first step at once, and later steps come from host.Frame. A sequence ends by finishing, by
 * being stopped by name, or when its object is deactivated or destroyed.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

public class SequenceTests
{
    sealed class Sequencer : Component
    {
        public readonly List<string> Journal = new();
        public bool Gate;
        public int Starts, Ends;

        /// <summary>
        /// One test starts this routine by the text "I_Steps", so renaming the method would break
        /// that test without a compile error.
        /// </summary>
        IEnumerator<Wait> I_Steps()
        {
            Journal.Add($"start@{World.Clock.FrameCount}");
            yield return Wait.Frame;
            Journal.Add($"frame@{World.Clock.FrameCount}");
            yield return Wait.Seconds(0.1f);
            Journal.Add($"seconds@{World.Clock.SinceStart:0.00}");
            yield return Wait.Until(() => Gate);
            Journal.Add($"until@{World.Clock.FrameCount}");
            yield return Wait.EndOfFrame;
            Journal.Add("end");
        }

        /// <summary>
        /// This routine has no end of its own. It runs until it is stopped or its object goes away.
        /// </summary>
        public IEnumerator<Wait> I_Count(string tag)
        {
            for (int i = 0; ; i++)
            {
                Journal.Add($"{tag}{i}");
                yield return Wait.Frame;
            }
        }
    }

    /// <summary>Two steps a frame apart, counted on the component; the same object serves every start.</summary>
    sealed class TwoSteps(Sequencer owner) : SequenceSteps
    {
        public override bool MoveNext()
        {
            // Phase 1 marks the second call. The first call falls through, counts a start and asks
            // to come back next frame in phase 1.
            if (Phase == 1)
            {
                owner.Ends++;
                return false;
            }
            owner.Starts++;
            return NextFrame(1);
        }
    }

    [Fact]
    public void Kept_steps_rerun_from_their_first_step_and_refuse_a_second_start_while_running()
    {
        using var host = TestWorld.Host();
        var s = new SceneObject(host.World, "s").AddComponent(new Sequencer());
        var steps = new TwoSteps(s);

        Assert.Same(steps, SequenceSteps.Idle(steps));
        s.StartSequence("Two", steps);
        Assert.True(steps.InUse);
        // Idle returns the object only while it is free. Null tells the caller to use something
        // else, because starting it twice throws.
        Assert.Null(SequenceSteps.Idle(steps));
        Assert.Throws<InvalidOperationException>(() => s.StartSequence("Two", steps));
        host.Frame();
        Assert.False(steps.InUse);
        Assert.Equal((1, 1), (s.Starts, s.Ends));

        // Stopped half-way, the steps are free again and begin at the start.
        s.StartSequence("Two", SequenceSteps.Idle(steps)!);
        s.StopSequence("Two");
        Assert.False(steps.InUse);
        s.StartSequence("Two", SequenceSteps.Idle(steps)!);
        host.Frame();
        // The run that was stopped counted a start but never reached its end, hence three starts
        // and two ends.
        Assert.Equal((3, 2), (s.Starts, s.Ends));
        Assert.False(s.IsSequenceRunning("Two"));
    }

    [Fact]
    public void Starting_kept_steps_again_and_again_allocates_nothing_once_warm()
    {
        using var host = TestWorld.Host();
        var s = new SceneObject(host.World, "s").AddComponent(new Sequencer());
        var steps = new TwoSteps(s);
        void Cycles(int n)
        {
            for (int i = 0; i < n; i++)
            {
                s.StartSequence("Two", SequenceSteps.Idle(steps)!);
                // One frame is enough to finish the two steps, which frees the object for the next
                // start.
                host.Frame();
            }
        }

        Cycles(200);                                // the scheduler's lists and spare records reach their size
        Assert.Equal(0, Allocations.Quietest(3, () => Cycles(500)));
        // That is 200 warm-up cycles plus 3 windows of 500, so every start also ran to its end.
        Assert.Equal(1700, s.Ends);
    }

    [Fact]
    public void First_step_runs_at_once_then_each_wait_kind_resumes_when_due()
    {
        using var host = TestWorld.Host(0.02f);
        var s = new SceneObject(host.World, "s").AddComponent(new Sequencer());
        s.StartSequence("I_Steps");
        Assert.Equal(new[] { "start@0" }, s.Journal);

        host.Frame();
        // The frame count still reads 0 while the first frame runs.
        Assert.Equal("frame@0", s.Journal[1]);     // the first frame after the start
        host.Frames(4);
        // Five frames have run, so game time is at 0.10 s and the wait is not yet due.
        Assert.Equal(2, s.Journal.Count);           // 0.1 s after the frame step (at 0.02 s) is 0.12 s
        host.Frames(2);
        Assert.Equal("seconds@0.12", s.Journal[2]);
        // Waiting longer changes nothing while Gate is false.
        host.RunFor(0.2f);
        Assert.Equal(3, s.Journal.Count);
        s.Gate = true;
        host.Frame();
        // The condition and the end-of-frame wait both resolve within one frame. The counter has
        // moved on by the time Frame returns, hence the minus one.
        Assert.Equal(new[] { "start@0", "frame@0", "seconds@0.12", $"until@{host.World.Clock.FrameCount - 1}", "end" }, s.Journal);
        Assert.Equal(0, host.World.RunningSequenceCount);
    }

    [Fact]
    public void Starting_a_running_name_starts_a_second_instance_and_stop_by_name_ends_both()
    {
        using var host = TestWorld.Host();
        var s = new SceneObject(host.World, "s").AddComponent(new Sequencer());
        s.StartSequence("Count", s.I_Count("a"));
        s.StartSequence("Count", s.I_Count("b"));
        s.StartSequence("Other", s.I_Count("c"));
        host.Frame();
        // Each start writes its zero entry at once. The frame then resumes all three in the order
        // they were started.
        Assert.Equal(new[] { "a0", "b0", "c0", "a1", "b1", "c1" }, s.Journal);

        s.StopSequence("Count");
        host.Frames(2);
        Assert.Equal(new[] { "a0", "b0", "c0", "a1", "b1", "c1", "c2", "c3" }, s.Journal);
        Assert.True(s.IsSequenceRunning("Other"));
        s.StopAllSequences();
        host.Frame();
        Assert.Equal(8, s.Journal.Count);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_destroyed_or_deactivated()
    {
        using var host = TestWorld.Host();
        var a = new SceneObject(host.World, "a").AddComponent(new Sequencer());
        var b = new SceneObject(host.World, "b").AddComponent(new Sequencer());
        a.StartSequence("Count", a.I_Count("a"));
        b.StartSequence("Count", b.I_Count("b"));
        // Destruction waits for the end of the frame, so "a" gets one more step, while
        // deactivating "b" stops its sequence immediately.
        host.World.Destroy(a.SceneObject);
        b.SceneObject.SetActive(false);
        host.Frames(3);
        Assert.Equal(new[] { "a0", "a1" }, a.Journal);     // runs out the frame it was destroyed in
        Assert.Equal(new[] { "b0" }, b.Journal);
        Assert.Equal(0, host.World.RunningSequenceCount);
    }

    [Fact]
    public void Unknown_sequence_names_are_logged_not_thrown()
    {
        using var host = TestWorld.Host();
        var s = new SceneObject(host.World, "s").AddComponent(new Sequencer());
        Assert.Null(s.StartSequence("I_Missing"));
        Assert.True(host.LogLines.Contains("I_Missing"));
    }
}
