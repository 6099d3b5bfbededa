using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

// The driving step: obstacle rays, right-flank contact, steering, throttle and the stuck check, every physics step.
public sealed partial class CarAI
{
    const float SlowForwardSpeed = 0.2f;
    const float DeadAngle = 2f;
    const float AngleForFullRate = 15f;
    const float ReversingFactor = 2f;
    const float AvoidanceScale = 9f;
    const float SmoothAvoidRate = 0.5f;
    const float FlankRayLength = 0.45f;
    const float FlankRaySlant = 0.2f;
    const float DiagonalSlant = 0.4f;
    const float SideRayShare = 0.5f;
    const float PullOverOffset = 0.6f;
    const float DiagonalRayShare = 0.7f;

    bool _pulledOver;

    // Enough to step through every collider of this car that a ray can start behind.
    const int MaxOwnHits = 6;
    const float PastOwnHit = 1e-3f;

    protected override void OnPhysicsStep()
    {
        var car = carController;
        if (car is null) return;
        if (car.b_CarIsRespawning || car.b_CountdownActivate)
        {
            if (car.b_btn_Acce || car.b_btn_Break)
            {
                car.b_btn_Acce = false;
                car.b_btn_Break = false;
            }
            if (car.b_CarIsRespawning) ForgetCutShortSequences(car);
            return;
        }

        if (car.raceIsFinished && !_pulledOver) PullOver();
        ObstacleRays(car);
        RightFlankContact();
        Steering(car);
        Throttle(car);
        StuckCheck(car);
    }

    /// <summary>
    /// A finished car rolls on without power and stops a couple of units past the line, right on the first
    /// checkpoint: it steers to the side first, so the cars still racing neither pile into it nor wait at that
    /// checkpoint for a free spot after a respawn.
    /// </summary>
    void PullOver()
    {
        _pulledOver = true;
        allowRandomValues = false;
        SetTargetOffset(PullOverOffset);
    }

    void ObstacleRays(CarController car)
    {
        Obstacles = NoObstacle;
        var front = car.frontCapsuleCollider;
        if (front is null || car.RayCastWheels.Length < 2) return;
        var ft = front.Transform;
        Vector3 origin = ft.Position, f = ft.Forward, r = ft.Right;
        Vector3 frontRight = car.RayCastWheels[0].Transform.Position;
        Vector3 frontLeft = car.RayCastWheels[1].Transform.Position;

        if (Cast(origin, f, raycastLength, myLayerMask, out var hit))
        {
            angleObstacle = HorizontalAngle(hit.Normal, f);
            // Whatever the surface's angle, a head-on obstacle is passed on the left.
            Seen(ObstacleRight, hit.Distance);
        }
        else if (Cast(frontLeft, f, raycastLength * SideRayShare, myLayerMask, out hit)) Seen(ObstacleLeft, hit.Distance);
        else if (Cast(frontRight, f, raycastLength * SideRayShare, myLayerMask, out hit)) Seen(ObstacleRight, hit.Distance);

        // The diagonals always run and the last hit decides.
        if (Cast(frontRight, f + DiagonalSlant * r, raycastLength * DiagonalRayShare, myLayerMask, out hit)) Seen(ObstacleRight, hit.Distance);
        if (Cast(frontLeft, f - DiagonalSlant * r, raycastLength * DiagonalRayShare, myLayerMask, out hit)) Seen(ObstacleLeft, hit.Distance);
    }

    void Seen(string side, float distance)
    {
        Obstacles = side;
        ObstacleDistance = distance;
    }

    void RightFlankContact()
    {
        var front = obj_pivotCheckCarCollisionFrontRight;
        var rear = obj_pivotCheckCarCollisionRearRight;
        IsTouchingCar_OnHisRight = false;
        if (front is null || rear is null) return;

        var p = front.Transform;
        if (!Cast(p.Position, -p.Forward + FlankRaySlant * p.Right, FlankRayLength, Physics.DefaultRaycastLayers, out var first)
            || !CarObjectOf(first.Collider).CompareTag("Car")) return;
        var q = rear.Transform;
        if (!Cast(q.Position, q.Forward + FlankRaySlant * q.Right, FlankRayLength, Physics.DefaultRaycastLayers, out var second)) return;
        var other = CarObjectOf(second.Collider);
        if (!other.CompareTag("Car")) return;

        IsTouchingCar_OnHisRight = true;
        if (WaitBeforeTakingDecision == 0f && !_yielding)
        {
            SecondCarOnRight = other;
            StartYield();
        }
    }

    void Steering(CarController car)
    {
        var target = Target;
        if (target is null) return;
        var own = Transform;
        Vector3 forward = own.Forward;
        Vector3 origin = car.frontCapsuleCollider?.Transform.Position ?? own.Position;
        Vector3 d = target.Transform.Position - origin;
        angle = HorizontalAngle(d, forward);
        float side = MathF.Sign(Vector3.Dot(Vector3.Cross(forward, d), own.Up));
        if (b_contactWithOtherCar) return;

        float k;
        if (b_DisableRotation)
        {
            Hold(car, right: Obstacles == ObstacleRight);
            k = ReversingFactor;
        }
        else if (Obstacles == NoObstacle)
        {
            bool wide = MathF.Abs(angle) > DeadAngle;
            car.b_btn_Right = side > 0f && wide;
            car.b_btn_Left = side < 0f && wide;
            k = angle / AngleForFullRate;
        }
        else
        {
            Hold(car, right: Obstacles == ObstacleLeft);
            k = 0f;
        }

        float e = CarAIEulerRotation + offsetRandomEulerAngle;
        if (Obstacles == NoObstacle)
        {
            smoothAvoid = Ramp.StepToward(smoothAvoid, 1f, SmoothAvoidRate * World.Clock.FrameTime);
            car.eulerAngleVelocity.Y = smoothAvoid * k * e;
        }
        else
        {
            smoothAvoid = 0f;
            float strength = curveOvaidObstacle?.Evaluate(1f - ObstacleDistance / raycastLength) ?? 0f;
            car.eulerAngleVelocity.Y = e * AvoidanceScale * strength;
        }
    }

    static void Hold(CarController car, bool right)
    {
        car.b_btn_Right = right;
        car.b_btn_Left = !right;
    }

    void Throttle(CarController car)
    {
        if (b_Pause || b_contactWithOtherCar) return;
        car.b_btn_Acce = CarMoveForward;
        car.b_btn_Break = !CarMoveForward;
        b_DisableRotation = !CarMoveForward;
    }

    void StuckCheck(CarController car)
    {
        if (b_Pause || car.raceIsFinished) return;
        if (car._localVelovity() < SlowForwardSpeed && !b_endBackward && !car.b_CarIsRespawning)
            StartBackOut();
    }

    /// <summary>
    /// A ray that passes through this car's own colliders, so a ray starting on the car never sees itself. The
    /// physics skips the car's body outright; stepping on past a hit still covers a collider of the car that
    /// belongs to no body.
    /// </summary>
    bool Cast(Vector3 origin, Vector3 direction, float length, int mask, out RaycastHit hit)
    {
        float norm = direction.Length();
        if (norm < 1e-6f)
        {
            hit = default;
            return false;
        }
        Vector3 dir = direction / norm;
        float travelled = 0f;
        for (int i = 0; i < MaxOwnHits; i++)
        {
            if (!Physics.Raycast(World, origin, dir, length - travelled, mask, carController?.rb, out hit)) return false;
            if (CarObjectOf(hit.Collider) != SceneObject)
            {
                if (travelled > 0f) hit = hit with { Distance = hit.Distance + travelled };
                return true;
            }
            float step = hit.Distance + PastOwnHit;
            origin += dir * step;
            travelled += step;
            if (travelled >= length) break;
        }
        hit = default;
        return false;
    }

    /// <summary>The object a collider stands for: its body's object, so a car's child colliders count as the car.</summary>
    static SceneObject CarObjectOf(Collider collider) => collider.attachedRigidbody?.SceneObject ?? collider.SceneObject;

    /// <summary>Angle between the horizontal (x, z) parts of two directions, 0 to 180 degrees.</summary>
    static float HorizontalAngle(Vector3 a, Vector3 b)
    {
        var ha = new Vector2(a.X, a.Z);
        var hb = new Vector2(b.X, b.Z);
        float la = ha.Length(), lb = hb.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(ha, hb) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
