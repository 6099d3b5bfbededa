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
    const string BackOutSequence = "WaitBeforeGoBackward";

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
        StartCoast();
    }

    // Each reflex is one object, made with the driver and rewound at every start: a reflex fires many times a
    // race and must not allocate.
    SequenceSteps _backOut, _coast, _yield;

    public CarAI()
    {
        _backOut = new BackOut(this);
        _coast = new Coast(this);
        _yield = new YieldToCarOnRight(this);
    }

    void StartBackOut() => StartSequence(BackOutSequence, SequenceSteps.Idle(_backOut) ?? (_backOut = new BackOut(this)));

    void StartCoast() => StartSequence(CoastSequence, SequenceSteps.Idle(_coast) ?? (_coast = new Coast(this)));

    void StartYield() => StartSequence(YieldSequence, SequenceSteps.Idle(_yield) ?? (_yield = new YieldToCarOnRight(this)));

    /// <summary>Stuck: wait, then back out for a while, or have the car respawned after three reversals in a row.</summary>
    sealed class BackOut(CarAI ai) : SequenceSteps
    {
        float _t;

        public override bool MoveNext()
        {
            switch (Phase)
            {
                case 0:
                    _t = 0f;
                    ai.b_endBackward = true;
                    break;
                case 1:
                    if (!ai.b_Pause) _t = Ramp.StepToward(_t, ai.carWaitBeforeBackwardDuration, ai.World.Clock.FrameTime);
                    break;
                default:
                    if (!ai.b_Pause) _t = Ramp.StepToward(_t, ai.carBackwardDuration, ai.World.Clock.FrameTime);
                    return Reversing();
            }
            if (_t < ai.carWaitBeforeBackwardDuration) return NextFrame(1);

            if (ai.HowManyTimeCarCantMove == ReversalsBeforeRespawn)
            {
                ai.World.Log.Write("Car need to be respawn");
                ai.carController?.RespawnTheCar();
                ai.HowManyTimeCarCantMove = 0;
                return End();
            }
            if ((ai.carController?._localVelovity() ?? 0f) >= SlowForwardSpeed)
            {
                ai.HowManyTimeCarCantMove = 0;
                return End();
            }
            ai.World.Log.Write("Car need to go Backward");
            ai.HowManyTimeCarCantMove += 1;
            _t = 0f;
            ai.CarMoveForward = false;
            return Reversing();
        }

        bool Reversing() => _t < ai.carBackwardDuration ? NextFrame(2) : End();

        bool End()
        {
            ai.CarMoveForward = true;
            ai.b_DisableRotation = false;
            ai.b_endBackward = false;
            return false;
        }
    }

    /// <summary>After a bump into a human's car: roll on unpowered for a moment, longer after a hard one.</summary>
    sealed class Coast(CarAI ai) : SequenceSteps
    {
        float _t;

        public override bool MoveNext()
        {
            if (Phase == 0)
            {
                _t = 0f;
                ai.impact = ai.impact > HardBumpSpeed ? HardBumpCoast : SoftBumpCoast;
            }
            else if (!ai.b_Pause) _t = Ramp.StepToward(_t, 1f, ai.World.Clock.FrameTime);
            if (_t < ai.impact) return NextFrame(1);
            ai.b_contactWithOtherCar = false;
            return false;
        }
    }

    /// <summary>A car alongside on the right: after a second, drift left, make room for it and hold back the drive.</summary>
    sealed class YieldToCarOnRight(CarAI ai) : SequenceSteps
    {
        SceneObject? _other;
        CarController? _car;
        float _f0, _drop;

        public override bool MoveNext()
        {
            switch (Phase)
            {
                case 0:
                    ai._yielding = true;
                    ai.WaitBeforeTakingDecision = 0f;
                    break;
                case 1:
                    if (!ai.b_Pause) ai.WaitBeforeTakingDecision = Ramp.StepToward(ai.WaitBeforeTakingDecision, YieldDecisionTime, ai.World.Clock.FrameTime);
                    break;
                default:
                    if (!ai.b_Pause)
                    {
                        float dt = ai.World.Clock.FrameTime;
                        ai.WaitBeforeTakingDecision = Ramp.StepToward(ai.WaitBeforeTakingDecision, YieldEndTime, dt);
                        if (_car is not null) _car.Force = Ramp.StepToward(_car.Force, _f0 - _drop, _drop * dt);
                    }
                    return HoldingBack();
            }
            if (ai.WaitBeforeTakingDecision < YieldDecisionTime) return NextFrame(1);

            _other = ai.SecondCarOnRight;
            if (ai.allowRandomValues)
            {
                ai.SetTargetOffset(-YieldShift);
                OtherCarTarget(_other, YieldShift);
            }
            _car = ai.carController;
            _f0 = _car?.Force ?? 0f;
            _drop = _f0 * YieldForceShare;
            ai._forceBeforeYield = _f0;
            ai._forceHeldBack = _car is not null;
            return HoldingBack();
        }

        bool HoldingBack()
        {
            if (ai.WaitBeforeTakingDecision < YieldEndTime) return NextFrame(2);
            if (_car is not null) _car.Force = _f0;
            ai._forceHeldBack = false;
            if (ai.allowRandomValues)
            {
                ai.SetTargetOffset(0f);
                OtherCarTarget(_other, 0f);
            }
            ai.WaitBeforeTakingDecision = 0f;
            ai._yielding = false;
            _other = null;
            _car = null;
            return false;
        }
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
