/*
 * These tests fix the order in which components and objects come to life, run, and go away. Most
 * attach a Probe, step a headless host frame by frame, and compare the probe's journal with the
 * expected hooks. Creation and enabling happen at once on an active object, the first-enabled hook
 * waits for the next frame, and destruction waits for the end of the frame. Some tests use no
 * journal and check names, parents, and lookups by name, tag or type.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_with_first_enabled_once_before_the_first_step()
    {
        // A frame of 0.02 s equals one physics step, so each frame adds exactly one "p.step".
        using var host = TestWorld.Host(0.02f);
        var journal = new List<string>();
        var obj = new SceneObject(host.World, "a");
        obj.AddComponent(new Probe { Journal = journal });
        // No frame has run yet: adding a component to an active object runs both hooks inside
        // AddComponent.
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);

        host.Frame();
        Assert.Equal(new[] { "p.create", "p.enable", "p.first", "p.step", "p.frame", "p.late" }, journal);
        host.Frame();
        Assert.Equal(1, journal.Count(j => j == "p.first"));
        Assert.Equal(2, journal.Count(j => j == "p.step"));
    }

    [Fact]
    public void A_disabled_component_gets_no_hooks_until_enabled_and_then_its_first_enabled_hook()
    {
        using var host = TestWorld.Host();
        var journal = new List<string>();
        var obj = new SceneObject(host.World, "a");
        // The flag is set before the probe is added, so creation still runs but enabling does not.
        var probe = new Probe { Journal = journal, enabled = false };
        obj.AddComponent(probe);
        host.Frames(2);
        Assert.Equal(new[] { "p.create" }, journal);

        probe.enabled = true;
        host.Frame();
        Assert.Equal(new[] { "p.create", "p.enable", "p.first", "p.step", "p.frame", "p.late" }, journal);
        probe.enabled = false;
        // No frame runs after the flag changes, so the disable hook has to run inside the setter.
        Assert.Equal("p.disable", journal[^1]);
    }

    [Fact]
    public void Components_on_an_inactive_object_wait_for_activation_to_be_created()
    {
        using var host = TestWorld.Host();
        var journal = new List<string>();
        var parent = new SceneObject(host.World, "parent");
        parent.SetActive(false);
        // The child is never switched off itself. It is inactive only through its parent, which is
        // why its component is not even created.
        var child = new SceneObject(host.World, "child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal });
        host.Frame();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The held-back creation hook runs inside the parent's SetActive, ahead of the enable
        // hook.
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        parent.SetActive(false);
        Assert.Equal("p.disable", journal[^1]);
    }

    [Fact]
    public void Objects_spawned_in_a_first_enabled_hook_are_created_at_once_and_started_after_the_spawner_configured_them()
    {
        using var host = TestWorld.Host();
        var journal = new List<string>();
        var carTemplate = new Template("Car", w =>
        {
            var car = new SceneObject(w, "Car");
            car.AddComponent(new Probe { Journal = journal, Id = "car" });
            return car;
        });
        var manager = new SceneObject(host.World, "Game_Manager");
        manager.AddComponent(new Probe
        {
            Journal = journal,
            Id = "gm",
            OnFirstEnabledDo = p =>
            {
                // Instantiate runs the template's builder and the copy's creation hook before it
                // returns, so that entry still carries the Id "car".
                var car = p.World.Instantiate(carTemplate);
                journal.Add("gm.spawned:" + car.Name);
                // Changing the Id here splits the journal: hooks after this point are written as
                // "car1", which shows what ran after the spawner had its turn.
                car.GetComponent<Probe>()!.Id = "car1";
            },
        });
        host.Frame();

        int spawned = journal.IndexOf("gm.spawned:Car(Clone)");
        Assert.True(journal.IndexOf("car.create") < spawned, "the copy's creation hook runs inside Instantiate");
        Assert.True(journal.IndexOf("car1.first") > spawned, "the copy starts after the spawner set it up");
        Assert.True(journal.IndexOf("car1.first") < journal.IndexOf("car1.frame"));
        Assert.True(journal.IndexOf("gm.frame") > journal.IndexOf("car1.first"), "starts all run before frame hooks");
    }

    [Fact]
    public void Template_copies_are_named_with_clone_and_go_under_the_given_parent()
    {
        using var host = TestWorld.Host();
        var tpl = new Template("Cloud", w =>
        {
            var root = new SceneObject(w, "Cloud");
            _ = new SceneObject(w, "Puff", root.Transform);
            return root;
        });
        var parent = new SceneObject(host.World, "Holder");
        // Only the root's name gains "(Clone)". The child is still found as "Puff".
        var copy = host.World.Instantiate(tpl, parent.Transform);
        Assert.Equal("Cloud(Clone)", copy.Name);
        Assert.Same(parent, copy.Parent);
        Assert.NotNull(copy.Transform.Find("Puff"));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_deactivating_first_hides_at_once()
    {
        using var host = TestWorld.Host();
        var journal = new List<string>();
        var a = new SceneObject(host.World, "A") { Tag = "Car" };
        var b = new SceneObject(host.World, "B") { Tag = "Car" };
        a.AddComponent(new Probe { Journal = journal, Id = "a" });
        host.Frame();
        // Clearing after the first frame removes the creation and first-enabled entries, leaving
        // only what happens from Destroy onwards.
        journal.Clear();

        host.World.Destroy(a);
        // Destroy only marks the object, so it can still be found by name and tag until the frame
        // ends.
        Assert.Same(a, host.World.Find("A"));
        Assert.Equal(2, host.World.FindAllWithTag("Car").Count);

        // Lookups skip inactive objects, so switching B off hides it straight away, before its own
        // destruction is due.
        b.SetActive(false);
        host.World.Destroy(b);
        Assert.Null(host.World.Find("B"));
        Assert.Single(host.World.FindAllWithTag("Car"));

        host.Frame();
        Assert.Null(host.World.Find("A"));
        Assert.Empty(host.World.FindAllWithTag("Car"));
        // The marked object still gets all its hooks for the frame, and only then is it disabled
        // and destroyed.
        Assert.Equal(new[] { "a.step", "a.frame", "a.late", "a.disable", "a.destroyed" }, journal);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Find_sees_active_objects_only_and_tags_and_components_by_type()
    {
        using var host = TestWorld.Host();
        var w = host.World;
        var a = new SceneObject(w, "Same") { Tag = "Checkpoint" };
        var b = new SceneObject(w, "Same") { Tag = "Checkpoint" };
        a.AddComponent(new Probe());
        b.AddComponent(new Probe());
        // Both objects share a name and a tag, so being active is all that can decide which one is
        // found.
        a.SetActive(false);
        Assert.Same(b, w.Find("Same"));
        Assert.Same(b, w.FindWithTag("Checkpoint"));
        Assert.Single(w.FindComponents<Probe>());
        Assert.Equal(2, w.FindComponents<Probe>(includeInactive: true).Count);
        b.Tag = "Other";
        // A changed tag counts at once: the object leaves its old tag and is found under the new
        // one without a frame in between.
        Assert.Null(w.FindWithTag("Checkpoint"));
        Assert.Same(b, w.FindWithTag("Other"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on_when_errors_are_not_surfaced()
    {
        // This host is built directly because hook exceptions must be logged here and not thrown
        // out of Frame.
        using var host = new HeadlessHost(new HeadlessOptions { ThrowHookExceptions = false });
        var journal = new List<string>();
        var bad = new SceneObject(host.World, "bad");
        // Probe writes its journal entry before calling the delegate, so "bad.frame" is recorded
        // even though the hook throws.
        bad.AddComponent(new Probe { Journal = journal, Id = "bad", OnFrameDo = _ => throw new InvalidOperationException("boom") });
        var good = new SceneObject(host.World, "good");
        good.AddComponent(new Probe { Journal = journal, Id = "good" });
        host.Frame();
        Assert.Contains("good.frame", journal);
        Assert.True(host.LogLines.Contains("boom"));
    }
}
