using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The CPU driver of a car. Enabled on CPU cars, disabled on human ones; it presses the car's button flags
/// and sets its yaw rate. The driving rules are filled in with the CPU driver.
/// </summary>
public sealed class CarAI : Component
{
    public bool SeeInspector;
    public bool b_Pause;
    public SceneObject? Target;
    public CarController? carController;
    public int CarAIEulerRotation = 70;
    public string Obstacles = "Null";
    public bool b_DisableRotation;
    public bool CarMoveForward = true;
    public bool b_endBackward;
    public SceneObject? obj_pivotCheckCarCollisionRearRight;
    public SceneObject? obj_pivotCheckCarCollisionFrontRight;
    public bool allowRandomValues = true;
    public float offsetRandomEulerAngle;

    /// <summary>Horizontal angle between the car's heading and its aim point, 0 to 180 degrees.</summary>
    public float angle;

    public ResponseCurve? curveOvaidObstacle;

    public void Pause() => b_Pause = !b_Pause;

    /// <summary>One set of random draws of the aim, speed and yaw offsets.</summary>
    public void F_RandomCarValues()
    {
    }
}
