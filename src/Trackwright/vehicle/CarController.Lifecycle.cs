/*
 * Sets a car up and holds or releases its body. OnCreate takes the countdown flag from the game
 * manager, and OnFirstEnabled caches the body and CPU driver that the other methods use. The body
 * helpers accept a missing Rigidbody, giving zero velocity and ignoring writes.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

public sealed partial class CarController
{
    protected override void OnCreate()
    {
        CaptureWheelRestHeights();
        gameManager = World.Find("Game_Manager")?.GetComponent<Game_Manager>();
        if (gameManager is not null) b_CountdownActivate = gameManager.b_UseCountdown;
    }

    protected override void OnFirstEnabled()
    {
        if (b_InitInputWhenGameStart) UpdateCarInputs();
        rb = GetComponent<Rigidbody>();
        carAI = GetComponent<CarAI>();
        // An enabled CPU driver switches the command methods over to the button flags.
        if (carAI is not null && carAI.enabled) b_AutoAcceleration = true;
        InitCarAudioSource();
    }

    /// <summary>Freezes the car where it is, or lets it go on with the speed it had.</summary>
    public void Pause()
    {
        if (!b_Pause)
        {
            // Velocity is read before the body turns kinematic and written back only after it is
            // dynamic again.
            tmpVelocity = BodyVelocity();
            SetBodyKinematic(true);
            PauseSounds(true);
            b_Pause = true;
        }
        else
        {
            b_Pause = false;
            PauseSounds(false);
            // A car being carried to its checkpoint must stay kinematic; I_ActivateCar frees it
            // there at zero speed, so tmpVelocity is not restored.
            if (!b_CarIsRespawning)
            {
                SetBodyKinematic(false);
                SetBodyVelocity(tmpVelocity);
            }
        }
    }

    /// <summary>The car's speed along its own forward axis.</summary>
    public float _localVelovity() => Vector3.Transform(BodyVelocity(), Quaternion.Inverse(Transform.Rotation)).Z;

    Vector3 BodyVelocity() => rb?.velocity ?? Vector3.Zero;

    void SetBodyVelocity(Vector3 v)
    {
        if (rb is not null) rb.velocity = v;
    }

    void SetBodyKinematic(bool kinematic)
    {
        if (rb is not null) rb.isKinematic = kinematic;
    }
}
