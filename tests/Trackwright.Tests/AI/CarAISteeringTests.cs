using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>Steering toward the aim point, the yaw rate it asks for, and the throttle, on a car held still.</summary>
public sealed class CarAISteeringTests
{
    static (AiRig rig, CarController car, CarAI ai) HeldCar(float aimBearing, float aimDistance = 3f)
    {
        var rig = new AiRig();
        var car = rig.Spawn(player: 2);
        AiRig.Freeze(car);
        // Bearings are taken from the front of the car. Yaw +90 turns forward (+z) into right (+x): a positive
        // bearing lies to the car's right.
        float rad = aimBearing * MathF.PI / 180f;
        Vector3 front = car.frontCapsuleCollider!.Transform.Position;
        rig.AimPoint(2, front + new Vector3(MathF.Sin(rad) * aimDistance, 0.1f, MathF.Cos(rad) * aimDistance));
        return (rig, car, car.GetComponent<CarAI>()!);
    }

    [Theory]
    [InlineData(30f, false, true)]
    [InlineData(-30f, true, false)]
    [InlineData(170f, false, true)]
    [InlineData(-120f, true, false)]
    [InlineData(2.5f, false, true)]
    // Within two degrees of straight ahead both flags are let go, so the car's steering relaxes.
    [InlineData(1.5f, false, false)]
    [InlineData(-1.5f, false, false)]
    [InlineData(0f, false, false)]
    public void The_car_steers_toward_its_aim_point_at_a_rate_that_grows_with_the_angle(float bearing, bool left, bool right)
    {
        var (rig, car, ai) = HeldCar(bearing);
        using var _ = rig;
        ai.offsetRandomEulerAngle = -6f;
        rig.Step(2);

        Assert.Equal(left, car.b_btn_Left);
        Assert.Equal(right, car.b_btn_Right);
        Assert.Equal(MathF.Abs(bearing), ai.angle, 1);
        // The avoidance smoothing rises by 0.5 h a clear step, from 0.
        Assert.InRange(ai.smoothAvoid, 0.005f, 0.025f);
        Assert.Equal(ai.smoothAvoid * (MathF.Abs(bearing) / 15f) * (70f - 6f), car.eulerAngleVelocity.Y, 2);
    }

    [Fact]
    public void After_an_obstacle_the_turn_rate_comes_back_over_two_seconds()
    {
        var (rig, car, ai) = HeldCar(40f);
        using var _ = rig;
        // A car held still would otherwise start backing out after two seconds.
        ai.carWaitBeforeBackwardDuration = 100f;
        var post = rig.Block(new Vector3(0f, 0.5f, 1.5f), new Vector3(0.6f, 1f, 0.1f));
        rig.Step(5);
        Assert.Equal("Right", ai.Obstacles);
        Assert.Equal(0f, ai.smoothAvoid);

        rig.World.Destroy(post);
        rig.Seconds(1f);
        Assert.Equal("Null", ai.Obstacles);
        Assert.InRange(ai.smoothAvoid, 0.47f, 0.53f);
        rig.Seconds(1.1f);
        Assert.Equal(1f, ai.smoothAvoid);
        Assert.Equal(40f, ai.angle, 1);
        Assert.Equal(40f / 15f * 70f, car.eulerAngleVelocity.Y, 1);
    }

    [Theory]
    // Reversing holds left unless the obstacle is on the right, and turns at twice the base rate.
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void A_reversing_car_steers_by_the_obstacle_side_alone(bool obstacleOnRight, bool right, bool left)
    {
        var (rig, car, ai) = HeldCar(-60f);
        using var _ = rig;
        if (obstacleOnRight) rig.Block(new Vector3(0f, 0.5f, 1.5f), new Vector3(0.6f, 1f, 0.1f));
        ai.CarMoveForward = false;
        rig.Step(3);

        Assert.True(ai.b_DisableRotation);
        Assert.True(car.b_btn_Break);
        Assert.False(car.b_btn_Acce);
        Assert.Equal(right, car.b_btn_Right);
        Assert.Equal(left, car.b_btn_Left);
        if (!obstacleOnRight) Assert.Equal(ai.smoothAvoid * 2f * 70f, car.eulerAngleVelocity.Y, 3);
    }

    [Fact]
    public void Driving_forward_holds_the_throttle_and_clears_the_reversing_state()
    {
        var (rig, car, ai) = HeldCar(0f);
        using var _ = rig;
        ai.CarMoveForward = false;
        rig.Step(3);
        Assert.True(car.b_btn_Break);

        ai.CarMoveForward = true;
        rig.Step();
        Assert.True(car.b_btn_Acce);
        Assert.False(car.b_btn_Break);
        Assert.False(ai.b_DisableRotation);
    }

    [Fact]
    public void While_paused_the_car_still_steers_but_leaves_the_throttle_and_the_stuck_check_alone()
    {
        var (rig, car, ai) = HeldCar(-45f);
        using var _ = rig;
        ai.Pause();
        rig.Step(3);

        Assert.True(ai.b_Pause);
        Assert.True(car.b_btn_Left);
        Assert.False(car.b_btn_Acce);
        Assert.False(ai.b_endBackward);
        Assert.False(ai.IsSequenceRunning("WaitBeforeGoBackward"));

        ai.Pause();
        rig.Step();
        Assert.True(car.b_btn_Acce);
        Assert.True(ai.b_endBackward);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_held_or_respawning_car_gets_no_throttle_or_brake(bool countdown, bool respawning)
    {
        var (rig, car, ai) = HeldCar(-45f);
        using var _ = rig;
        rig.Step(2);
        car.b_btn_Acce = true;
        car.b_btn_Break = true;
        car.b_btn_Left = false;
        car.b_CountdownActivate = countdown;
        car.b_CarIsRespawning = respawning;
        rig.Step();

        Assert.False(car.b_btn_Acce);
        Assert.False(car.b_btn_Break);
        // Nothing else of the driving step runs: the steering flag is left as it was.
        Assert.False(car.b_btn_Left);
    }
}
