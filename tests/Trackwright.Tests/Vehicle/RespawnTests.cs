/*
 * Checks the respawn of a car: it is hidden where it stands, carried to a checkpoint and shown
 * again about two seconds later. Scene builds a rig with a settled car, and the tests place
 * checkpoints, ask for a respawn and advance the simulation through the phases. Hidden and Shown
 * sum up the car's many parts, while b_CarIsRespawning is a separate lock that can end before or
 * after the car reappears. Further tests cover the choice of checkpoint, a blocked spot, competing
 * requests, pausing and trigger zones.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class RespawnTests
{
    /// <summary>
    /// A checkpoint is just a tagged object with a pose; the car takes over its position and
    /// heading.
    /// </summary>
    static SceneObject Checkpoint(CarRig rig, Vector3 at, float heading)
    {
        var obj = new SceneObject(rig.World, "Checkpoint") { Tag = "Checkpoint" };
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        return obj;
    }

    /// <summary>
    /// Hands the rig to the caller, who must dispose it.
    /// </summary>
    static (CarRig rig, CarController car) Scene(bool cpu = false)
    {
        var rig = new CarRig();
        rig.Ground();
        var car = cpu ? rig.SpawnCpuWithoutDriver() : rig.Spawn();
        rig.Step();
        // past the landing cooldown, which counts on the same clock as the respawn phases
        rig.Seconds(1.2f);
        return (rig, car);
    }

    /// <summary>Whether anything of the car is drawn: body, cabin, shadow or any of its four wheels.</summary>
    static bool Drawn(CarController car)
    {
        var renderers = new List<MeshRenderer>();
        // Inactive children have to be included, or a hidden car would return too few renderers
        // and fail the count below.
        car.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.True(renderers.Count >= 5, "the car should draw a body and four wheels");
        // Looks at the whole hierarchy, because a part is also invisible when a parent has been
        // switched off.
        return renderers.Any(r => r.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Requires everything to be off at once: drawing, colliders, wheel rays and physics. It is not
    /// the opposite of Shown; a half-restored car satisfies neither.
    /// </summary>
    static bool Hidden(CarController car) =>
        !Drawn(car) && !car.Grp_BodyPlusBlobShadow!.ActiveSelf && !car.BodyCollider!.ActiveSelf && !car.Capsule_Front!.ActiveSelf
        && !car.RayCastWheels[0].ActiveSelf && !car.ColliderCarOnBack!.enabled && car.rb!.isKinematic;

    /// <summary>
    /// Tests the rear capsule and the last wheel ray where Hidden tests the front capsule and the
    /// first ray, so the two cover both ends of the car.
    /// </summary>
    static bool Shown(CarController car) =>
        car.Wheel_X_Rotate.All(w => w!.ActiveInHierarchy) && car.Grp_BodyPlusBlobShadow!.ActiveSelf && car.BodyCollider!.ActiveSelf && car.Capsule_Rear!.ActiveSelf
        && car.RayCastWheels[3].ActiveSelf && car.ColliderCarOnBack!.enabled && !car.rb!.isKinematic;

    [Theory]
    // A human car stays locked up to a second after it reappears; the landing cooldown that the drop
    // starts counts on the same clock, so it can end sooner. A CPU car's lock ends when it reappears.
    [InlineData(false, 0.5f, 1.05f)]
    [InlineData(true, 0f, 0.01f)]
    public void Sequence_hides_carries_and_shows_the_car(bool cpu, float lockMin, float lockMax)
    {
        var (rig, car) = Scene(cpu);
        using var _ = rig;
        Checkpoint(rig, new Vector3(4f, 0f, 6f), 90f);
        var start = car.Transform.Position;
        car.RespawnTheCar();
        Assert.True(car.b_CarIsRespawning);
        Assert.True(Hidden(car));
        Assert.NotNull(rig.World.Find("RespawnCloud(Clone)"));

        rig.Seconds(0.9f);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 1e-3f, "phase 1 waits where the car was");
        // Adds the 0.9 s already spent, so the value is the time since the request.
        float appear = 0.9f + rig.TimeUntil(() => Shown(car), 2f);
        Assert.Equal(2f, appear, 0.05f);
        // The car is placed 0.5 above the checkpoint and drops from there.
        Assert.True(Vector3.Distance(new Vector3(4f, 0.5f, 6f), car.Transform.Position) < 1e-3f, $"at {car.Transform.Position}");
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 1);
        Assert.Null(rig.World.Find("RespawnCloud(Clone)"));
        // The vertical part is left out, since the released body may already have begun to fall.
        Assert.Equal(Vector3.Zero, car.rb!.velocity with { Y = 0f });

        float more = rig.TimeUntil(() => !car.b_CarIsRespawning, 2f);
        Assert.InRange(more, lockMin, lockMax);
    }

    [Fact]
    public void The_cpu_driver_is_reset_when_its_car_respawns()
    {
        var (rig, car) = Scene(cpu: true);
        using var _ = rig;
        Checkpoint(rig, new Vector3(0f, 0f, 5f), 0f);
        // Both driver fields are set against their reset values, and the checks follow without a
        // step, so the reset must happen inside the call itself.
        car.carAI!.b_endBackward = true;
        car.carAI.CarMoveForward = false;
        car.RespawnTheCar();
        Assert.False(car.carAI.b_endBackward);
        Assert.True(car.carAI.CarMoveForward);
    }

    [Fact]
    public void The_checkpoint_is_the_one_nearest_the_route_target_not_the_car()
    {
        var (rig, car) = Scene();
        using var _ = rig;
        var behind = Checkpoint(rig, car.Transform.Position + new Vector3(0f, 0f, -0.5f), 0f);
        var ahead = Checkpoint(rig, car.Transform.Position + new Vector3(0f, 0f, 5f), 0f);
        var target = new SceneObject(rig.World, "P1_Target").Transform;
        // The target is 2 from the checkpoint ahead and 3.5 from the one behind, although the car
        // itself is just 0.5 from the latter.
        target.Position = car.Transform.Position + new Vector3(0f, 0f, 3f);
        car.carPathFollow!.target = target;
        Assert.Same(ahead, car.FindClosestCheckpoint());
        target.Position = car.Transform.Position;
        Assert.Same(behind, car.FindClosestCheckpoint());
    }

    [Fact]
    public void Without_a_checkpoint_the_finder_returns_none()
    {
        var (rig, car) = Scene();
        using var _ = rig;
        // The finder must report an empty track with null and not throw.
        Assert.Null(car.FindClosestCheckpoint());
    }

    [Fact]
    public void Equal_distances_keep_the_first_checkpoint_found()
    {
        var (rig, car) = Scene();
        using var _ = rig;
        // The two checkpoints stand 2 units to either side of the car, so neither is nearer and
        // the order of creation decides.
        var first = Checkpoint(rig, car.Transform.Position + new Vector3(2f, 0f, 0f), 0f);
        Checkpoint(rig, car.Transform.Position + new Vector3(-2f, 0f, 0f), 0f);
        car.carPathFollow!.target = null;
        Assert.Same(first, car.FindClosestCheckpoint());
    }

    [Fact]
    public void A_car_waits_hidden_while_another_car_stands_on_its_spot()
    {
        var (rig, car) = Scene();
        using var _ = rig;
        var spot = new Vector3(3f, 0f, 3f);
        Checkpoint(rig, spot, 0f);
        // Stands 1.2 units from the checkpoint, close enough to block the spot.
        var other = rig.Spawn(CarCatalog.Brick, spot + new Vector3(0f, 0.2f, 1.2f));
        rig.Seconds(0.5f);
        car.RespawnTheCar();
        // Past the two seconds after which a free spot would have shown the car.
        rig.Seconds(2.5f);
        Assert.True(Hidden(car), "still waiting");
        Assert.True(car.b_CarIsRespawning);
        rig.Seconds(1.5f);
        Assert.True(Hidden(car), "waits for as long as it takes");
        // The lock and the visibility are independent: here the lock is already open while the car
        // is still hidden.
        Assert.False(car.b_CarIsRespawning);   // a human car's lock ends a second after its reappearance was asked for
        Assert.True(Vector3.Distance(spot + new Vector3(0f, 0.5f, 0f), car.Transform.Position) < 1e-3f);

        other.Transform.Position = spot + new Vector3(3f, 0.2f, 0f);   // the spot comes free
        rig.Step(3);
        Assert.True(Shown(car));
    }

    [Fact]
    public void Two_requests_in_one_frame_start_one_sequence()
    {
        var (rig, car) = Scene();
        using var _ = rig;
        Checkpoint(rig, new Vector3(0f, 0f, 4f), 0f);
        // Half a step short of 3 seconds, so the timer runs out during the next step.
        car.timerBeforeRespawn = 3f - 0.5f * CarRig.H;   // the stuck timer fires in the same step as the key
        // Upside down and without speed, the car counts as stuck, which lets the timer fire.
        car.Transform.Rotation = MathX.Euler(0f, 0f, 180f);
        car.Transform.Position += new Vector3(0f, 2f, 0f);
        car.rb!.velocity = Vector3.Zero;
        rig.Host.Input.Press(KeyCode.H);
        // The direct request comes first, so the key and the timer both meet a running sequence in
        // the step that follows.
        car.RespawnTheCar();
        rig.Step();
        int clouds = 0;
        // Destroyed clouds are skipped, because the list may still contain them.
        foreach (var o in rig.World.AllObjects) if (o.Name == "RespawnCloud(Clone)" && !o.IsDestroyed) clouds++;
        Assert.Equal(1, clouds);
        Assert.False(rig.Host.LogLines.Contains("Respawn"));   // the key saw a respawn already running
        rig.Seconds(1.9f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 4f), car.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Pause_stops_the_phases_and_keeps_the_hidden_car_kinematic()
    {
        var (rig, car) = Scene();
        using var _ = rig;
        Checkpoint(rig, new Vector3(0f, 0f, 6f), 0f);
        car.RespawnTheCar();
        rig.Seconds(0.5f);
        car.Pause();
        float t = car.t;
        rig.Seconds(3f);
        Assert.Equal(t, car.t);
        Assert.True(car.b_CarIsRespawning);
        car.Pause();
        Assert.True(car.rb!.isKinematic, "unpausing leaves the respawn to release the body");
        // 0.5 s before the pause and 1.6 s after it make 2.1 s, just over the two the sequence
        // needs, so the 3 s of pause must not have counted.
        rig.Seconds(1.6f);
        Assert.True(Shown(car));
    }

    [Fact]
    public void A_respawn_zone_sends_the_car_back()
    {
        using var rig = new CarRig();
        rig.Ground();
        var zone = new SceneObject(rig.World, "RespawnZone") { Tag = "RespawnZone" };
        zone.Transform.Position = new Vector3(0f, 0.1f, 3f);
        var box = zone.AddComponent<BoxCollider>();
        // A trigger reports the car without stopping it; a solid box would act as a wall.
        box.isTrigger = true;
        box.size = new Vector3(4f, 0.5f, 0.5f);
        Checkpoint(rig, new Vector3(0f, 0f, -2f), 0f);
        var car = rig.Spawn();
        rig.Seconds(0.5f);
        rig.Host.Input.Press(KeyCode.UpArrow);
        Assert.True(rig.TimeUntil(() => car.b_CarIsRespawning, 4f) > 0f);
        // The zone ends at 3.25, so this bound shows that the car was caught in it and not after
        // driving on.
        Assert.True(car.Transform.Position.Z < 3.5f);
    }
}
