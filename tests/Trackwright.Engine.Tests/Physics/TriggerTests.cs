/*
 * Checks when trigger colliders report bodies entering and leaving, and who hears of it. Glide
 * supplies most tests with a weightless ball, a static trigger at the origin and an EventLog on
 * each; the tests then step the scene and compare the logged lines. They cover passing through,
 * resting inside, triggers that move or appear, colliders that drop out, child colliders, layer
 * rules, and hooks that throw or are disabled. Glide hands over a live scene, so its callers
 * dispose of it themselves.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A ball body gliding along +x without gravity through a static trigger box "Zone" at the origin.</summary>
    static (PhysicsScene s, Rigidbody ball, EventLog zoneLog, EventLog ballLog) Glide(float speed = 2f)
    {
        var s = new PhysicsScene();
        // Without gravity the ball keeps its line, and its x is simply -2 + speed * time.
        s.Physics.Gravity = Vector3.Zero;
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<EventLog>();
        var ball = s.DynamicSphere("Ball", new Vector3(-2, 0, 0), 0.2f);
        var ballLog = ball.SceneObject.AddComponent<EventLog>();
        ball.velocity = new Vector3(speed, 0, 0);
        ball.angularDrag = 0;
        return (s, ball, zoneLog, ballLog);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        var (s, ball, zoneLog, ballLog) = Glide();
        using var _ = s;
        // The zone's near face is at x = -0.5, so a ball centred at -1 is still outside.
        s.Seconds(0.5f);                   // at x = -1: not yet touching
        Assert.Empty(zoneLog.Lines);
        s.Seconds(0.5f);                   // at x = 0: inside
        Assert.Equal(new[] { "enter Ball" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter Zone" }, ballLog.Lines);
        s.Seconds(1.5f);                   // at x = 3: out again
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballLog.Lines);
        // Two and a half seconds at speed 2 cover 5 units, from -2 to 3; a ball that had been
        // slowed or deflected would miss this range.
        Assert.InRange(ball.Transform.Position.X, 2.9f, 3.1f);   // a trigger does not push
        Assert.Empty(ballLog.Contacts);
    }

    [Fact]
    public void A_body_resting_in_a_trigger_stays_entered()
    {
        var (s, ball, zoneLog, _) = Glide(speed: 0f);
        using var __ = s;
        // Placed before the first step, so the ball starts out inside and the enter must come
        // without any movement across the boundary. Exact equality then rules out a repeated enter
        // or a stray exit over three seconds.
        ball.Transform.Position = Vector3.Zero;
        s.Seconds(3f);
        Assert.Equal(new[] { "enter Ball" }, zoneLog.Lines);
    }

    public static TheoryData<string> WaysToArrive => new() { "static trigger moved onto it", "static trigger added around it", "trigger on a body moved onto it" };

    [Theory]
    [MemberData(nameof(WaysToArrive))]
    public void A_trigger_that_comes_to_a_resting_body_enters_and_exits_when_it_leaves(string how)
    {
        var (s, _, zoneLog, ballLog) = Glide(speed: 0f);
        using var __ = s;
        var zone = s.World.Find("Zone")!;
        EventLog log = zoneLog;
        // Gives the trigger a body of its own, so this case tests body against body. Kinematic
        // keeps it where the test puts it.
        if (how == "trigger on a body moved onto it") zone.AddComponent<Rigidbody>().isKinematic = true;
        s.Seconds(0.5f);
        // The ball waits at x = -2, clear of the zone's face at -0.5, so nothing may be logged
        // before the trigger arrives.
        Assert.Empty(ballLog.Lines);

        if (how == "static trigger added around it")
        {
            var around = s.StaticBox("Around", new Vector3(-2, 0, 0), Vector3.One, trigger: true);
            // The new trigger is the one that gets the events here, so log and zone are pointed at
            // it for the shared checks below. The log is added before the next step, in time to
            // hear the enter.
            log = around.SceneObject.AddComponent<EventLog>();
            zone = around.SceneObject;
        }
        else zone.Transform.Position = new Vector3(-2, 0, 0);
        s.Seconds(0.2f);
        Assert.Equal(new[] { "enter Ball" }, log.Lines);

        // Four units up is well clear of the ball, so the trigger's own departure must cause the
        // exit although the ball never moves.
        zone.Transform.Position = new Vector3(-2, 4, 0);
        s.Seconds(0.2f);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, log.Lines);
    }

    public static TheoryData<string> WaysToLeave => new() { "disable the collider", "deactivate the object", "destroy the object", "disable the body" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_that_stops_taking_part_exits_the_trigger_once(string how)
    {
        var (s, ball, zoneLog, _) = Glide(speed: 0f);
        using var __ = s;
        ball.Transform.Position = Vector3.Zero;
        s.Steps(2);
        Assert.Equal(new[] { "enter Ball" }, zoneLog.Lines);

        switch (how)
        {
            case "disable the collider": ball.GetComponent<SphereCollider>()!.enabled = false; break;
            case "deactivate the object": ball.SceneObject.SetActive(false); break;
            // The zone must still log "exit Ball" here, so the exit has to carry the collider's
            // name even after its object was destroyed.
            case "destroy the object": s.World.Destroy(ball.SceneObject); break;
            case "disable the body": ball.enabled = false; break;
        }
        // Five steps rather than one, so that an exit repeated on later steps would show up as
        // extra lines.
        s.Steps(5);
        // Without its body the ball is a static collider inside a static trigger, which is no pair at all.
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zoneLog.Lines);
    }

    [Fact]
    public void A_collider_enabled_again_enters_again()
    {
        var (s, ball, zoneLog, _) = Glide(speed: 0f);
        using var __ = s;
        ball.Transform.Position = Vector3.Zero;
        s.Steps(2);
        var sphere = ball.GetComponent<SphereCollider>()!;
        sphere.enabled = false;
        // These steps let the exit be reported; the enter that follows is then a fresh one.
        s.Steps(2);
        sphere.enabled = true;
        s.Steps(2);
        Assert.Equal(new[] { "enter Ball", "exit Ball", "enter Ball" }, zoneLog.Lines);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var car = new SceneObject(s.World, "Car");
        var carLog = car.AddComponent<EventLog>();
        var roof = new SceneObject(s.World, "Roof", car.Transform);
        // The roof and the wall both span y 0.25 to 0.35, while the car's own box ends at 0.1. The
        // roof trigger is therefore the part that meets the wall.
        roof.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var roofLog = roof.AddComponent<EventLog>();
        var roofBox = roof.AddComponent<BoxCollider>();
        roofBox.size = new Vector3(0.2f, 0.1f, 0.2f);
        roofBox.isTrigger = true;
        car.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.2f, 0.4f);
        // Added after both colliders, so the body has to take in colliders that already exist, the
        // child's included.
        var rb = car.AddComponent<Rigidbody>();
        var wall = s.StaticBox("Wall", new Vector3(0, 0.3f, 1f), new Vector3(2, 0.1f, 0.2f));
        var wallLog = wall.SceneObject.AddComponent<EventLog>();

        rb.velocity = new Vector3(0, 0, 1f);
        // The roof's front edge starts at z = 0.1 and reaches the wall at 0.9 after 0.8 seconds.
        // At one second it is still inside, so no exit is expected.
        s.Seconds(1f);

        Assert.Equal(new[] { "enter Wall" }, roofLog.Lines);
        Assert.Contains("enter Wall", carLog.Lines);
        Assert.Contains("enter Roof", wallLog.Lines);
        Assert.Same(rb, roofBox.attachedRigidbody);
    }

    [Fact]
    public void Static_colliders_overlapping_a_static_trigger_make_no_pair()
    {
        using var s = new PhysicsScene();
        var zone = s.StaticBox("Zone", Vector3.Zero, new Vector3(3, 1, 3), trigger: true);
        var log = zone.SceneObject.AddComponent<EventLog>();
        s.Ground();
        s.StaticBox("Post", Vector3.Zero, new Vector3(0.2f, 2, 0.2f));
        s.Seconds(1f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Layers_set_not_to_collide_meet_in_no_trigger()
    {
        var (s, _, zoneLog, _) = Glide();
        using var __ = s;
        s.World.Find("Ball")!.Layer = 9;
        // Set as (0, 9) and read back below as (9, 0), so the table must be symmetric. The pair
        // (9, 9) must stay untouched.
        s.Physics.SetLayerCollision(0, 9, false);
        // Long enough for the ball to travel from -2 to 3, right through the zone, so an empty log
        // cannot come from stopping short.
        s.Seconds(2.5f);
        Assert.Empty(zoneLog.Lines);
        Assert.False(s.Physics.GetLayerCollision(9, 0));
        Assert.True(s.Physics.GetLayerCollision(9, 9));
    }

    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_rest_still_hear_of_the_event()
    {
        var (s, _, zoneLog, ballLog) = Glide();
        using var __ = s;
        // The thrower stands between two logs on the same object: the first was added in Glide,
        // the second comes next. Both logs and the ball's must receive the enter, so one exception
        // may not end the round of calls.
        zoneLog.SceneObject.AddComponent<Thrower>();
        zoneLog.SceneObject.AddComponent<EventLog>();
        s.Seconds(1f);
        Assert.Equal(new[] { "enter Zone" }, ballLog.Lines);
        Assert.Equal(new[] { "enter Ball" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter Ball" }, zoneLog.SceneObject.Components.OfType<EventLog>().Last().Lines);
        Assert.Contains(s.Host.LogLines.Lines, l => l.Contains("Thrower.OnTriggerEnter") && l.Contains("boom"));
    }

    sealed class Quiet : Component
    {
        public int Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
    }

    [Fact]
    public void Disabled_components_hear_nothing()
    {
        var (s, _, zoneLog, _) = Glide();
        using var __ = s;
        var quiet = zoneLog.SceneObject.AddComponent<Quiet>();
        quiet.enabled = false;
        s.Seconds(1f);
        Assert.Equal(0, quiet.Calls);
        // The zone's log did get its line, so zero calls above means the disabled component was
        // skipped, not that nothing happened.
        Assert.Single(zoneLog.Lines);
    }
}
