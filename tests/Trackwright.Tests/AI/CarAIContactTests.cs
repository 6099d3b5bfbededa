/*
 * Tests two reactions of the CPU driver to other cars: coasting after a human car runs into it,
 * and yielding to a car on its right. The cars under test are frozen, so they hold their place
 * while the driver logic goes on setting buttons, aim point and drive force. The coast tests
 * launch a Bumper at the car's tail; the yield tests start from SideBySide and step through the
 * phases of a yield lasting about four seconds. Timings build on one another within a test, since
 * each Step or Seconds call continues from the last at 50 frames a second.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>The coast after bumping into a human car, and making room for a car sitting on the right flank.</summary>
public sealed class CarAIContactTests
{
    /// <summary>A car-sized block tagged "Car", flying at the held CPU car's tail at a set speed.</summary>
    static SceneObject Bumper(AiRig rig, float speed, bool cpuDriven)
    {
        // The enabled flag of the block's CarAI is what makes it count as CPU-driven or human.
        // Gravity is off so that it flies level; its nose starts at z -0.45, half its 0.3 length
        // ahead of its centre.
        var obj = new SceneObject(rig.World, "Bumper") { Tag = "Car", Layer = CarLayers.Car };
        obj.Transform.Position = new Vector3(0f, AiRig.RestHeight(CarCatalog.Comet) + 0.02f, -0.6f);
        var body = obj.AddComponent<Rigidbody>();
        body.mass = 4f;
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, speed);
        obj.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.08f, 0.3f);
        obj.AddComponent<CarAI>().enabled = cpuDriven;
        return obj;
    }

    [Theory]
    [InlineData(1.4f, false, 0f)]
    [InlineData(3f, false, 0.5f)]
    [InlineData(6f, false, 1.0f)]
    // Bumping a CPU car never makes a car coast.
    [InlineData(6f, true, 0f)]
    public void Bumping_a_human_car_coasts_for_a_time_set_by_the_impact(float speed, bool bumperIsCpu, float coast)
    {
        using var rig = new AiRig();
        var car = rig.Spawn();
        AiRig.Freeze(car);
        var ai = car.GetComponent<CarAI>()!;
        rig.Step(2);
        Bumper(rig, speed, bumperIsCpu);

        int coastingFrames = 0;
        bool throttleDuringCoast = false;
        // 150 frames are three seconds, enough for the approach and the longest coast of one
        // second.
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            if (!ai.b_contactWithOtherCar) continue;
            coastingFrames++;
            throttleDuringCoast |= car.b_btn_Acce || car.b_btn_Break;
        }

        // The tolerance is one and a half frames: for a coast of 0.5 seconds, 24 to 26 frames
        // pass.
        Assert.InRange(coastingFrames * AiRig.H, coast - 0.03f, coast + 0.03f);
        Assert.False(throttleDuringCoast);
        if (coast > 0f) Assert.Equal(coast, ai.CoastTime);
    }

    [Fact]
    public void During_the_coast_the_steering_flags_and_yaw_stay_as_they_were()
    {
        using var rig = new AiRig();
        var car = rig.Spawn();
        AiRig.Freeze(car);
        var ai = car.GetComponent<CarAI>()!;
        // Aiming ahead and to the left makes the driver hold Left before the impact, so there is a
        // flag to preserve.
        rig.AimPoint(2, new Vector3(-3f, 0.1f, 3f));
        rig.Step(3);
        Assert.True(car.b_btn_Left);
        Bumper(rig, 6f, cpuDriven: false);
        // Waits at most 40 frames, 0.8 seconds; at speed 6 the block covers 0.12 per frame.
        for (int i = 0; i < 40 && !ai.b_contactWithOtherCar; i++) rig.Step();
        Assert.True(ai.b_contactWithOtherCar);
        float yaw = car.eulerAngleVelocity.Y;

        // The aim point jumps to the other side. Half a second later the one-second coast is still
        // running, so the driver must not have reacted.
        rig.AimPoint(2, new Vector3(3f, 0.1f, 3f));
        rig.Seconds(0.5f);
        Assert.True(ai.b_contactWithOtherCar);
        Assert.True(car.b_btn_Left);
        Assert.False(car.b_btn_Right);
        Assert.Equal(yaw, car.eulerAngleVelocity.Y);
    }

    /// <summary>The CPU car at the origin and another car just off its right flank, both held still.</summary>
    static (AiRig rig, CarController car, CarAI ai, CarController other) SideBySide(bool otherIsCpu = false)
    {
        var rig = new AiRig();
        var car = rig.Spawn(player: 2);
        var other = rig.Spawn(player: 3, cpu: otherIsCpu, position: new Vector3(0.23f, AiRig.RestHeight(CarCatalog.Comet), 0f));
        // Both slide sideways together, so neither car's stuck timer sends it off to respawn; and a car making
        // no headway would start backing out after two seconds, which has nothing to do with the yield.
        foreach (var c in new[] { car, other })
        {
            AiRig.Freeze(c);
            c.GetComponent<Rigidbody>()!.velocity = new Vector3(0.3f, 0f, 0f);
            c.GetComponent<CarAI>()!.carWaitBeforeBackwardDuration = 100f;
        }
        var ai = car.GetComponent<CarAI>()!;
        return (rig, car, ai, other);
    }

    /// <summary>
    /// The sideways shift of the aim point relative to its parent; a negative value means to the
    /// left.
    /// </summary>
    static float OffsetOf(CarAI ai) => ai.Target!.Transform.LocalPosition.X;

    static float OffsetOf(CarController other) => other.GetComponent<CheckOtherCarCollision>()!.CarTarget!.Transform.LocalPosition.X;

    [Fact]
    public void A_car_on_the_right_flank_is_given_room_after_a_second_and_the_drive_held_back_for_three()
    {
        var (rig, car, ai, other) = SideBySide();
        using var _ = rig;
        rig.Step(2);
        // The full drive, read before the yield has cut anything, is the yardstick for the later
        // checks.
        float f0 = car.Force;
        Assert.True(ai.IsTouchingCar_OnHisRight);
        Assert.Same(other.SceneObject, ai.SecondCarOnRight);

        // Only 0.94 seconds have passed since the start, so neither the line nor the drive may
        // have changed.
        rig.Seconds(0.9f);
        Assert.Equal(0f, OffsetOf(ai));
        Assert.Equal(f0, car.Force);

        rig.Seconds(0.15f);
        // The cars move their lines apart in opposite directions, 0.15 each, which adds 0.3
        // between them.
        Assert.Equal(-0.15f, OffsetOf(ai), 5);
        Assert.Equal(0.15f, OffsetOf(other), 5);

        // Two thirds of the drive go within a second and stay gone until the fourth second.
        rig.Seconds(1.1f);
        Assert.Equal(f0 / 3f, car.Force, 3);
        rig.Seconds(1.7f);
        Assert.Equal(f0 / 3f, car.Force, 3);
        // About 3.9 seconds have run by now; the next 0.2 seconds carry the yield past its end at
        // four.
        Assert.True(ai.WaitBeforeTakingDecision > 3.8f);

        rig.Seconds(0.2f);
        Assert.Equal(f0, car.Force);
        Assert.Equal(0f, OffsetOf(ai));
        Assert.Equal(0f, OffsetOf(other));
    }

    [Fact]
    public void Only_one_yield_runs_at_a_time_even_while_paused_and_the_drive_comes_back_whole()
    {
        var (rig, car, ai, _) = SideBySide(otherIsCpu: true);
        using var __ = rig;
        rig.Step(2);
        float f0 = car.Force;
        // The count already includes the yield in progress, so an equal count after the pause
        // means that no second one was started.
        int running = rig.World.RunningSequenceCount;
        ai.Pause();
        rig.Seconds(1f);
        Assert.Equal(running, rig.World.RunningSequenceCount);
        // More than a second has gone by since the start, yet the line has not shifted: the
        // yield's clock stands still during a pause.
        Assert.Equal(0f, OffsetOf(ai));
        // Pause is a toggle, so this second call resumes the driver.
        ai.Pause();

        rig.Seconds(2.5f);
        Assert.True(car.Force < f0);
        rig.Seconds(2f);
        // The first yield is over and a second one, started by the same neighbour, is under way.
        Assert.Equal(f0, car.Force);
        // This takes the unpaused time to about 8.6 seconds, past the end of the second yield.
        // Getting exactly the first value back shows that repeated cuts do not add up.
        rig.Seconds(4.1f);
        Assert.Equal(f0, car.Force);
    }

    [Fact]
    public void A_car_that_may_not_shift_its_line_still_holds_back_its_drive()
    {
        var (rig, car, ai, other) = SideBySide();
        using var _ = rig;
        // This switch governs the shift of the line only; the cut in drive does not depend on it.
        ai.allowRandomValues = false;
        rig.Step(2);
        float f0 = car.Force;
        rig.Seconds(2.2f);
        Assert.Equal(0f, OffsetOf(ai));
        Assert.Equal(0f, OffsetOf(other));
        Assert.True(car.Force < f0);
    }

    [Fact]
    public void A_respawn_that_cuts_the_yield_short_gives_the_car_its_drive_back()
    {
        var (rig, car, ai, _) = SideBySide();
        using var __ = rig;
        rig.Step(2);
        float f0 = car.Force;
        // Two seconds in, the drive is cut and would stay so for about two more, so a full drive
        // right after the respawn must come from the respawn.
        rig.Seconds(2f);
        Assert.True(car.Force < f0);

        car.RespawnTheCar();
        rig.Step(2);
        Assert.Equal(f0, car.Force);
        Assert.Equal(0f, ai.WaitBeforeTakingDecision);
    }

    [Fact]
    public void A_respawn_that_cuts_the_coast_short_lets_the_car_drive_again()
    {
        using var rig = new AiRig();
        var car = rig.Spawn();
        AiRig.Freeze(car);
        var ai = car.GetComponent<CarAI>()!;
        rig.Step(2);
        Bumper(rig, 6f, cpuDriven: false);
        for (int i = 0; i < 40 && !ai.b_contactWithOtherCar; i++) rig.Step();
        Assert.True(ai.b_contactWithOtherCar);

        car.RespawnTheCar();
        // Two frames are 0.04 seconds, far short of the one-second coast at this speed, so the
        // flag cannot have run out by itself.
        rig.Step(2);
        Assert.False(ai.b_contactWithOtherCar);
    }
}
