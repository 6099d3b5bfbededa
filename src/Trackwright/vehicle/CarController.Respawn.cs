using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

// Putting a car that left the road, turned over or got stuck back on the circuit.
public sealed partial class CarController
{
    const float PhaseLength = 1f;
    static readonly Vector3 SpotHalfExtents = new(0.1f, 1.0f, 1.5f);
    static readonly Vector3 AboveCheckpoint = new(0f, 0.5f, 0f);

    readonly List<SceneObject> _checkpoints = new();
    readonly List<Collider> _overlaps = new();

    /// <summary>Starts the respawn sequence unless one is already running.</summary>
    public void RespawnTheCar()
    {
        if (b_CarIsRespawning) return;
        b_CarIsRespawning = true;
        StopSequence("RepawnInitialization");
        StartSequence("RepawnInitialization");
    }

    /// <summary>The "Checkpoint" nearest to the car's route target (not to the car), the first one on ties.</summary>
    public SceneObject? FindClosestCheckpoint()
    {
        _checkpoints.Clear();
        World.FindAllWithTag("Checkpoint", _checkpoints);
        Vector3 reference = RouteTargetPosition();
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _checkpoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(_checkpoints[i].Transform.Position, reference);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = _checkpoints[i];
            }
        }
        _checkpoints.Clear();
        return best;
    }

    /// <summary>Hides the car and takes it out of the physics while it is carried to its checkpoint.</summary>
    public void DeactivateCar()
    {
        SetBodyKinematic(true);
        SetCarPartsActive(false);
    }

    public void ActivateCar() => StartSequence("I_ActivateCar");

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("RespawnZone")) RespawnTheCar();
    }

    // Without a route target (a scene with no circuit) the car's own position is the next best reference.
    Vector3 RouteTargetPosition() => carPathFollow?.target?.Position ?? Transform.Position;

    IEnumerator<Wait> RepawnInitialization()
    {
        if (b_AutoAcceleration && carAI is not null)
        {
            carAI.StopAllSequences();
            carAI.b_endBackward = false;
            carAI.CarMoveForward = true;
        }

        SceneObject? cloud = null;
        if (RespawnCloud is not null)
        {
            cloud = World.Instantiate(RespawnCloud);
            cloud.Transform.Position = Transform.Position;
        }

        t = 0f;
        DeactivateCar();
        Vector3 start = Transform.Position;
        var checkpoint = FindClosestCheckpoint();
        Vector3 destination = checkpoint is null ? start - AboveCheckpoint : checkpoint.Transform.Position;
        Quaternion destinationRotation = checkpoint is null ? Transform.Rotation : checkpoint.Transform.Rotation;

        while (t < PhaseLength)
        {
            yield return Wait.Frame;
            AdvanceRespawnClock();
        }
        t = 0f;

        while (t < PhaseLength)
        {
            yield return Wait.Frame;
            if (b_Pause) continue;
            t = Ramp.StepToward(t, PhaseLength, World.Clock.FrameTime);
            float a = 1f - MathF.Cos(t * MathF.PI / 2f);
            start += (destination + AboveCheckpoint - start) * a;
            Transform.Position = start;
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, destinationRotation, a));
        }

        if (cloud is not null) World.Destroy(cloud);
        ActivateCar();
        t = 0f;

        if (!b_AutoAcceleration)
        {
            while (t < PhaseLength)
            {
                yield return Wait.Frame;
                AdvanceRespawnClock();
            }
        }
        b_CarIsRespawning = false;
    }

    IEnumerator<Wait> I_ActivateCar()
    {
        while (SpotIsTaken()) yield return Wait.Frame;
        SetBodyKinematic(false);
        // The body would take up the speed it had when it vanished; a car put back on the road starts at rest.
        if (rb is not null)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        SetCarPartsActive(true);
    }

    void AdvanceRespawnClock()
    {
        if (!b_Pause) t = Ramp.StepToward(t, PhaseLength, World.Clock.FrameTime);
    }

    bool SpotIsTaken()
    {
        if (b_Pause) return true;
        Physics.OverlapBox(World, Transform.Position, SpotHalfExtents, Transform.Rotation, _overlaps, Physics.AllLayers);
        int others = 0;
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var car = CarObjectOf(_overlaps[i]);
            if (car != SceneObject && car.CompareTag("Car")) others++;
        }
        _overlaps.Clear();
        return others > 0;
    }

    /// <summary>The object a collider stands for: its body's object, so a car's child colliders count as the car.</summary>
    static SceneObject CarObjectOf(Collider collider) => collider.attachedRigidbody?.SceneObject ?? collider.SceneObject;

    void SetCarPartsActive(bool active)
    {
        for (int i = 0; i < RayCastWheels.Length; i++) RayCastWheels[i]?.SetActive(active);
        // The wheels hang outside the body group; left out, they would float along to the checkpoint on their own.
        for (int i = 0; i < Wheel_X_Rotate.Length; i++) Wheel_X_Rotate[i]?.SetActive(active);
        Capsule_Rear?.SetActive(active);
        Capsule_Front?.SetActive(active);
        BodyCollider?.SetActive(active);
        if (ColliderCarOnBack is not null) ColliderCarOnBack.enabled = active;
        Grp_BodyPlusBlobShadow?.SetActive(active);
    }
}
