/*
 * Runs a simulated car on a CarRig and checks its engine, skid and impact sounds, its body roll
 * and its wheel poses. The tests share one pattern: a helper lets the car settle on the ground,
 * the test presses keys or writes the car's fields, advances the rig by steps or seconds, and
 * reads the car's state back. Expected changes are worked out as a rate times the step length H,
 * so a test that advances a single step sees the rate limit itself and not the final value. Each
 * test builds its own rig and disposes it, so no state passes between them.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class CarSoundAndLookTests
{
    /// <summary>
    /// Duration of one rig.Step() in seconds; a rate of r per second shows up as r * H after a
    /// single step.
    /// </summary>
    const float H = CarRig.H;

    /// <summary>
    /// Builds a car that has had 0.6 seconds to come to rest. The rig is returned undisposed, so
    /// the caller must take ownership with a using declaration. The CPU variant has no driver
    /// attached, which leaves its button flags and aim angle to the test.
    /// </summary>
    static (CarRig rig, CarController car) Settled(bool cpu = false, bool countdown = false)
    {
        var rig = new CarRig();
        rig.Ground();
        var car = cpu ? rig.SpawnCpuWithoutDriver() : rig.Spawn();
        rig.Step();
        car.b_CountdownActivate = countdown;
        rig.Seconds(0.6f);
        return (rig, car);
    }

    /// <summary>
    /// The three expected numbers are the spatial blends in the order engine, skid, impact. A human
    /// car gets a different blend per source, while a CPU car gets 1 for all of them.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0f, 0.5f)]
    [InlineData(true, 1f, 1f, 1f)]
    public void Sources_are_set_up_for_a_human_or_a_cpu_car(bool cpu, float engine, float skid, float impact)
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Spawn(cpu: cpu);   // the driver's state when first enabled decides
        rig.Step();
        Assert.False(car.audio_!.mute);
        Assert.Equal((engine, skid, impact), (car.audio_.spatialBlend, car.objSkid_Sound!.spatialBlend, car.obj_CarImpact_Sound!.spatialBlend));
        Assert.True(car.audio_.isPlaying, "the car template makes the engine loop play");
    }

    [Fact]
    public void In_the_menu_preview_the_engine_stays_muted()
    {
        using var rig = new CarRig();
        // A bare object with this tag is enough to mute the engine, but it has to exist before the
        // car takes its first step.
        new SceneObject(rig.World, "PreviewCamera") { Tag = "CameraMainMenu" };
        var car = rig.Spawn();
        rig.Step();
        Assert.True(car.audio_!.mute);
    }

    [Fact]
    public void In_the_air_the_wheels_drop_to_their_rest_height_the_pitch_falls_and_the_skid_stops()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        var pivot = car.Wheel_X_Rotate[2]!.Transform;
        float rest = car.Wheel_X_RefLocalPosition[2];
        // Starts the pivot 0.03 above rest. At 1 unit per second that gap takes 0.03 s to close,
        // so one step leaves part of it and two more steps finish it.
        pivot.LocalPosition = new Vector3(0f, rest + 0.03f, 0f);
        car.audio_!.pitch = 1.2f;
        // Puts the car in the state of an audible skid, so the assertions show that losing ground
        // contact resets both the mute and the Once flag.
        car.objSkid_Sound!.mute = false;
        car.Once = true;
        car.Transform.Position += new Vector3(0f, 3f, 0f);
        rig.Step();
        Assert.Equal(0, car.NumberOfWheelThatTouchGround);
        Assert.Equal(rest + 0.03f - H, pivot.LocalPosition.Y, 4);   // 1 unit per second
        Assert.Equal(1.2f - H, car.audio_.pitch, 4);
        Assert.True(car.objSkid_Sound.mute);
        Assert.False(car.Once);
        // Reaching exactly the rest height shows that the drop stops there and does not overshoot.
        rig.Step(2);
        Assert.Equal(rest, pivot.LocalPosition.Y, 4);
    }

    [Fact]
    public void Before_the_start_a_human_revs_with_the_throttle_and_a_cpu_car_idles()
    {
        var (rig, car) = Settled(countdown: true);
        using var _ = rig;
        car.randomSpeedOffset = 0.5f;   // the revs are scaled by the base speed over the whole limit
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(3f);
        // 0.5 is the idle pitch; full throttle adds MaxAudioPitch scaled by MaxSpeed / Vmax. Three
        // seconds give the rate-limited pitch time to arrive.
        Assert.Equal(0.5f + car.MaxAudioPitch * car.MaxSpeed / car.Vmax, car.audio_!.pitch, 3);

        var (rig2, cpu) = Settled(cpu: true, countdown: true);
        using var __ = rig2;
        // The CPU car takes its throttle from this flag, not from a key. With it set,
        // Input_Acceleration reads 1 and the pitch climbs from 1 to the same revved value as the
        // human car's.
        cpu.b_btn_Acce = true;
        cpu.audio_!.pitch = 1f;
        rig2.Seconds(1f);
        Assert.Equal(1f, cpu.Input_Acceleration);
        Assert.Equal(0.5f + cpu.MaxAudioPitch * cpu.MaxSpeed / cpu.Vmax, cpu.audio_.pitch, 3);
    }

    [Fact]
    public void Engine_pitch_follows_the_speed_by_at_most_one_per_second()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(3f);
        Assert.Equal(car.Speed * car.MaxAudioPitch / car.Vmax + 0.5f, car.audio_!.pitch, 2);
        float before = car.audio_.pitch;
        // Knocks the pitch far below its target, so that the next step is cut short by the rate
        // limit and gains exactly H.
        car.audio_.pitch = 0.5f;
        rig.Step();
        Assert.Equal(0.5f + H, car.audio_.pitch, 4);
        // Guards the test itself: the target lay at least 0.8 above 0.5, so the limit and not the
        // target decided the previous result.
        Assert.True(before > 1.3f);
    }

    [Fact]
    public void Speed_is_only_measured_with_two_wheels_on_the_ground()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(2f);
        float speed = car.Speed;
        Assert.True(speed > 2f);
        // Off the ground, Speed must hold its last grounded value while the fall changes the
        // body's real velocity; after five steps the two have to differ.
        car.Transform.Position += new Vector3(0f, 3f, 0f);
        rig.Step(5);
        Assert.Equal(speed, car.Speed, 1);
        Assert.NotEqual(car.rb!.velocity.Length(), car.Speed, 2);
    }

    /// <summary>
    /// Volume is 0.3 times the impact speed times a factor, 0.2 against a car and 0.1 otherwise,
    /// with the product capped at 1. A car hit at 6 gives 6 * 0.2 = 1.2, capped to 1, hence 0.3; a
    /// wall hit at 2 gives 0.3 * 0.2 = 0.06.
    /// </summary>
    [Theory]
    [InlineData("Car", 2f, 0.3f * 2f * 0.2f)]
    [InlineData("Car", 6f, 0.3f)]
    [InlineData("Wall", 2f, 0.3f * 2f * 0.1f)]
    [InlineData("Untagged", 4.9f, 0.3f * 4.9f * 0.1f)]
    public void Impact_volume_follows_the_impact_speed(string tag, float speed, float volume)
    {
        var (rig, car) = Settled();
        using var _ = rig;
        var other = new SceneObject(rig.World, "Other") { Tag = tag };
        car.PlayImpact(other, speed);
        Assert.Equal(volume, car.obj_CarImpact_Sound!.volume, 4);
        Assert.True(car.obj_CarImpact_Sound.isPlaying);
    }

    [Fact]
    public void A_hard_knock_on_a_wall_makes_no_sound()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        // An impact speed of 5 on a wall is already too much, whereas 4.9 on an untagged object
        // still sounds. The volume stays at its initial 1, so the call leaves before it touches
        // the source. Hits on a car have no such limit at 6.
        car.PlayImpact(new SceneObject(rig.World, "Wall") { Tag = "Wall" }, 5f);
        Assert.False(car.obj_CarImpact_Sound!.isPlaying);
        Assert.Equal(1f, car.obj_CarImpact_Sound.volume);
    }

    [Fact]
    public void Driving_into_a_wall_plays_the_impact()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Block(new Vector3(0f, 0.15f, 2.5f), new Vector3(3f, 0.3f, 0.3f));
        rig.Host.Input.Press(KeyCode.UpArrow);
        Assert.True(rig.TimeUntil(() => car.obj_CarImpact_Sound!.isPlaying, 3f) > 0f);
        // The upper bound 0.15 is the wall formula at speed 5, 0.3 * 5 * 0.1, beyond which a wall
        // hit is silent.
        Assert.InRange(car.obj_CarImpact_Sound!.volume, 0.01f, 0.3f * 0.5f);
    }

    [Fact]
    public void Pause_pauses_the_three_sources_and_resume_resumes_them()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        // The impact and skid sources are started by hand so that there is something to pause; the
        // engine loop already plays.
        car.obj_CarImpact_Sound!.Play();
        car.objSkid_Sound!.Play();
        car.Pause();
        Assert.True(car.audio_!.isPaused && car.objSkid_Sound.isPaused && car.obj_CarImpact_Sound.isPaused);
        // Pause is a toggle: the second call resumes.
        car.Pause();
        Assert.False(car.audio_.isPaused || car.objSkid_Sound.isPaused || car.obj_CarImpact_Sound.isPaused);
    }

    [Fact]
    public void The_body_rolls_into_a_human_turn_and_the_front_wheels_show_the_steering()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(1f);
        rig.Host.Input.Press(KeyCode.RightArrow);
        rig.Step();
        // A right turn rolls the body in the negative direction, here by one step at 100 per
        // second.
        Assert.Equal(-100f * H, car.tmpFakeBodyRotation, 3);
        rig.Step(9);   // the roll at 100 per second, the wheels at 100 degrees per second
        Assert.Equal(-car.BodyRotationValue, car.tmpFakeBodyRotation);
        // Euler angles read back in the range 0 to 360, so a roll of -v appears as 360 - v.
        Assert.Equal(360f - car.BodyRotationValue, car.Grp_BodyPlusBlobShadow!.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(20f, car.tmpAngle[1]);
        Assert.Equal(20f, car.Wheel_X_Rotate[0]!.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(20f, car.Wheel_X_Rotate[1]!.Transform.LocalEulerAngles.Y, 2);
        // Pivots 0 and 1 are the steered front wheels; pivot 2 is a rear wheel and must stay
        // straight.
        Assert.Equal(0f, car.Wheel_X_Rotate[2]!.Transform.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(5f, 0f)]     // aim point nearly ahead: no roll
    [InlineData(20f, -7f)]   // more than 10 degrees off: rolls by the value plus 2, slowly
    public void A_cpu_car_rolls_only_when_its_aim_is_well_off_its_heading(float aimAngle, float roll)
    {
        var (rig, car) = Settled(cpu: true);
        using var _ = rig;
        car.b_btn_Acce = true;
        rig.Seconds(1f);
        // No driver is attached to overwrite the angle, so the value set here holds for the rest
        // of the test.
        car.carAI!.angle = aimAngle;
        car.b_btn_Right = true;
        rig.Step();
        Assert.Equal(roll == 0f ? 0f : -10f * H, car.tmpFakeBodyRotation, 3);
        // A roll of 7 at 10 per second takes 0.7 s, so one second reaches the end value and shows
        // that it stays there.
        rig.Seconds(1f);
        Assert.Equal(roll, car.tmpFakeBodyRotation, 3);
    }

    [Fact]
    public void Wheels_spin_with_the_forward_speed_in_opposite_senses_left_and_right()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(1.5f);
        var fr = car.Wheel_Z_Rotate[0]!.Transform.LocalRotation;
        var fl = car.Wheel_Z_Rotate[1]!.Transform.LocalRotation;
        rig.Step();
        float lvz = car._localVelovity();
        // Inverse(before) * after is the turn made within this one step, in the wheel's own frame.
        float turnFr = AngleAboutX(Quaternion.Inverse(fr) * car.Wheel_Z_Rotate[0]!.Transform.LocalRotation);
        float turnFl = AngleAboutX(Quaternion.Inverse(fl) * car.Wheel_Z_Rotate[1]!.Transform.LocalRotation);
        Assert.True(turnFr > 30f, $"front right turned {turnFr}");
        Assert.Equal(-turnFr, turnFl, 1);
        Assert.True(lvz > 1f);
    }

    /// <summary>
    /// Signed angle in degrees of a rotation about X alone, from its half angle: X = 0.5 and W =
    /// 0.866 give 60. A rotation with parts about Y or Z would give a wrong result.
    /// </summary>
    static float AngleAboutX(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;

    [Fact]
    public void The_skid_is_heard_while_a_human_car_slides_fast_and_stops_after()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(2f);
        // Driving straight at speed must be silent, so the sound heard later comes from the turn.
        Assert.True(car.objSkid_Sound!.mute);
        rig.Host.Input.Press(KeyCode.RightArrow);
        rig.Seconds(0.5f);
        Assert.False(car.objSkid_Sound.mute);
        Assert.True(car.Once);
        rig.Host.Input.Release(KeyCode.RightArrow);
        rig.Step(2);
        Assert.True(car.objSkid_Sound.mute);
        Assert.False(car.Once);
    }

    [Fact]
    public void Wheel_pivots_sit_on_the_ground_with_their_rest_heights_taken_at_creation()
    {
        var (rig, car) = Settled();
        using var _ = rig;
        Assert.Equal(4, car.Wheel_X_RefLocalPosition.Count);
        for (int i = 0; i < 4; i++)
        {
            // Local heights are measured from the parent's origin, and the wheels hang below it.
            Assert.True(car.Wheel_X_RefLocalPosition[i] < 0f);
            // a wheel on flat ground at rest hangs within a step's creep of its rest height
            Assert.Equal(car.Wheel_X_RefLocalPosition[i], car.Wheel_X_Rotate[i]!.Transform.LocalPosition.Y, 1);
        }
    }
}
