using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

// The car's look and sound follow its physics; nothing here feeds back into it.
public sealed partial class CarController
{
    const float SkidAudibleSpeed = 0.4f;

    /// <summary>Unmutes the engine outside the menu's preview and sets how positional each source is.</summary>
    public void InitCarAudioSource()
    {
        if (World.FindWithTag("CameraMainMenu") is null && audio_ is not null) audio_.mute = false;
        if (b_AutoAcceleration)
        {
            SetSpatialBlend(audio_, 1f);
            SetSpatialBlend(objSkid_Sound, 1f);
            SetSpatialBlend(obj_CarImpact_Sound, 1f);
        }
        else
        {
            SetSpatialBlend(audio_, 0.25f);
            SetSpatialBlend(objSkid_Sound, 0f);
            SetSpatialBlend(obj_CarImpact_Sound, 0.5f);
        }
    }

    static void SetSpatialBlend(AudioSource? source, float blend)
    {
        if (source is not null) source.spatialBlend = blend;
    }

    protected override void OnContact(Contact contact) =>
        PlayImpact(CarObjectOf(contact.Other), contact.RelativeVelocity.Length());

    /// <summary>A knock from another car always sounds, loudest from 5 on; a hard knock on anything else is silent.</summary>
    internal void PlayImpact(SceneObject other, float relativeSpeed)
    {
        if (obj_CarImpact_Sound is null) return;
        float r = relativeSpeed;
        float volume;
        if (other.CompareTag("Car")) volume = r < 5f ? impactVolumeMax * r * 0.2f : impactVolumeMax;
        else if (r >= 5f) return;
        else volume = impactVolumeMax * r * 0.1f;
        obj_CarImpact_Sound.volume = volume;
        if (!obj_CarImpact_Sound.isPlaying) obj_CarImpact_Sound.Play();
    }

    void CaptureWheelRestHeights()
    {
        Wheel_X_RefLocalPosition.Clear();
        for (int i = 0; i < Wheel_X_Rotate.Length; i++)
            Wheel_X_RefLocalPosition.Add(Wheel_X_Rotate[i]?.Transform.LocalPosition.Y ?? 0f);
    }

    void PauseSounds(bool pause)
    {
        PauseSource(audio_, pause);
        PauseSource(objSkid_Sound, pause);
        PauseSource(obj_CarImpact_Sound, pause);
    }

    static void PauseSource(AudioSource? source, bool pause)
    {
        if (source is null) return;
        if (pause) source.Pause();
        else source.UnPause();
    }

    void RollBody(float h, float speed)
    {
        bool cpu = b_AutoAcceleration;
        bool turning = speed > 0.2f && (!cpu || (carAI is not null && MathF.Abs(carAI.angle) > 10f));
        float roll = cpu ? BodyRotationValue + 2f : BodyRotationValue;
        float target = 0f;
        if (turning && turnDirection == 1) target = -roll;
        else if (turning && turnDirection == -1) target = roll;
        tmpFakeBodyRotation = Ramp.StepToward(tmpFakeBodyRotation, target, (cpu ? 10f : 100f) * h);
        if (Grp_BodyPlusBlobShadow is null) return;
        var body = Grp_BodyPlusBlobShadow.Transform;
        var e = body.LocalEulerAngles;
        body.LocalEulerAngles = new Vector3(e.X, e.Y, tmpFakeBodyRotation);
    }

    void WheelPivotInAir(int i, float h)
    {
        var pivot = i < Wheel_X_Rotate.Length ? Wheel_X_Rotate[i] : null;
        if (pivot is null || i >= Wheel_X_RefLocalPosition.Count) return;
        float y = pivot.Transform.LocalPosition.Y;
        pivot.Transform.LocalPosition = new Vector3(0f, Ramp.StepToward(y, Wheel_X_RefLocalPosition[i], h), 0f);
    }

    void WheelPivotOnGround(int i, float distance, float groundHeight, float h)
    {
        var pivot = i < Wheel_X_Rotate.Length ? Wheel_X_Rotate[i] : null;
        if (pivot is null || i >= Wheel_X_RefLocalPosition.Count) return;
        var tr = pivot.Transform;
        if (distance <= 0.1f)
        {
            tr.LocalPosition = Vector3.Zero;
            return;
        }
        var world = tr.Position;
        float offset = i < 2 ? offsetWheelFront : offsetWheelRear;
        tr.Position = new Vector3(world.X, groundHeight - 0.03f + offset, world.Z);
        float y = tr.LocalPosition.Y;
        tr.LocalPosition = new Vector3(0f, y, 0f);
        if (y > 0f) tr.LocalPosition = Vector3.Zero;
        y = tr.LocalPosition.Y;
        if (y <= Wheel_X_RefLocalPosition[i])
            tr.LocalPosition = new Vector3(0f, Ramp.StepToward(y, Wheel_X_RefLocalPosition[i], h), 0f);
    }

    void AirborneSound(float h)
    {
        if (audio_ is not null) audio_.pitch = Ramp.StepToward(audio_.pitch, 0.5f, h);
        if (Once && objSkid_Sound is not null)
        {
            objSkid_Sound.mute = true;
            Once = false;
        }
    }

    void SkidSound(bool skidding, float forwardSpeed)
    {
        if (b_AutoAcceleration || objSkid_Sound is null) return;
        bool fast = MathF.Abs(forwardSpeed) > SkidAudibleSpeed;
        if (skidding)
        {
            if (!Once && fast) { objSkid_Sound.mute = false; Once = true; }
            else if (Once && !fast) { objSkid_Sound.mute = true; Once = false; }
        }
        else if (Once && fast)
        {
            objSkid_Sound.mute = true;
            Once = false;
        }
    }

    void FrontWheelSteeringDisplay(float h)
    {
        float target = btn_Rotation > 0f ? 20f : btn_Rotation < 0f ? -20f : 0f;
        tmpAngle[1] = Ramp.StepToward(tmpAngle[1], target, 100f * h);
        var shown = new Vector3(0f, tmpAngle[1], 0f);
        if (Wheel_X_Rotate.Length > 0 && Wheel_X_Rotate[0] is { } fr) fr.Transform.LocalEulerAngles = shown;
        if (Wheel_X_Rotate.Length > 1 && Wheel_X_Rotate[1] is { } fl) fl.Transform.LocalEulerAngles = shown;
    }

    void EngineSound(float speed, float h)
    {
        Speed = speed;
        float vmax = Vmax;
        float target;
        if (b_CountdownActivate)
            target = Input_Acceleration >= 0f ? Input_Acceleration * MaxAudioPitch * MaxSpeed / vmax + 0.5f : 0.5f;
        else
            target = Speed * MaxAudioPitch / vmax + 0.5f;
        if (audio_ is not null) audio_.pitch = Ramp.StepToward(audio_.pitch, target, h);
    }

    void SpinWheels(float forwardSpeed, float h)
    {
        float angle = 1000f * forwardSpeed * h;
        for (int i = 0; i < Wheel_Z_Rotate.Length && i < 4; i++)
        {
            if (Wheel_Z_Rotate[i] is not { } wheel) continue;
            wheel.Transform.Rotate(new Vector3((i & 1) == 0 ? angle : -angle, 0f, 0f));
        }
    }
}
