using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Measures how far its car has come round the circuit, counts the car's laps and keeps the car's AI
/// target point just ahead of it on the route.
/// </summary>
public sealed class CarPathFollow : Component
{
    /// <summary>How far ahead of the car's progress the AI target point is kept.</summary>
    public const float TargetLead = 1.45f;

    public Transform? target;
    public float progressDistance;
    public CircuitRoute? Track;
    public int iLapCounter = 1;
    public bool pathExist;
    public LapCounter? sLapCounter;
    public CarPathFollow? carPathFollow;

    public CarPathFollow() => carPathFollow = this;

    /// <summary>The route point at <see cref="progressDistance"/>, as of this frame.</summary>
    public RoutePoint progressPoint { get; private set; }

    protected override void OnFirstEnabled()
    {
        int player = GetComponent<CarController>()?.playerNumber ?? 0;
        var targetObject = World.Find("P" + player + "_Target");
        if (targetObject is not null) target = targetObject.Transform;

        var circuit = WaypointCircuit.Find(World);
        if (circuit is not null) Track = circuit;
        if (Track is not null && Track.Waypoints.Count > 0) pathExist = true;

        var lapCounterObject = World.Find("StartLine_lapCounter");
        if (lapCounterObject is not null) sLapCounter = lapCounterObject.GetComponent<LapCounter>();
    }

    protected override void OnFrame()
    {
        var track = Track;
        if (track is not null && target is not null && pathExist)
        {
            target.Position = track.GetRoutePoint(progressDistance + TargetLead).Position;
            var here = track.GetRoutePoint(progressDistance);
            target.LookAt(target.Position + here.Direction);
            progressPoint = here;

            // Only a route point behind the car pulls the progress on, so progress never goes back.
            Vector3 gap = here.Position - Transform.Position;
            if (Vector3.Dot(gap, here.Direction) < 0) progressDistance += gap.Length() * 0.5f;
        }

        // A circuit of no length has no laps to count.
        if (track is not null && track.Length > 0 && progressDistance / track.Length > 1)
        {
            iLapCounter++;
            sLapCounter?.displayLap(carPathFollow ?? this);
            progressDistance %= track.Length;
        }
    }
}
