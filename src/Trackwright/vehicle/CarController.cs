using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Makes one car move, human or CPU: ray-cast suspension, throttle and steering ramps, grip, yaw, speed cap,
/// respawn and the car's sound and animation. The car templates fill the "scene" fields.
/// </summary>
public sealed partial class CarController : Component
{
    // ------------------------------------------------------------ bindings and identity

    public bool SeeInspector;

    /// <summary>Layers the wheel and ground rays hit.</summary>
    public int myLayerMask = CarLayers.WheelRayMask;

    public ResponseCurve? curveRotation;
    public ResponseCurve? curveAcceleration;
    public bool b_Pause;

    /// <summary>1 to 4; slot k of the race holds player number k + 1.</summary>
    public int playerNumber;

    public string Input_Left = "Left";
    public string Input_Right = "Right";
    public string Input_Accelerator = "Vertical";
    public string Input_Break = "";
    public string Respawn = "";
    public KeyCode key_Left = KeyCode.LeftArrow;
    public KeyCode key_Right = KeyCode.RightArrow;
    public KeyCode key_Up = KeyCode.UpArrow;
    public KeyCode key_Down = KeyCode.DownArrow;
    public KeyCode key_Respawn = KeyCode.H;
    public bool b_InitInputWhenGameStart = true;

    // ------------------------------------------------------------ tuning

    public float MaxSpeed = 3.0f;
    public float offsetSpeedDifficultyManager;
    public float offsetSpeedForMobile;
    public float CarRotationSpeed = 1.5f;
    public float offsetRotationForMobile;
    public float randomSpeedOffset;
    public float springConstant;
    public float damperConstant;
    public float restLength;
    public float dis = 0.2f;
    public Vector3 eulerAngleVelocity;
    public float Force = 120.0f;
    public float BrakeForce = 35.0f;
    public Transform? t_ApplyForce;
    public float Coeff = 0.15f;
    public float refCoeffZ_Min = 0.5f;
    public float refCoeffZ_Max = 1.5f;
    public float CoeffZWhenCarIsSlow = 10.0f;
    public float CoeffZ = 1.5f;
    public Vector3 com;
    public ResponseCurve? curve_01;
    public float SpringHeight = 0.11f;
    public float LenghtWheelsDistance = 0.127f;
    public float RearWheelsDistance = 0.07f;
    public float FrontWheelsDistance = 0.07f;

    // ------------------------------------------------------------ wheels and suspension (front right, front left, rear right, rear left)

    public Rigidbody? rb;
    public SceneObject[] RayCastWheels = Array.Empty<SceneObject>();
    public float[] springforce2 = new float[4];
    public float[] damperForce2 = new float[4];
    public float[] previous_Length2 = new float[4];
    public float[] current_Length2 = new float[4];
    public float[] springVelocity2 = new float[4];
    public int NumberOfWheelThatTouchGround;
    public SceneObject? frontCapsuleCollider;
    public SceneObject? rearCapsuleCollider;
    public float Slide_01 = 1.0f;
    public float Slide_02;
    public float Slide_03;
    public bool StopAcceleration;

    // ------------------------------------------------------------ driver state

    public float Input_Acceleration;
    public bool b_CarAccelerate;
    public float ReachMaxRotationAcc;
    public float tmpmulti;
    public bool b_btn_Acce;
    public bool b_btn_Break;
    public float btn_Rotation;
    public float ReachMaxRotation;
    public int turnDirection;
    public bool b_btn_Left;
    public bool b_btn_Right;

    /// <summary>Entry 0: skid ramp (-20 to 20); entry 1: shown front-wheel angle.</summary>
    public float[] tmpAngle = new float[4];

    public float tmprotate;
    public float DirBackward_ = 1.0f;
    public bool b_RespawnMobile;
    public float timerBeforeRespawn;
    public bool b_CarIsRespawning;
    public bool b_AutoAcceleration;
    public CarAI? carAI;
    public bool b_allowRandomCarValue = true;
    public bool raceIsFinished;
    public Game_Manager? gameManager;
    public bool b_CountdownActivate;
    public bool b_MaxAccelerationAfterCountdown = true;
    public Vector3 tmpVelocity;
    public CarPathFollow? carPathFollow;
    public Transform? pivotCarSelection;
    public float pivotOffsetZ;
    public SceneObject? camTarget;

    // ------------------------------------------------------------ respawn

    /// <summary>Clock of the respawn phases; the landing cooldown of the CPU random values shares it.</summary>
    public float t;

    public Template? RespawnCloud;
    public SceneObject? Capsule_Rear;
    public SceneObject? Capsule_Front;
    public SceneObject? BodyCollider;
    public Collider? ColliderCarOnBack;

    // ------------------------------------------------------------ sound and animation

    public SceneObject? Grp_BodyPlusBlobShadow;
    public float BodyRotationValue = 5.0f;
    public float tmpFakeBodyRotation;
    public SceneObject?[] Wheel_X_Rotate = new SceneObject?[4];
    public List<float> Wheel_X_RefLocalPosition = new();
    public SceneObject?[] Wheel_Z_Rotate = new SceneObject?[4];
    public float offsetWheelFront = 1.0f;
    public float offsetWheelRear = 1.0f;
    public float PicWheelSize = 0.19f;
    public float WheelSizeRear;
    public float WheelSizeFront;
    public bool b_Grounded_Audio;
    public AudioSource? audio_;
    public float MaxAudioPitch = 0.9f;
    public AudioSource? objSkid_Sound;
    public AudioSource? obj_CarImpact_Sound;
    public float impactVolumeMax = 0.3f;
    public bool Once;
    public float Speed;

    /// <summary>The effective speed limit: base plus the CPU, random and phone offsets.</summary>
    public float Vmax => MaxSpeed + randomSpeedOffset + offsetSpeedDifficultyManager + offsetSpeedForMobile;
}
