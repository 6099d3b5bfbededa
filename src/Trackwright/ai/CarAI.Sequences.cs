using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

// The reflexes that take time: backing out when stuck, coasting after a bump, making room for a car on the right.
public sealed partial class CarAI
{
    const int ReversalsBeforeRespawn = 3;
    const float BumpSpeed = 1.5f;
    const float HardBumpSpeed = 5f;
    const float HardBumpCoast = 1.0f;
    const float SoftBumpCoast = 0.5f;
    const float YieldShift = 0.15f;
    const float YieldDecisionTime = 1f;
    const float YieldEndTime = 4f;

    // The car gives up two thirds of its drive within a second: 80 of the 120 a car is tuned with by default.
    const float YieldForceShare = 80f / 120f;

    const string YieldSequence = "Take_Decision_Because_Car_Touch_Other_Car_On_His_Right";
    const string CoastSequence = "WaitAfterContact";

    bool _yielding;
    bool _forceHeldBack;
    float _forceBeforeYield;

    protected override void OnContact(Contact contact)
    {
        float speed = contact.RelativeVelocity.Length();
        if (speed <= BumpSpeed || b_contactWithOtherCar) return;
        var other = CarObjectOf(contact.Other);
        if (!other.CompareTag("Car") || other == SceneObject) return;
        // A car without a CPU driver is driven by a human, whatever else it carries.
        if (other.GetComponent<CarAI>() is { isActiveAndEnabled: true }) return;

        b_contactWithOtherCar = true;
        if (carController is { } car)
        {
            car.b_btn_Acce = false;
            car.b_btn_Break = false;
        }
        impact = speed;
        StartSequence(CoastSequence);
    }

    IEnumerator<Wait> WaitBeforeGoBackward()
    {
        float t = 0f;
        b_endBackward = true;
        while (t < carWaitBeforeBackwardDuration)
        {
            yield return Wait.Frame;
            if (!b_Pause) t = Ramp.StepToward(t, carWaitBeforeBackwardDuration, World.Clock.FrameTime);
        }

        if (HowManyTimeCarCantMove == ReversalsBeforeRespawn)
        {
            World.Log.Write("Car need to be respawn");
            carController?.RespawnTheCar();
            HowManyTimeCarCantMove = 0;
        }
        else if ((carController?._localVelovity() ?? 0f) >= SlowForwardSpeed)
        {
            HowManyTimeCarCantMove = 0;
        }
        else
        {
            World.Log.Write("Car need to go Backward");
            HowManyTimeCarCantMove += 1;
            t = 0f;
            CarMoveForward = false;
            while (t < carBackwardDuration)
            {
                yield return Wait.Frame;
                if (!b_Pause) t = Ramp.StepToward(t, carBackwardDuration, World.Clock.FrameTime);
            }
        }

        CarMoveForward = true;
        b_DisableRotation = false;
        b_endBackward = false;
    }

    IEnumerator<Wait> WaitAfterContact()
    {
        float t = 0f;
        impact = impact > HardBumpSpeed ? HardBumpCoast : SoftBumpCoast;
        while (t < impact)
        {
            yield return Wait.Frame;
            if (!b_Pause) t = Ramp.StepToward(t, 1f, World.Clock.FrameTime);
        }
        b_contactWithOtherCar = false;
    }

    IEnumerator<Wait> Take_Decision_Because_Car_Touch_Other_Car_On_His_Right()
    {
        _yielding = true;
        WaitBeforeTakingDecision = 0f;
        while (WaitBeforeTakingDecision < YieldDecisionTime)
        {
            yield return Wait.Frame;
            if (!b_Pause) WaitBeforeTakingDecision = Ramp.StepToward(WaitBeforeTakingDecision, YieldDecisionTime, World.Clock.FrameTime);
        }

        var other = SecondCarOnRight;
        if (allowRandomValues)
        {
            SetTargetOffset(-YieldShift);
            OtherCarTarget(other, YieldShift);
        }

        var car = carController;
        float f0 = car?.Force ?? 0f;
        float drop = f0 * YieldForceShare;
        _forceBeforeYield = f0;
        _forceHeldBack = car is not null;
        while (WaitBeforeTakingDecision < YieldEndTime)
        {
            yield return Wait.Frame;
            if (b_Pause) continue;
            float dt = World.Clock.FrameTime;
            WaitBeforeTakingDecision = Ramp.StepToward(WaitBeforeTakingDecision, YieldEndTime, dt);
            if (car is not null) car.Force = Ramp.StepToward(car.Force, f0 - drop, drop * dt);
        }

        if (car is not null) car.Force = f0;
        _forceHeldBack = false;
        if (allowRandomValues)
        {
            SetTargetOffset(0f);
            OtherCarTarget(other, 0f);
        }
        WaitBeforeTakingDecision = 0f;
        _yielding = false;
    }

    static void OtherCarTarget(SceneObject? other, float x) => other?.GetComponent<CheckOtherCarCollision>()?.ChangeCarTargetPosition(x);

    void SetTargetOffset(float x)
    {
        if (Target is not null) Target.Transform.LocalPosition = new Vector3(x, 0f, 0f);
    }

    /// <summary>
    /// A respawn stops every sequence of this driver. The coast and the yield it cut short are undone here, or the
    /// car would roll on unpowered, or with its drive held back, for the rest of the race.
    /// </summary>
    void ForgetCutShortSequences(CarController car)
    {
        if (b_contactWithOtherCar && !IsSequenceRunning(CoastSequence)) b_contactWithOtherCar = false;
        if (_yielding && !IsSequenceRunning(YieldSequence))
        {
            if (_forceHeldBack) car.Force = _forceBeforeYield;
            _forceHeldBack = false;
            _yielding = false;
            WaitBeforeTakingDecision = 0f;
        }
    }
}
