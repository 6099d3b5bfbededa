/*
 * Runs a simulated car to check that an object touching its roof trigger starts a respawn after
 * about two seconds. Four tests hang a paused car upside down with HangingUpsideDown, overlap its
 * roof with a Zone box, advance simulated time and read b_CarIsRespawning; the road test uses an
 * unpaused car and the ground instead. HangingUpsideDown hands ownership of the rig to its caller,
 * which must dispose it.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class RoofTimerTests
{
    // A paused car hangs still upside down in the air (no stuck timer, no falling); only its roof trigger acts.
    static (CarRig rig, CarController car) HangingUpsideDown()
    {
        var rig = new CarRig();
        var car = rig.Spawn(position: new Vector3(0f, 3f, 0f));
        car.Transform.Rotation = MathX.Euler(0f, 0f, 180f);
        rig.Step();
        car.Pause();
        rig.Step();
        return (rig, car);
    }

    static SceneObject Zone(CarRig rig, CarController car, string tag)
    {
        var zone = new SceneObject(rig.World, "Zone") { Tag = tag };
        // The collider's centre is local, so it is converted to world space to land on the roof
        // after the half-turn. The zone is not attached to the car, so position the car first.
        zone.Transform.Position = car.ColliderCarOnBack!.Transform.TransformPoint(((BoxCollider)car.ColliderCarOnBack).center);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f, 0.1f, 0.5f);
        return zone;
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("Wall", true)]
    [InlineData("TriggerAI", false)]
    [InlineData("TriggerStart", false)]
    public void Something_on_the_roof_for_two_seconds_respawns_the_car_unless_it_is_an_ignored_zone(string tag, bool respawns)
    {
        var (rig, car) = HangingUpsideDown();
        using var _ = rig;
        Zone(rig, car, tag);
        // The two waits bracket the limit: 1.9 s is just short of it, and 1.9 + 0.3 = 2.2 s is
        // just past it.
        rig.Seconds(1.9f);
        Assert.False(car.b_CarIsRespawning);
        rig.Seconds(0.3f);
        Assert.Equal(respawns, car.b_CarIsRespawning);
    }

    [Fact]
    public void Anything_leaving_the_roof_cancels_the_timer()
    {
        var (rig, car) = HangingUpsideDown();
        using var _ = rig;
        var zone = Zone(rig, car, "Untagged");
        rig.Seconds(1.5f);
        // The zone leaves at 1.5 s, before the limit; waiting 2 s more makes 3.5 s, enough for an
        // uncancelled timer to fire.
        zone.Transform.Position += new Vector3(0f, 5f, 0f);
        rig.Seconds(2f);
        Assert.False(car.b_CarIsRespawning);
    }

    [Fact]
    public void The_timer_keeps_counting_while_the_race_is_paused()
    {
        // the car itself is paused throughout; the timer still ran out above, and here it ran at its normal pace
        var (rig, car) = HangingUpsideDown();
        using var _ = rig;
        Assert.True(car.b_Pause);
        Zone(rig, car, "Untagged");
        float t = rig.TimeUntil(() => car.b_CarIsRespawning, 3f);
        Assert.Equal(2f, t, 0.05f);
    }

    [Fact]
    public void A_car_lying_on_its_roof_on_the_road_is_put_back()
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Spawn(position: new Vector3(0f, 0.4f, 0f));
        car.Transform.Rotation = MathX.Euler(0f, 0f, 180f);
        float t = rig.TimeUntil(() => car.b_CarIsRespawning, 4f);
        Assert.InRange(t, 1.9f, 2.95f);   // the roof trigger: the stuck timer would need three still seconds
    }

    [Fact]
    public void A_hidden_car_does_not_start_the_timer()
    {
        var (rig, car) = HangingUpsideDown();
        using var _ = rig;
        car.ColliderCarOnBack!.enabled = false;
        Zone(rig, car, "Untagged");
        // Waiting 2.5 s outlasts the two-second limit, so a timer started despite the disabled
        // collider would show up here.
        rig.Seconds(2.5f);
        Assert.False(car.b_CarIsRespawning);
    }
}
