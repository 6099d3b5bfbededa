using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Drives a human car like a steady player: it presses the car's own bound keys through the simulated
/// device, steering toward the car's target point and lifting or braking before sharp bends.
/// </summary>
sealed class Autopilot
{
    const float SteerDeadBandDegrees = 3f;
    const float LookAhead = 2.6f;
    const float SharpBendDegrees = 50f;

    readonly CarController _car;
    readonly CarPathFollow _path;
    readonly SimulatedInputDevice _input;
    float _stuckFor;

    public Autopilot(CarController car, SimulatedInputDevice input)
    {
        _car = car;
        _path = car.GetComponent<CarPathFollow>()!;
        _input = input;
    }

    public CarController Car => _car;

    public void Drive()
    {
        var t = _car.Transform;
        Vector3 forward = Flat(t.Forward);
        Vector3 aim = _path.target is { } target ? target.Position : t.Position + t.Forward;
        Vector3 toAim = Flat(aim - t.Position);
        float steer = MathX.SignedAngle(forward, toAim, Vector3.UnitY);

        Hold(_car.key_Left, steer < -SteerDeadBandDegrees);
        Hold(_car.key_Right, steer > SteerDeadBandDegrees);

        float speed = _car.rb?.velocity.Length() ?? 0f;
        float bend = BendAhead();
        float limit = SharpBendDegrees / MathF.Max(bend, 1f) * 3.2f;
        bool tooFast = bend > SharpBendDegrees * 0.5f && speed > MathF.Min(limit, 2.9f);
        bool brake = bend > SharpBendDegrees && speed > 2.2f;
        Hold(_car.key_Up, !tooFast);
        Hold(_car.key_Down, brake);
        AskForRespawnWhenStuck(speed);
    }

    /// <summary>Pinned against a wall with its wheels down, a car never respawns by itself; a player presses the key.</summary>
    void AskForRespawnWhenStuck(float speed)
    {
        bool racing = !_car.b_CountdownActivate && !_car.b_CarIsRespawning;
        _stuckFor = racing && speed < 0.1f ? _stuckFor + _car.World.Clock.RealFrameTime : 0f;
        bool press = _stuckFor > 3f;
        Hold(_car.key_Respawn, press);
        if (press) _stuckFor = 0f;
    }

    public void Release()
    {
        Hold(_car.key_Left, false);
        Hold(_car.key_Right, false);
        Hold(_car.key_Up, false);
        Hold(_car.key_Down, false);
        Hold(_car.key_Respawn, false);
    }

    /// <summary>How much the route turns over the next stretch, in degrees.</summary>
    float BendAhead()
    {
        var track = _path.Track;
        if (track is null) return 0;
        float d = _path.progressDistance;
        Vector3 now = Flat(track.GetRoutePoint(d + 0.5f).Direction);
        Vector3 later = Flat(track.GetRoutePoint(d + LookAhead).Direction);
        return MathX.Angle(now, later);
    }

    void Hold(KeyCode key, bool down)
    {
        if (key == KeyCode.None) return;
        if (down) _input.Press(key);
        else _input.Release(key);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
