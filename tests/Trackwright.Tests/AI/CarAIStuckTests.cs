using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>The stuck sequence: two seconds slow, a one-second reversal, three of them, then a respawn.</summary>
public sealed class CarAIStuckTests
{
    const string Backward = "Car need to go Backward";
    const string Respawn = "Car need to be respawn";

    /// <summary>
    /// A car that never makes headway: its body slides sideways, fast enough that the car's own stuck timer
    /// (under 0.1 units/s) never fires, while its forward speed stays at zero.
    /// </summary>
    static (AiRig rig, CarController car, CarAI ai) SlidingCar()
    {
        var rig = new AiRig();
        var car = rig.Spawn();
        var body = car.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        body.velocity = new Vector3(0.5f, 0f, 0f);
        return (rig, car, car.GetComponent<CarAI>()!);
    }

    /// <summary>Steps until the log line has been written <paramref name="times"/> times; the time it took.</summary>
    static float TimeOfLine(AiRig rig, string line, int times, float maxSeconds)
    {
        for (int i = 0; i <= (int)(maxSeconds / AiRig.H); i++)
        {
            if (rig.Count(line) >= times) return rig.World.Clock.SinceStart;
            rig.Step();
        }
        return -1f;
    }

    [Fact]
    public void A_car_that_stays_stuck_backs_out_three_times_and_is_respawned_at_the_fourth_decision()
    {
        var (rig, car, ai) = SlidingCar();
        using var _ = rig;
        rig.Step(2);
        float start = rig.World.Clock.SinceStart;
        Assert.True(ai.b_endBackward);

        float first = TimeOfLine(rig, Backward, 1, 5f) - start;
        Assert.InRange(first, 1.95f, 2.05f);
        rig.Step();
        Assert.False(ai.CarMoveForward);
        Assert.True(car.b_btn_Break);
        Assert.False(car.b_btn_Acce);
        Assert.True(ai.b_DisableRotation);
        Assert.Equal(1, ai.HowManyTimeCarCantMove);

        // Each further reversal follows one second of backing and two more seconds of waiting (the next wait
        // starts with the next physics step, so a cycle runs a frame or two over three seconds).
        Assert.InRange(TimeOfLine(rig, Backward, 2, 5f) - start, 4.95f, 5.15f);
        Assert.InRange(TimeOfLine(rig, Backward, 3, 5f) - start, 7.95f, 8.2f);
        Assert.Equal(3, ai.HowManyTimeCarCantMove);
        Assert.False(car.b_CarIsRespawning);

        Assert.InRange(TimeOfLine(rig, Respawn, 1, 5f) - start, 10.95f, 11.25f);
        Assert.True(car.b_CarIsRespawning);
        Assert.Equal(0, ai.HowManyTimeCarCantMove);
        Assert.Equal(3, rig.Count(Backward));
        Assert.True(ai.CarMoveForward);
        Assert.False(ai.b_endBackward);
    }

    [Fact]
    public void Getting_going_before_the_decision_resets_the_count()
    {
        var (rig, car, ai) = SlidingCar();
        using var _ = rig;
        rig.Step(2);
        TimeOfLine(rig, Backward, 1, 5f);
        rig.Seconds(1.5f);                          // the reversal is over and a new wait has begun
        Assert.True(ai.b_endBackward);
        Assert.Equal(1, ai.HowManyTimeCarCantMove);

        car.GetComponent<Rigidbody>()!.velocity = car.Transform.Forward * 0.5f;
        rig.Seconds(2f);
        Assert.Equal(0, ai.HowManyTimeCarCantMove);
        Assert.Equal(1, rig.Count(Backward));
        Assert.True(ai.CarMoveForward);
    }

    [Fact]
    public void Paused_time_does_not_count_toward_the_decision()
    {
        var (rig, car, ai) = SlidingCar();
        using var _ = rig;
        rig.Step(2);
        float start = rig.World.Clock.SinceStart;
        rig.Seconds(1f);
        ai.Pause();
        rig.Seconds(1.5f);
        ai.Pause();
        Assert.InRange(TimeOfLine(rig, Backward, 1, 5f) - start, 3.45f, 3.55f);
    }

    [Fact]
    public void A_finished_car_is_never_sent_backward()
    {
        var (rig, car, ai) = SlidingCar();
        using var _ = rig;
        car.raceIsFinished = true;
        rig.Seconds(5f);
        Assert.False(ai.b_endBackward);
        Assert.Equal(0, rig.Count(Backward));
    }

    [Fact]
    public void A_car_nosed_into_a_dead_end_backs_out_on_real_physics()
    {
        using var rig = new AiRig();
        rig.Ground();
        // A corridor barely wider than the car, closed ahead: the aim point lies beyond its end wall.
        rig.Block(new Vector3(-0.17f, 0.15f, 0.5f), new Vector3(0.04f, 0.3f, 3f), layer: CarLayers.Wall, tag: "Wall");
        rig.Block(new Vector3(0.17f, 0.15f, 0.5f), new Vector3(0.04f, 0.3f, 3f), layer: CarLayers.Wall, tag: "Wall");
        rig.Block(new Vector3(0f, 0.15f, 0.8f), new Vector3(0.3f, 0.3f, 0.04f), layer: CarLayers.Wall, tag: "Wall");
        var car = rig.Spawn();
        var ai = car.GetComponent<CarAI>()!;

        float firstBack = TimeOfLine(rig, Backward, 1, 6f);
        Assert.True(firstBack > 0f, "the car never decided to back out");
        rig.Step();
        Assert.True(car.b_btn_Break);
        rig.Seconds(0.8f);
        Assert.True(car._localVelovity() < -0.05f, "the car did not roll backward");
        Assert.True(ai.HowManyTimeCarCantMove >= 1);
    }
}
