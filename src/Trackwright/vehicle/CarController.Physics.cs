/*
 * Runs one physics step of a car: commands become ramped inputs, wheel rays become spring forces,
 * and the wheel contacts decide whether the car is driven. Suspension must come first among the
 * force steps, because it sets NumberOfWheelThatTouchGround and StopAcceleration, which Landing,
 * Drive, Yaw and StuckTimer rely on. Direction and CentreOfMass then prepare the factors that Yaw
 * multiplies, and SpeedCap trims the velocity. Ramps take the step time h, so their rates are per
 * second. A landing also starts a sequence that gives the CPU driver new values at most once a
 * second.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

// The physics step: commands into forces on the body, in the order the car's feel depends on.
public sealed partial class CarController
{
    const float SlopeRayLength = 10f;
    const float LandingRayLength = 0.3f;
    const float StuckSeconds = 3f;

    protected override void OnPhysicsStep()
    {
        float h = World.Clock.FrameTime;
        if (rb is null) return;
        if (b_Pause)
        {
            // While paused, only the sideways grip keeps easing; commands, forces and the stuck
            // timer wait.
            SlowCarGrip(rb.velocity.Length(), h);
            return;
        }

        ObeyRespawnCommand();
        UpdateThrottle(h);
        UpdateSteering(h);

        Vector3 v = rb.velocity;
        float speed = v.Length();
        RollBody(h, speed);

        NumberOfWheelThatTouchGround = 0;
        Quaternion rotation = rb.rotation;
        Quaternion toBody = Quaternion.Conjugate(rotation);
        // Velocity in the body's axes, taken before this step's forces: X is sideways, Y up and Z
        // forward. Landing needs it as it was before the springs push back.
        Vector3 lv = Vector3.Transform(v, toBody);
        StopAcceleration = false;

        Suspension(h, speed, rotation);
        Landing(lv);

        // With fewer than two wheels down there is no drag, propulsion or skid, though Yaw below
        // can still turn the car.
        if (NumberOfWheelThatTouchGround < 2) AirborneSound(h);
        else Drive(h, v, lv, speed, toBody);

        float k = Direction(h, v, rotation);
        CentreOfMass(lv.Z, h);
        Yaw(h, k, lv.Z, rotation);
        SpeedCap();
        // Reads the velocity again because SpeedCap may just have changed it.
        SlowCarGrip(rb.velocity.Length(), h);
        StuckTimer(h);
    }

    void ObeyRespawnCommand()
    {
        if (!RespawnCommand()) return;
        // A refused request returns before the latch is cleared. CPU cars are refused here and
        // respawn through StuckTimer or a respawn zone instead.
        if (raceIsFinished || b_CountdownActivate || b_CarIsRespawning || b_AutoAcceleration) return;
        b_RespawnMobile = false;
        World.Log.Write("Respawn");
        RespawnTheCar();
    }

    void UpdateThrottle(float h)
    {
        switch (ThrottleCommand())
        {
            case Throttle.Accelerate:
                // Throttle rises at 8 per second, so 0 to 1 takes 0.125 s; braking from 1 to -1 at
                // 4 per second takes 0.5 s.
                Input_Acceleration = Ramp.StepToward(Input_Acceleration, 1f, 8f * h);
                b_CarAccelerate = true;
                break;
            case Throttle.Brake:
                Input_Acceleration = Ramp.StepToward(Input_Acceleration, -1f, 4f * h);
                // Braking sets this flag too: it means a pedal is in use, and SlowCarGrip acts
                // only when none is.
                b_CarAccelerate = true;
                break;
            default:
                Input_Acceleration = Ramp.StepToward(Input_Acceleration, 0f, 4f * h);
                b_CarAccelerate = false;
                break;
        }
    }

    void UpdateSteering(float h)
    {
        switch (SteeringCommand())
        {
            case Steering.Left: Turn(-1, h); break;
            case Steering.Right: Turn(1, h); break;
            case Steering.Release:
                btn_Rotation = Ramp.StepToward(btn_Rotation, 0f, 5f * h);
                ReachMaxRotation = Ramp.StepToward(ReachMaxRotation, 0f, 5f * h);
                // Cleared at once, before btn_Rotation is back at 0, so the opposite side can be
                // taken on the next step.
                turnDirection = 0;
                break;
        }
    }

    void Turn(int side, float h)
    {
        ReachMaxRotation = Ramp.StepToward(ReachMaxRotation, 1f, h * (CarRotationSpeed + offsetRotationForMobile));
        // The curve shapes how fast the wheel turns the longer it is held: at a value of 1, centre
        // to full lock takes 1/6 s. Without a curve the rate is 0 and the steering does not move.
        // The clamp below stops a negative curve value from reversing the ramp.
        float rate = 6f * h * (curveRotation?.Evaluate(ReachMaxRotation) ?? 0f);
        btn_Rotation = Ramp.StepToward(btn_Rotation, side, MathF.Max(0f, rate));
        turnDirection = side;
    }

    void Suspension(float h, float speed, Quaternion rotation)
    {
        // The slope ray starts at the body and the body does not move within a step, so one cast serves every wheel.
        float theta = float.NaN;
        // NaN marks the slope as not yet measured, so a car with no wheel on the ground casts no
        // slope ray.
        for (int i = 0; i < RayCastWheels.Length; i++)
        {
            var wheel = RayCastWheels[i];
            if (wheel is null) continue;
            var wt = wheel.Transform;
            Vector3 origin = wt.Position;
            Vector3 wheelUp = wt.Up;
            if (!Physics.Raycast(World, origin, -wheelUp, dis, myLayerMask, rb, out var hit))
            {
                WheelPivotInAir(i, h);
                continue;
            }

            float d = hit.Distance;
            // The old length must be saved before it is overwritten, since the damper works on the
            // difference. With restLength 0.5, a hit at 0.4 gives a compression of 0.1; if it was
            // 0.08 one step of 0.02 s earlier, the spring velocity is 1.
            previous_Length2[i] = current_Length2[i];
            current_Length2[i] = restLength - d;
            springVelocity2[i] = (current_Length2[i] - previous_Length2[i]) / h;
            springforce2[i] = springConstant * current_Length2[i];
            damperForce2[i] = damperConstant * springVelocity2[i];

            if (float.IsNaN(theta)) theta = SlopeAngle(rotation);
            // Runs once for each wheel that hits, so the shared slide weights move faster the more
            // wheels touch.
            StepAntiSlide(h, speed, theta);

            // Slide_01 weighs the wheel's own up axis and Slide_02 the world's. A parked car
            // shifts to the world axis, so its springs no longer push it down a slope.
            Vector3 push = (wheelUp * Slide_01 + Vector3.UnitY * Slide_02) * (springforce2[i] + damperForce2[i]);
            rb!.AddForceAtPosition(push, origin);

            // A wall still gives its spring push, but it blocks propulsion for this step and ends
            // the loop: this wheel is not counted and later ones are not cast.
            if (hit.Collider.SceneObject.CompareTag("Wall"))
            {
                StopAcceleration = true;
                break;
            }
            WheelPivotOnGround(i, d, hit.Point.Y, h);
            NumberOfWheelThatTouchGround++;
        }
    }

    /// <summary>90 plus the incline of the ground under the body, 0 on the flat or with nothing below.</summary>
    float SlopeAngle(Quaternion rotation)
    {
        Vector3 down = Vector3.Transform(-Vector3.UnitY, rotation);
        if (!Physics.Raycast(World, rb!.position, down, SlopeRayLength, myLayerMask, rb, out var ground)) return 0f;
        Vector3 n = ground.Normal;
        // World up flattened onto the ground plane points uphill. On a 30 degree incline it lies
        // 60 degrees from up and 120 from down, and 120 is returned. On level ground it shrinks to
        // nothing and cannot be normalised, hence the length check.
        Vector3 u = Vector3.UnitY - n * Vector3.Dot(n, Vector3.UnitY);
        float length = u.Length();
        if (length < 1e-6f) return 0f;
        return MathX.Angle(u / length, -Vector3.UnitY);
    }

    void StepAntiSlide(float h, float speed, float theta)
    {
        // The exact comparison works because UpdateThrottle ramps the input all the way to 0.
        bool coasting = Input_Acceleration == 0f;
        if (speed < 0.5f && coasting)
        {
            Slide_03 = Ramp.StepToward(Slide_03, 1f, h);
            float c = 0.1f * h * (curve_01?.Evaluate(Slide_03) ?? 0f);
            Slide_01 = Ramp.StepToward(Slide_01, 0f, c);
            Slide_02 = Ramp.StepToward(Slide_02, 1f, c);
        }
        else if (speed < 2f && coasting)
        {
            // Between 0.5 and 2 the weights follow the slope: a theta of 120 gives s = 1/3, so the
            // targets are 2/3 and 1/3. Resetting Slide_03 makes curve_01 start over in whichever
            // of the other two cases comes next.
            float s = (theta - 90f) / 90f;
            Slide_01 = Ramp.StepToward(Slide_01, 1f - s, 0.1f * h);
            Slide_02 = Ramp.StepToward(Slide_02, s, 0.1f * h);
            Slide_03 = 0f;
        }
        else
        {
            Slide_03 = Ramp.StepToward(Slide_03, 1f, h);
            float c = 0.1f * h * (curve_01?.Evaluate(Slide_03) ?? 0f);
            Slide_01 = Ramp.StepToward(Slide_01, 1f, c);
            Slide_02 = Ramp.StepToward(Slide_02, 0f, c);
        }
    }

    void Landing(Vector3 lv)
    {
        // A hidden car keeps the speed it vanished with; left to this check it would restart the redraw cooldown
        // every second, and the shared clock t would hold the respawn in its second phase for good.
        if (b_CarIsRespawning) return;
        // A landing means sinking faster than 0.2 along the body's own axis with at least three
        // wheels down and no draw in the last second.
        if (lv.Y >= -0.2f || NumberOfWheelThatTouchGround <= 2 || !b_allowRandomCarValue) return;
        if (!Physics.Raycast(World, rb!.position, -Vector3.UnitY, LandingRayLength, myLayerMask, rb, out _)) return;
        // Reuses the sequence object when it is idle; otherwise a new one takes its place.
        StartSequence("I_AllowRandomCarValue", SequenceSteps.Idle(_randomCarValue) ?? (_randomCarValue = new AllowRandomCarValue(this)));
    }

    void Drive(float h, Vector3 v, Vector3 lv, float speed, Quaternion toBody)
    {
        var body = rb!;
        Vector3 w = Vector3.Transform(-v, toBody);
        // Drag against the motion, weighted by axis: despite its name, CoeffZ scales the sideways
        // part and so acts as the tyre grip, while Coeff scales the forward part.
        body.AddRelativeForce(new Vector3(w.X * CoeffZ, w.Y, w.Z * Coeff) * BrakeForce);

        // Eases the force multiplier toward 0.25 in reverse and 1 forward, closing 8% of the gap
        // in a step of 0.02 s; the Min keeps a long step from overshooting. With no throttle it
        // holds its value.
        if (Input_Acceleration < 0f) tmpmulti += (0.25f - tmpmulti) * MathF.Min(1f, 4f * h);
        else if (Input_Acceleration > 0f) tmpmulti += (1f - tmpmulti) * MathF.Min(1f, 4f * h);

        Propulsion(h);

        body.AddTorque(-body.angularVelocity * BrakeForce * 0.01f);

        SkidAndGrip(h, lv.Z);
        FrontWheelSteeringDisplay(h);
        EngineSound(speed, h);
    }

    // Full lock builds up a skid (faster to the right than to the left); any other steering lets the grip come back.
    void SkidAndGrip(float h, float forwardSpeed)
    {
        bool fullLock = true;
        if (btn_Rotation == 1f) tmpAngle[0] = Ramp.StepToward(tmpAngle[0], 20f, 100f * h);
        else if (btn_Rotation == -1f) tmpAngle[0] = Ramp.StepToward(tmpAngle[0], -20f, 70f * h);
        else fullLock = false;

        if (!fullLock)
        {
            tmpAngle[0] = Ramp.StepToward(tmpAngle[0], 0f, 100f * h);
            CoeffZ = Ramp.StepToward(CoeffZ, refCoeffZ_Max, 10f * h);
            SkidSound(false, forwardSpeed);
        }
        else if (MathF.Abs(tmpAngle[0]) == 20f && MathF.Sign(tmpAngle[0]) == MathF.Sign(btn_Rotation))
        {
            CoeffZ = Ramp.StepToward(CoeffZ, refCoeffZ_Min, 40f * h);
            SkidSound(true, forwardSpeed);
        }
    }

    void Propulsion(float h)
    {
        if (!DriveCommand())
        {
            ReachMaxRotationAcc = 0f;
            return;
        }
        if (StopAcceleration) return;
        // Builds up before the countdown check, so a driver holding the throttle for half a second
        // before the start sets off at the end of the acceleration curve.
        ReachMaxRotationAcc = Ramp.StepToward(ReachMaxRotationAcc, 1f, 2f * h);
        if (raceIsFinished || b_CountdownActivate) return;
        // A one-time launch for CPU cars: every ramp that feeds the force jumps to its full value,
        // and clearing the flag keeps it from happening again.
        if (b_AutoAcceleration && b_MaxAccelerationAfterCountdown)
        {
            b_MaxAccelerationAfterCountdown = false;
            Input_Acceleration = 1f;
            tmpmulti = 1f;
            CoeffZ = refCoeffZ_Max;
            ReachMaxRotationAcc = 1f;
        }
        var body = rb!;
        float curve = curveAcceleration?.Evaluate(ReachMaxRotationAcc) ?? 0f;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, body.rotation);
        Vector3 at = t_ApplyForce?.Position ?? body.position;
        // Input_Acceleration gives the sign: in settled reverse with a curve value of 1 the force
        // is 0.25 * -1, a quarter of Force backwards.
        body.AddForceAtPosition(forward * (tmpmulti * Force * curve * Input_Acceleration), at);
    }

    float Direction(float h, Vector3 v, Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Braking counts as going backward even while the car still rolls forward; the direction
        // of travel decides only with no throttle.
        bool goingForward = Input_Acceleration > 0f || (Input_Acceleration == 0f && MathX.Angle(v, forward) < 90f);
        if (goingForward)
        {
            DirBackward_ = Ramp.StepToward(DirBackward_, 1f, 7f * h);
            return 1f;
        }
        // DirBackward_ flips the steering for reverse. It ramps through 0, so the yaw fades out
        // before it changes sign. The returned factor strengthens the turn in reverse: 1.48 at a
        // step of 0.02 s.
        DirBackward_ = Ramp.StepToward(DirBackward_, -1f, 3f * h);
        return 1f + 6f * MathF.Min(1f, 4f * h);
    }

    void CentreOfMass(float forwardSpeed, float h)
    {
        var body = rb!;
        if (MathF.Abs(forwardSpeed) < 0.4f)
        {
            SetCentreOfMass(new Vector3(com.X, com.Y, 0f));
            // Below 0.4 the steering effect fades out within a quarter of a second, so a standing
            // car does not turn on the spot.
            tmprotate = Ramp.StepToward(tmprotate, 0f, 4f * h);
        }
        else
        {
            SetCentreOfMass(com);
            tmprotate = Ramp.StepToward(tmprotate, 1f, 4f * h);
            SpinWheels(forwardSpeed, h);
        }
    }

    void SetCentreOfMass(Vector3 c)
    {
        if (rb!.centerOfMass != c) rb.centerOfMass = c;
    }

    void Yaw(float h, float k, float forwardSpeed, Quaternion rotation)
    {
        // A CPU car with no wheel on the ground turns at 70%.
        float g = NumberOfWheelThatTouchGround >= 1 || !b_AutoAcceleration ? 1f : 0.7f;
        Vector3 r = eulerAngleVelocity * (k * tmprotate * h * btn_Rotation * DirBackward_ * g);
        if (MathF.Abs(forwardSpeed) <= 0.1f || b_CountdownActivate || r == Vector3.Zero) return;
        // The move replaces the body's own turning for the step it takes, so it carries that turning along:
        // otherwise a steering car could never pitch over a crest or roll on a bank.
        var body = rb!;
        Vector3 w = body.angularVelocity;
        float spin = w.Length();
        Quaternion free = spin > 1e-6f ? Quaternion.CreateFromAxisAngle(w / spin, spin * h) * rotation : rotation;
        // The steering turn is the right-hand factor, so it acts about the car's own axes, and the
        // body's free spin is laid over it in world space. Normalising stops rounding errors from
        // building up.
        body.MoveRotation(Quaternion.Normalize(free * MathX.Euler(r)));
    }

    void SpeedCap()
    {
        var body = rb!;
        Vector3 v = body.velocity;
        float vmax = Vmax;
        float speed = v.Length();
        // Scaling keeps the direction: a speed of 50 under a limit of 40 is multiplied by 0.8. The
        // whole vector counts, so falling is capped too.
        if (speed > vmax) body.velocity = v * (vmax / speed);
    }

    void SlowCarGrip(float speed, float h)
    {
        // Runs after Drive because its 40 per second has to outpace the 10 per second at which
        // SkidAndGrip pulls CoeffZ back to its normal maximum.
        if (!b_CarAccelerate && speed < 0.5f) CoeffZ = Ramp.StepToward(CoeffZ, CoeffZWhenCarIsSlow, 40f * h);
    }

    void StuckTimer(float h)
    {
        if (b_Pause || raceIsFinished || b_CountdownActivate) return;
        // A human's car counts as stuck only when no wheel touches the ground, so it may park as
        // long as it likes; a CPU car is stuck whenever it stands still.
        bool stuck = rb!.velocity.Length() < 0.1f && (b_AutoAcceleration || NumberOfWheelThatTouchGround == 0);
        if (stuck && timerBeforeRespawn < StuckSeconds)
        {
            timerBeforeRespawn = Ramp.StepToward(timerBeforeRespawn, StuckSeconds, h);
            // The timer stays at its limit for this step and goes back to 0 on the next, when the
            // test above fails.
            if (timerBeforeRespawn == StuckSeconds) RespawnTheCar();
        }
        else timerBeforeRespawn = 0f;
    }

    // Started at most landings of a race: one object, made with the car and rewound each time, so a landing
    // allocates nothing.
    SequenceSteps _randomCarValue;

    /// <summary>
    /// Built in the constructor because a field initialiser cannot refer to the car itself.
    /// </summary>
    public CarController() => _randomCarValue = new AllowRandomCarValue(this);

    /// <summary>A landing draws the CPU driver's values again, then no other landing may for a second.</summary>
    sealed class AllowRandomCarValue(CarController car) : SequenceSteps
    {
        public override bool MoveNext()
        {
            if (Phase == 0)
            {
                car.b_allowRandomCarValue = false;
                if (car.carAI is not null && car.carAI.enabled) car.carAI.F_RandomCarValues();
                // The clock t belongs to the car and also times the respawn phases. It starts at 0
                // here and gains nothing during a pause, so the second is one of driving time.
                car.t = 0f;
            }
            else if (!car.b_Pause) car.t = Ramp.StepToward(car.t, 1f, car.World.Clock.FrameTime);
            if (car.t < 1f) return NextFrame(1);
            car.b_allowRandomCarValue = true;
            return false;
        }
    }
}
