using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The CPU driver of a car. Enabled on CPU cars, disabled on human ones. It never pushes the car itself: each
/// physics step it holds or releases the car's four button flags and sets how fast the car may yaw, and the car's
/// own physics step turns that into motion exactly as for a human on the touch buttons.
/// </summary>
public sealed partial class CarAI : Component
{
    public bool SeeInspector;

    /// <summary>Layers the five obstacle rays hit: other cars only, since the walls line every bend.</summary>
    public int myLayerMask = Physics.LayerBit(CarLayers.Car);

    public bool b_Pause;

    /// <summary>The aim point "P" + player number + "_Target_Part2"; its local x is a sideways offset.</summary>
    public SceneObject? Target;

    public CarController? carController;

    /// <summary>Base yaw rate, degrees per second.</summary>
    public int CarAIEulerRotation = 70;

    /// <summary>"Null", or the side ("Left" or "Right") on which the obstacle rays saw something this step.</summary>
    public string Obstacles = NoObstacle;

    /// <summary>0 right after an obstacle, back to 1 over two seconds.</summary>
    public float smoothAvoid;

    public bool b_DisableRotation;
    public bool CarMoveForward = true;
    public bool b_endBackward;
    public float carWaitBeforeBackwardDuration = 2.0f;
    public float carBackwardDuration = 1.0f;
    public int HowManyTimeCarCantMove;
    public SceneObject? obj_pivotCheckCarCollisionRearRight;
    public SceneObject? obj_pivotCheckCarCollisionFrontRight;
    public bool IsTouchingCar_OnHisRight;
    public float WaitBeforeTakingDecision;
    public SceneObject? SecondCarOnRight;

    /// <summary>This car takes part in the random draws and the side-contact target shifts.</summary>
    public bool allowRandomValues = true;

    public int successRate_BestTargetPos = 100;
    public float TargetPosMin = -0.15f;
    public float TargetPosMax = 0.15f;
    public int successRate_BestOffsetSpeed = 100;
    public float offsetSpeedMin = -0.15f;
    float offsetSpeedMax;
    public int successRate_BestOffsetRandomEulerAngle = 100;
    public float offsetRandomEulerAngleMin = -10f;
    float offsetRandomEulerAngleMax;

    /// <summary>Random addition to <see cref="CarAIEulerRotation"/>.</summary>
    public float offsetRandomEulerAngle;

    /// <summary>Horizontal angle between the car's heading and its aim point, 0 to 180 degrees.</summary>
    public float angle;

    /// <summary>Coasting without power after bumping into a human car.</summary>
    public bool b_contactWithOtherCar;

    float impact;
    DifficultyManager? difficultyManager;

    public float ObstacleDistance;
    float raycastLength = 6.0f;

    /// <summary>Avoidance strength over 1 - distance / ray length (0 far, 1 touching).</summary>
    public ResponseCurve? curveOvaidObstacle = AvoidanceCurve;

    /// <summary>Angle of the last head-on obstacle surface, 0 to 180 degrees.</summary>
    public float angleObstacle;

    public const string NoObstacle = "Null";
    public const string ObstacleLeft = "Left";
    public const string ObstacleRight = "Right";

    /// <summary>
    /// A firm swerve even at the rays' full reach, and a hard one up close. Gentler curves were tried on every
    /// track: they leave a car sitting behind the one ahead until the two touch, and the pack then piles into
    /// the first slow car, human or not.
    /// </summary>
    public static readonly ResponseCurve AvoidanceCurve = ResponseCurve.Polyline((0f, 0.1f), (0.6f, 0.4f), (1f, 1f));

    /// <summary>The table this car's values came from, when the race has one.</summary>
    public DifficultyManager? DifficultyTable => difficultyManager;

    /// <summary>How long the current coast after a bump lasts (the bump's speed until its coast begins).</summary>
    public float CoastTime => impact;

    protected override void OnFirstEnabled()
    {
        carController = GetComponent<CarController>();
        int player = carController?.playerNumber ?? 0;
        Target = World.Find("P" + player + "_Target_Part2");
        initRandomValue();
    }

    public void Pause() => b_Pause = !b_Pause;
}
