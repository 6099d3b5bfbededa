/*
 * Checks how CarPathFollow turns a car's place on the circuit into progress, a lap count and a
 * target point ahead. Each test puts one car on the route with PlaceOnRoute, runs frames and reads
 * the tracker. The car is moved by placement and not driven, so each frame's gap between car and
 * progress is known.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

public class CarPathFollowTests
{
    /// <summary>A test scene with one car standing on the circuit at a distance from its origin.</summary>
    static (RaceRig Rig, SceneObject Car, CarPathFollow Tracker) OneCar(float at)
    {
        // Test mode with one placed car keeps other cars out of the measurement.
        var rig = new RaceRig(new RaceSetup { TestMode = true, PlacedCars = new[] { ("Solo", 1, false) } });
        var car = rig.Car("Solo");
        rig.PlaceOnRoute(car, at);
        return (rig, car, car.GetComponent<CarPathFollow>()!);
    }

    [Fact]
    public void The_target_leads_the_progress_by_1_45_and_faces_along_the_route()
    {
        var (rig, car, tracker) = OneCar(0f);
        using var _ = rig;
        // Progress and car are put at the same distance, so there is no gap to close and the
        // target can be compared with fixed route points.
        tracker.progressDistance = 5f;
        rig.PlaceOnRoute(car, 5f);
        rig.Host.Frame();

        var target = rig.World.Find("P1_Target")!.Transform;
        Assert.Same(target, tracker.target);
        Assert.True(tracker.pathExist);
        float progress = tracker.progressDistance;
        Assert.True(Vector3.Distance(rig.Route.GetRoutePoint(5f + 1.45f).Position, target.Position) < 1e-4f);
        Assert.True(Vector3.Dot(rig.Route.GetRoutePoint(5f).Direction, target.Forward) > 0.9999f);
        Assert.Equal(rig.Route.GetRoutePoint(5f).Position, tracker.progressPoint.Position);
        Assert.InRange(progress, 5f, 5.001f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(12f)]
    public void A_car_ahead_pulls_the_progress_half_the_gap_each_frame(float carAt)
    {
        var (rig, car, tracker) = OneCar(carAt);
        using var _ = rig;
        // The gap is the straight line between two positions, not the distance along the route.
        // With a gap of 2 the first frame brings progress to 1, and later frames halve what
        // remains.
        float gap = Vector3.Distance(rig.Route.GetRoutePoint(0f).Position, car.Transform.Position);
        rig.Host.Frame();
        Assert.Equal(gap / 2f, tracker.progressDistance, 4);

        float last = tracker.progressDistance;
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Frame();
            Assert.True(tracker.progressDistance >= last);
            last = tracker.progressDistance;
        }
        // The progress closes on the car but never overtakes it.
        Assert.InRange(tracker.progressDistance, carAt - 0.05f, carAt + 0.001f);
    }

    [Fact]
    public void Driving_backwards_never_takes_progress_away()
    {
        var (rig, car, tracker) = OneCar(10f);
        using var _ = rig;
        rig.Host.Frames(60);
        float reached = tracker.progressDistance;
        // The car backs up from 10 towards 2 in steps of 0.2, and progress must stay exactly
        // equal, not merely close.
        for (float d = 10f; d > 2f; d -= 0.2f)
        {
            rig.PlaceOnRoute(car, d);
            rig.Host.Frame();
            Assert.Equal(reached, tracker.progressDistance);
        }
    }

    [Fact]
    public void Passing_the_origin_adds_a_lap_and_wraps_the_progress()
    {
        var (rig, car, tracker) = OneCar(0f);
        using var _ = rig;
        float length = rig.Route.Length;
        var laps = new List<int>();
        // Small steps carry the car past the origin twice. The list takes a lap number only when
        // it changes, so a counter that flickered at the wrap would add entries and fail the
        // comparison.
        for (float d = 0.2f; d < 2 * length + 3f; d += 0.2f)
        {
            rig.PlaceOnRoute(car, d);
            rig.Host.Frame();
            Assert.InRange(tracker.progressDistance, 0f, length);
            if (laps.Count == 0 || laps[^1] != tracker.iLapCounter) laps.Add(tracker.iLapCounter);
        }
        Assert.Equal(new[] { 1, 2, 3 }, laps);
        // Progress trails the car, which ends just short of 3 units past the origin.
        Assert.InRange(tracker.progressDistance, 1f, 3f);
    }

    [Fact]
    public void Without_a_circuit_a_car_never_advances()
    {
        using var rig = new RaceRig(new RaceSetup { TestMode = true, PlacedCars = new[] { ("Solo", 1, false) } });
        // The path object is disabled before the first frame is run, so the tracker keeps progress
        // 0, lap 1 and pathExist false although the car stands at 6.
        rig.World.Find("Track_Path")!.SetActive(false);
        var car = rig.Car("Solo");
        rig.PlaceOnRoute(car, 6f);
        rig.Host.Frames(30);
        var tracker = car.GetComponent<CarPathFollow>()!;
        Assert.Equal((0f, 1, false), (tracker.progressDistance, tracker.iLapCounter, tracker.pathExist));
    }
}
