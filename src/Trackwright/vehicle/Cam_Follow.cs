using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Chase camera: trails its car from behind and above, swings with its heading and looks at it.</summary>
public sealed class Cam_Follow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping;
    public float heightDamping;
    public bool b_Pause;
    public bool b_Find_Target_Automatically;

    readonly List<SceneObject> _cars = new();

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
        if (b_Pause || target is null) return;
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
    }
}
