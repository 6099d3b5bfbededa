/*
 * Pins down the rules of CarController one at a time: the throttle, steering and skid ramps, the
 * speed cap, the stuck timer, launch, countdown, respawn, pause and the slide mix. Most tests
 * start from Settled, which gives a car at rest on flat ground, human or CPU, with the countdown
 * on or off. They then press keys or set the controller's fields directly, advance a known number
 * of steps and compare with rate times time. One step is H = 0.02 s, so changing the step length
 * or a ramp rate shifts the expected numbers.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class CarPhysicsTests
{
    const float H = CarRig.H;

    /// <summary>
    /// The countdown flag is set after the first step and before the 0.6 s of settling, so the car
    /// comes to rest in the state the test asked for. A CPU car here has no driver running, only
    /// its button flags. The caller disposes the rig.
    /// </summary>
    static (CarRig rig, CarController car) Settled(bool cpu = false, bool countdown = false, CarDesign? design = null)
    {
        var rig = new CarRig();
        rig.Ground();
        var car = cpu ? rig.SpawnCpuWithoutDriver(design) : rig.Spawn(design);
        rig.Step();
        car.b_CountdownActivate = countdown;
        rig.Seconds(0.6f);
        return (rig, car);
    }

    static float SideSlip(CarController car)
    {
        var lv = Vector3.Transform(car.rb!.velocity, Quaternion.Inverse(car.Transform.Rotation));
        return MathF.Atan2(lv.X, lv.Z) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Five steps are 0.1 s: the throttle rises at 8 per second to 0.8, the brake goes down at 4
    /// per second to -0.4, and letting go from 1 leaves 0.6. The longer cases show the stops at 1,
    /// -1 and 0. The countdown is on, so the ramps are seen without the car driving off.
    /// </summary>
    [Theory]
    [InlineData("accelerate", 5, 0.8f)]
    [InlineData("accelerate", 20, 1f)]
    [InlineData("brake", 5, -0.4f)]
    [InlineData("brake", 30, -1f)]
    [InlineData("release", 5, 0.6f)]   // from full throttle down at 4 per second
    [InlineData("release", 30, 0f)]
    public void Throttle_ramps(string command, int steps, float expected)
    {
        var (rig, car) = Settled(countdown: true);
        using var _ = rig;
        if (command == "release")
        {
            rig.Host.Input.Press(KeyCode.UpArrow);
            // 0.3 s at 8 per second is more than enough for full throttle, so the release starts
            // from exactly 1.
            rig.Step(15);
            Assert.Equal(1f, car.Input_Acceleration);
            rig.Host.Input.Release(KeyCode.UpArrow);
        }
        else rig.Host.Input.Press(command == "accelerate" ? KeyCode.UpArrow : KeyCode.DownArrow);
        rig.Step(steps);
        Assert.Equal(expected, car.Input_Acceleration, 4);
        // The flag is up for braking as well as for accelerating; only letting go of both clears
        // it.
        Assert.Equal(command != "release", car.b_CarAccelerate);
    }

    [Fact]
    public void Steering_ramp_follows_the_rotation_speed_and_its_curve_then_relaxes()
    {
        var (rig, car) = Settled(countdown: true);
        using var _ = rig;
        // A flat curve at 1 takes the car's own curve out of the sum, leaving a steady ramp of 6
        // per second.
        car.curveRotation = ResponseCurve.Linear(0f, 1f, 1f, 1f);
        rig.Host.Input.Press(KeyCode.RightArrow);
        rig.Step(4);
        // Four steps give 0.12 on the curve's ramp and 0.48 of steering.
        Assert.Equal(4 * 1.5f * H, car.ReachMaxRotation, 4);
        Assert.Equal(4 * 6f * H, car.btn_Rotation, 4);
        Assert.Equal(1, car.turnDirection);
        // Ten steps would make 1.2, so this shows the stop at full lock.
        rig.Step(6);
        Assert.Equal(1f, car.btn_Rotation);

        rig.Host.Input.Release(KeyCode.RightArrow);
        rig.Step(3);
        // Steering relaxes at 5 per second, slower than it builds up: 1 - 0.3 = 0.7.
        Assert.Equal(1f - 3 * 5f * H, car.btn_Rotation, 4);
        Assert.Equal(0, car.turnDirection);

        car.offsetRotationForMobile = 1.5f;   // the phone offset speeds the ramp up
        // The remaining 0.7 needs seven steps to fade, so after twenty the left turn starts from
        // zero. With the offset the curve's ramp runs at 1.5 + 1.5 = 3 per second, while the flat
        // curve keeps the steering itself at 6.
        rig.Step(20);
        rig.Host.Input.Press(KeyCode.LeftArrow);
        rig.Step(2);
        Assert.Equal(2 * 3f * H, car.ReachMaxRotation, 4);
        Assert.Equal(-2 * 6f * H, car.btn_Rotation, 4);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 10)]   // 20 / 100 per second: 0.2 s
    [InlineData(KeyCode.LeftArrow, 15)]    // 20 / 70 per second: about 0.29 s, whole steps make it 0.3
    public void Full_lock_skids_after_its_ramp_and_grip_drops_only_then(KeyCode key, int stepsToSkid)
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(2f);
        rig.Host.Input.Press(key);
        // The skid ramp starts only at full lock, so the count must begin on that very step;
        // steering is clamped, which makes the exact comparison with 1 valid.
        rig.TimeUntil(() => MathF.Abs(car.btn_Rotation) == 1f, 1f);
        float grip = car.CoeffZ;
        int steps = 1;   // the step that reached full lock already moved the skid ramp
        while (MathF.Abs(car.tmpAngle[0]) < 20f)
        {
            Assert.Equal(grip, car.CoeffZ);   // no grip lost while the skid builds up
            rig.Step();
            steps++;
        }
        Assert.Equal(stepsToSkid, steps);
        // the step that completes the ramp skids: grip falls toward the skidding grip at 40 per second
        Assert.Equal(MathF.Max(car.refCoeffZ_Min, grip - 40f * H), car.CoeffZ, 4);
        rig.Seconds(0.5f);
        Assert.Equal(car.refCoeffZ_Min, car.CoeffZ);
    }

    [Fact]
    public void Partial_lock_never_skids()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(2f);
        for (int i = 0; i < 40; i++)
        {
            // tapping keeps the steering short of full lock
            if (i % 6 < 3) rig.Host.Input.Press(KeyCode.RightArrow); else rig.Host.Input.Release(KeyCode.RightArrow);
            rig.Step();
            Assert.True(car.btn_Rotation < 1f);
            // Exactly zero: short of full lock the skid ramp does not even begin, so no part of a
            // skid can add up over many taps.
            Assert.Equal(0f, car.tmpAngle[0]);
        }
        Assert.Equal(car.refCoeffZ_Max, car.CoeffZ);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 3f)]
    [InlineData(-0.3f, 0.2f, -0.1f, 2.8f)]
    [InlineData(-0.5f, 0f, 0f, 2.5f)]
    public void Speed_cap_is_the_sum_of_the_limits_and_holds_on_the_ground(float random, float difficulty, float mobile, float vmax)
    {
        var (rig, car) = Settled();
        using var _ = rig;
        car.randomSpeedOffset = random;
        car.offsetSpeedDifficultyManager = difficulty;
        car.offsetSpeedForMobile = mobile;
        // The offsets are added to the car's base limit of 3: 3 - 0.3 + 0.2 - 0.1 = 2.8.
        Assert.Equal(vmax, car.Vmax, 4);
        // About 6.3 in total and mostly sideways, so the cap is shown to act on the whole velocity
        // and not just the forward part.
        car.rb!.velocity = new Vector3(6f, 0f, 2f);
        rig.Step();
        // capped before the step; gravity and the springs act on the capped velocity within it
        Assert.True(car.rb.velocity.Length() <= vmax + 0.25f, $"speed {car.rb.velocity.Length()}");
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(4f);
        Assert.InRange(car.rb.velocity.Length(), vmax - 0.05f, vmax + 0.25f);
    }

    [Fact]
    public void Speed_cap_applies_to_falling_too()
    {
        using var rig = new CarRig();
        rig.Ground();
        // From 30 units up the car cannot reach the ground during the test, so no wheel contact
        // has a part in the result.
        var car = rig.Spawn(position: new Vector3(0f, 30f, 0f));
        rig.Step();
        car.rb!.velocity = new Vector3(0f, -8f, 0f);
        rig.Step();
        float speed = car.rb.velocity.Length();
        // The cap is applied before gravity acts, so one step of falling, 9.81 * 0.02 or about
        // 0.2, may come on top.
        Assert.True(speed <= car.Vmax + 9.81f * H + 1e-3f, $"falling at {speed}");
    }

    [Fact]
    public void Human_car_on_its_roof_asks_for_a_respawn_after_three_seconds()
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Spawn(position: new Vector3(0f, 0.35f, 0f));
        car.Transform.Rotation = MathX.Euler(0f, 0f, 180f);
        car.ColliderCarOnBack!.enabled = false;  // only the stuck timer here
        rig.Seconds(1f);
        Assert.Equal(0, car.NumberOfWheelThatTouchGround);
        // The timer has already been running for part of the drop and settling, so the wait still
        // to come is three seconds less that share.
        float already = car.timerBeforeRespawn;
        Assert.InRange(already, 0.01f, 1f);
        float t = rig.TimeUntil(() => car.b_CarIsRespawning, 4f);
        Assert.Equal(3f - already, t, 0.03f);
        rig.Step();
        Assert.Equal(0f, car.timerBeforeRespawn);   // reset by the step after the request
    }

    [Theory]
    [InlineData(true, true)]     // a CPU car standing still on its wheels is stuck
    [InlineData(false, false)]   // a human one is not
    public void Standing_still_on_the_wheels(bool cpu, bool respawns)
    {
        var (rig, car) = Settled(cpu: cpu);
        using var _ = rig;
        Assert.Equal(4, car.NumberOfWheelThatTouchGround);
        // Settling may already have counted toward the limit for a CPU car. From zero, 2.9 s stays
        // under three seconds and the further 0.3 s goes past it.
        car.timerBeforeRespawn = 0f;
        rig.Seconds(2.9f);
        Assert.False(car.b_CarIsRespawning);
        rig.Seconds(0.3f);
        Assert.Equal(respawns, car.b_CarIsRespawning);
    }

    [Fact]
    public void Stuck_timer_holds_its_value_during_the_countdown_and_while_finished()
    {
        var (rig, car) = Settled(cpu: true);
        using var _ = rig;
        rig.Seconds(1f);
        float held = car.timerBeforeRespawn;
        Assert.True(held > 0.5f);
        car.b_CountdownActivate = true;
        rig.Seconds(4f);
        // Four seconds would be enough to pass the limit, so an equal value proves the timer
        // neither counts nor resets. Countdown and finish are swapped without a step between them,
        // which leaves no moment for it to run.
        Assert.Equal(held, car.timerBeforeRespawn);
        car.b_CountdownActivate = false;
        car.raceIsFinished = true;
        rig.Seconds(4f);
        Assert.Equal(held, car.timerBeforeRespawn);
        Assert.False(car.b_CarIsRespawning);
    }

    [Fact]
    public void Cpu_car_launches_once_at_full_throttle_after_the_countdown()
    {
        var (rig, car) = Settled(cpu: true, countdown: true);
        using var _ = rig;
        // Stands in for the CPU driver's throttle button; the driver component itself is off.
        car.b_btn_Acce = true;
        rig.Step(3);
        Assert.True(car.b_MaxAccelerationAfterCountdown);   // held on the grid: no launch yet
        Assert.Equal(3 * 8f * H, car.Input_Acceleration, 4);
        Assert.True(car.rb!.velocity.Length() < 0.1f);

        // Grip is lowered by hand so that the launch can be seen to restore it to refCoeffZ_Max.
        car.CoeffZ = 0.3f;
        car.b_CountdownActivate = false;
        rig.Step();
        Assert.False(car.b_MaxAccelerationAfterCountdown);
        // From 0.48 the throttle jumps straight to 1 in the first free step, and the propulsion
        // ramp with it; neither climbs at its usual rate.
        Assert.Equal((1f, 1f), (car.Input_Acceleration, car.ReachMaxRotationAcc));
        Assert.Equal(1f, car.tmpmulti);
        Assert.Equal(car.refCoeffZ_Max, car.CoeffZ, 3);
        float t90 = rig.TimeUntil(() => car.rb.velocity.Length() >= 0.9f * car.Vmax, 3f);
        Assert.InRange(t90, 0.2f, 1.5f);
    }

    [Fact]
    public void Human_launch_ramps_instead()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Step();
        // One step of the ordinary ramps: 0.16 of throttle and 0.04 of propulsion. The launch flag
        // stays up, since a human car does not use it.
        Assert.Equal(8f * H, car.Input_Acceleration, 4);
        Assert.True(car.b_MaxAccelerationAfterCountdown);
        Assert.Equal(2f * H, car.ReachMaxRotationAcc, 4);
    }

    [Fact]
    public void During_the_countdown_the_car_revs_but_neither_drives_nor_turns()
    {
        var (rig, car) = Settled(countdown: true);
        using var _ = rig;
        var start = car.Transform.Position;
        float heading = car.Transform.EulerAngles.Y;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Host.Input.Press(KeyCode.RightArrow);
        rig.Seconds(2f);
        // The throttle does reach full, so the car stands still because the countdown withholds
        // the drive, not because the key went unread.
        Assert.Equal(1f, car.Input_Acceleration);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.01f);
        Assert.Equal(heading, car.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.9f, false)]
    public void Throttle_trigger_only_accelerates_fully_pressed(float trigger, bool accelerates)
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Connect(0, "pad");
        // Works back from the wanted trigger value to the raw axis: first undo the dead zone, then
        // stretch 0..1 to -1..1. A full press comes out as 1 whatever the dead zone is.
        rig.Host.Input.SetAxis(0, PadAxis.RightTrigger, (trigger * (1f - GamepadMapping.TriggerDeadZone) + GamepadMapping.TriggerDeadZone) * 2f - 1f);
        // Starting halfway makes both outcomes visible: up to 1 when the trigger accelerates, down
        // to 0 when it does not.
        car.Input_Acceleration = 0.5f;
        rig.Seconds(1f);
        if (accelerates)
        {
            Assert.Equal(1f, car.Input_Acceleration);
            Assert.True(car.rb!.velocity.Length() > 1.5f);
        }
        else
        {
            Assert.Equal(0f, car.Input_Acceleration);
            Assert.True(car.ReachMaxRotationAcc > 0f, "the drive command keeps the propulsion ramp going");
            Assert.True(car.rb!.velocity.Length() < 1f);
        }
    }

    [Fact]
    public void Reversing_turns_the_other_way_with_the_boosted_turn_factor()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.DownArrow);
        rig.Seconds(2f);
        Assert.Equal(0.25f, car.tmpmulti, 2);
        Assert.Equal(-1f, car.DirBackward_);
        Assert.True(Vector3.Dot(car.rb!.velocity, car.Transform.Forward) < -0.3f, "moving backwards");
        float heading = car.Transform.EulerAngles.Y;
        rig.Host.Input.Press(KeyCode.RightArrow);
        rig.Seconds(0.5f);
        // DeltaAngle gives the signed shortest turn, so a heading that passes from 2 to 350
        // degrees reads as -12 and not as 348.
        Assert.True(MathX.DeltaAngle(heading, car.Transform.EulerAngles.Y) < -5f, "a right command yaws a reversing car left");
    }

    [Fact]
    public void A_wheel_ray_on_a_wall_stops_propulsion_and_the_later_wheels()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        // a low wall slab right under the front-right ray only
        var fr = car.RayCastWheels[0].Transform.Position;
        // The slab stands on the road with its top at 0.04, and at 0.03 wide it stays under the
        // one ray.
        rig.Block(new Vector3(fr.X, 0.02f, fr.Z), new Vector3(0.03f, 0.04f, 0.03f));
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Step();
        Assert.True(car.StopAcceleration);
        // The wheels are read in order and front right is first. Its hit on the wall ends the
        // loop, so the count is 0 although the other three stand on the road.
        Assert.Equal(0, car.NumberOfWheelThatTouchGround);
        Assert.Equal(0f, car.ReachMaxRotationAcc);
    }

    [Fact]
    public void Respawn_key_is_obeyed_only_while_racing_and_logged()
    {
        var (rig, car) = Settled(countdown: true);
        using var _ = rig;
        // The button method refuses during the countdown and leaves no request behind, so the next
        // line sets the flag directly to get a pending one.
        car.Btn_Respawn();
        Assert.False(car.b_RespawnMobile);
        car.b_RespawnMobile = true;   // set before the countdown ended
        rig.Host.Input.Press(KeyCode.H);
        rig.Step(3);
        Assert.False(car.b_CarIsRespawning);
        Assert.True(car.b_RespawnMobile);   // a command not obeyed stays pending
        car.b_CountdownActivate = false;
        rig.Step();
        Assert.True(car.b_CarIsRespawning);
        Assert.False(car.b_RespawnMobile);
        // The key was held through three refused steps as well, so a single log line shows that
        // only the obeyed command is written down.
        Assert.Single(rig.Host.LogLines.Lines, l => l == "Respawn");
    }

    [Fact]
    public void Cpu_car_ignores_the_respawn_command()
    {
        var (rig, car) = Settled(cpu: true);
        using var _ = rig;
        // Both ways of asking, flag and key, are used at once, so neither one gets through to a
        // CPU car.
        car.b_RespawnMobile = true;
        rig.Host.Input.Press(KeyCode.H);
        rig.Step(3);
        Assert.False(car.b_CarIsRespawning);
    }

    [Fact]
    public void Pause_freezes_the_car_in_the_air_and_gives_back_its_speed()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(1.5f);
        var v = car.rb!.velocity;
        // Pause is a switch: this call freezes the body and stores its velocity in tmpVelocity,
        // and the second call below releases it and puts the velocity back.
        car.Pause();
        Assert.True(car.rb.isKinematic);
        Assert.Equal(v, car.tmpVelocity);
        var at = car.Transform.Position;
        float throttle = car.Input_Acceleration;
        rig.Seconds(1f);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(throttle, car.Input_Acceleration);   // no input is read while paused
        car.Pause();
        Assert.False(car.rb.isKinematic);
        Assert.Equal(v, car.rb.velocity);
    }

    [Fact]
    public void Local_velocity_is_the_forward_speed()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        // Turned by 90 degrees the nose points along +X, so of the velocity (2, 0, 1) only the 2
        // is forward speed; the 1 is sideways and must not count.
        car.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        car.rb!.velocity = new Vector3(2f, 0f, 1f);
        Assert.Equal(2f, car._localVelovity(), 3);
    }

    [Fact]
    public void A_parked_car_on_a_slope_pushes_straight_up_and_does_not_creep()
    {
        using var rig = new CarRig();
        rig.Ground(height: (x, z) => z * 0.1f);   // the steepest grade of our tracks
        var car = rig.Spawn(position: new Vector3(0.1f, 0.3f, 0.1f));
        rig.Seconds(1.5f);
        var start = car.Transform.Position;
        rig.Seconds(3f);
        Assert.True(car.Slide_02 > 0.2f, $"mix {car.Slide_01}/{car.Slide_02}");
        // Less than 0.3 in three seconds, measured only after 1.5 s of settling so that the
        // landing does not count as creep.
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.3f, $"crept {Vector3.Distance(start, car.Transform.Position)}");
    }

    [Fact]
    public void A_coasting_car_on_the_flat_mixes_toward_two_and_minus_one()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        // Both values start just short of their ends, 2 and -1, and one step with no key pressed
        // must bring each nearer. Starting at the ends would show no movement.
        car.Slide_01 = 1.9f;
        car.Slide_02 = -0.9f;
        car.rb!.velocity = car.Transform.Forward * 1.2f;
        rig.Step();
        Assert.True(car.Slide_01 > 1.9f && car.Slide_02 < -0.9f, $"mix {car.Slide_01}/{car.Slide_02}");
        Assert.Equal(0f, car.Slide_03);
    }

    [Fact]
    public void A_slow_coasting_car_grips_harder()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        // Standing still with no key pressed counts as slow coasting, so Settled alone is enough
        // to bring in this grip.
        Assert.Equal(car.CoeffZWhenCarIsSlow, car.CoeffZ);
    }
}
