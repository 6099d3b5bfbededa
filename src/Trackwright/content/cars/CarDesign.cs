using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>What makes one car of the catalogue: its look, its size and its tuning.</summary>
public sealed record CarDesign
{
    public required string Name { get; init; }

    // Look
    public Vector4 BodyColor { get; init; } = new(0.8f, 0.1f, 0.1f, 1f);
    public Vector4 CabinColor { get; init; } = new(0.15f, 0.2f, 0.3f, 1f);
    public Vector4 AccentColor { get; init; } = new(1f, 1f, 1f, 1f);
    public Vector4 WheelColor { get; init; } = new(0.08f, 0.08f, 0.08f, 1f);

    // Size (world units): a car is about 0.3 to 0.4 long
    public float Length { get; init; } = 0.36f;
    public float Width { get; init; } = 0.2f;
    public float BodyHeight { get; init; } = 0.08f;
    public float CabinHeight { get; init; } = 0.06f;
    public float CabinLength { get; init; } = 0.17f;
    public float CabinShiftZ { get; init; } = -0.02f;
    public float WheelRadius { get; init; } = 0.045f;
    public float WheelWidth { get; init; } = 0.035f;
    public float WheelBase { get; init; } = 0.24f;
    public float Track { get; init; } = 0.17f;
    public bool Spoiler { get; init; }

    // Tuning
    public float Mass { get; init; } = 4f;
    public float MaxSpeed { get; init; } = 3f;
    public float Force { get; init; } = 34f;
    public float BrakeForce { get; init; } = 35f;

    /// <summary>Rolling drag; strong enough that a parked car on a gentle slope drops below the creep speed.</summary>
    public float Coeff { get; init; } = 0.3f;
    public float SpringConstant { get; init; } = 135f;
    public float DamperConstant { get; init; } = 10f;
    public float RestLength { get; init; } = 0.2f;
    public float GripMin { get; init; } = 0.5f;
    public float GripMax { get; init; } = 1.5f;
    public float YawRate { get; init; } = 150f;
    public float CarRotationSpeed { get; init; } = 1.5f;
    public float BodyRoll { get; init; } = 5f;

    /// <summary>Height of the centre of mass above the bottom of the body, as a fraction of the body's height.</summary>
    public float CentreOfMassLift { get; init; } = 0.5f;

    public ResponseCurve AccelerationCurve { get; init; } = ResponseCurve.Smooth((0f, 0.2f), (0.5f, 0.6f), (1f, 1f));
    public ResponseCurve RotationCurve { get; init; } = ResponseCurve.Smooth((0f, 0.6f), (1f, 1.2f));
    public ResponseCurve AntiSlideCurve { get; init; } = ResponseCurve.Smooth((0f, 0.5f), (1f, 1f));
}
