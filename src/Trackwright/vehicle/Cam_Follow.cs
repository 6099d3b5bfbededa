using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Chase camera: trails its car from behind and above, swings with its heading and looks at it.</summary>
public sealed class Cam_Follow : Component, IInterpolatedPose
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping;
    public float heightDamping;
    public bool b_Pause;
    public bool b_Find_Target_Automatically;

    readonly List<SceneObject> _cars = new();
    Vector3 _previousPosition, _stepPosition;
    Quaternion _previousRotation = Quaternion.Identity, _stepRotation = Quaternion.Identity;
    bool _hasSteps;

    /// <summary>Follows the car's camera target; on a split screen this camera takes the left half.</summary>
    public void InitCamera(CarController car, bool b_Splitscreen)
    {
        target = car.camTarget?.Transform;
        if (b_Splitscreen && GetComponent<Camera>() is { } camera) camera.rect = new ViewportRect(0f, 0f, 0.5f, 1f);
    }

    public void Pause() => b_Pause = !b_Pause;

    protected override void OnFirstEnabled()
    {
        if (!b_Find_Target_Automatically) return;
        _cars.Clear();
        World.FindAllWithTag("Car", _cars);
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i].GetComponent<CarController>();
            if (car is not null) target = car.camTarget?.Transform;
        }
        _cars.Clear();
    }

    protected override void OnPhysicsStep()
    {
        if (b_Pause || target is null)
        {
            RememberStep();
            return;
        }
        float h = World.Clock.FrameTime;
        Vector3 targetPosition = target.Position;

        float wantedHeading = target.EulerAngles.Y;
        float wantedHeight = targetPosition.Y + height;
        float heading = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        heading = MathX.LerpAngle(heading, wantedHeading, rotationDamping * h);
        currentHeight += (wantedHeight - currentHeight) * MathF.Min(1f, heightDamping * h);

        Vector3 back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathX.Deg2Rad));
        Vector3 position = targetPosition - back * distance;
        Transform.Position = new Vector3(position.X, currentHeight, position.Z);
        Transform.LookAt(targetPosition);
        RememberStep();
    }

    void RememberStep()
    {
        _previousPosition = _hasSteps ? _stepPosition : Transform.Position;
        _previousRotation = _hasSteps ? _stepRotation : Transform.Rotation;
        _stepPosition = Transform.Position;
        _stepRotation = Transform.Rotation;
        _hasSteps = true;
    }

    /// <summary>
    /// The camera moves in physics steps like the car it follows; drawn between its last two steps it stays in
    /// step with the car's drawn pose instead of juddering at display rates above 50 Hz.
    /// </summary>
    bool IInterpolatedPose.TryGetRenderPose(float blend, out Vector3 position, out Quaternion rotation)
    {
        bool movedByHand = Vector3.DistanceSquared(Transform.Position, _stepPosition) > 1e-10f;
        if (!_hasSteps || movedByHand)
        {
            position = default;
            rotation = default;
            return false;
        }
        position = Vector3.Lerp(_previousPosition, _stepPosition, blend);
        rotation = Quaternion.Slerp(_previousRotation, _stepRotation, blend);
        return true;
    }
}
