/*
 * Drops a car onto flat road and follows two signs of a redraw: b_allowRandomCarValue, which turns
 * false on landing and true again when the cooldown ends, and randomSpeedOffset, which changes
 * only if values are drawn. TimeUntil steps the world until the flag changes and returns the time
 * taken, so a test usually calls it once for the landing and again for the cooldown.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>New random offsets when a CPU car lands, at most once a second of unpaused time.</summary>
public sealed class RandomRedrawTests
{
    /// <summary>A CPU car dropped onto flat road; every draw fails, so each redraw visibly changes its speed offset.</summary>
    static (AiRig rig, CarController car) DroppedCar(bool cpu = true)
    {
        var rig = new AiRig();
        rig.Ground();
        var car = rig.Spawn(cpu: cpu, position: new Vector3(0f, AiRig.RestHeight(CarCatalog.Comet) + 0.25f, 0f));
        var ai = car.GetComponent<CarAI>()!;
        ai.successRate_BestOffsetSpeed = 0;
        ai.offsetSpeedMin = -0.3f;
        // Lies outside the drawable range of -0.3 to 0, so any draw replaces it visibly. With no
        // difficulty table in the rig, the car's start draws nothing and the 5 lasts until
        // landing.
        car.randomSpeedOffset = 5f;
        return (rig, car);
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds returns 0; -1 means time ran
    /// out. Callers therefore check for &gt;= 0.
    /// </summary>
    static float TimeUntil(AiRig rig, Func<bool> condition, float maxSeconds)
    {
        float start = rig.World.Clock.SinceStart;
        for (int i = 0; i <= (int)(maxSeconds / AiRig.H); i++)
        {
            if (condition()) return rig.World.Clock.SinceStart - start;
            rig.Step();
        }
        return -1f;
    }

    [Fact]
    public void Landing_redraws_the_offsets_and_holds_off_the_next_redraw_for_a_second()
    {
        var (rig, car) = DroppedCar();
        using var _ = rig;
        Assert.True(TimeUntil(rig, () => !car.b_allowRandomCarValue, 2f) >= 0f, "the car never landed");
        Assert.InRange(car.randomSpeedOffset, -0.3f, 0f);

        float drawn = car.randomSpeedOffset;
        float cooldown = TimeUntil(rig, () => car.b_allowRandomCarValue, 2f);
        Assert.InRange(cooldown, 0.97f, 1.03f);
        // The end of the cooldown only permits another redraw; it does not make one.
        Assert.Equal(drawn, car.randomSpeedOffset);
    }

    [Fact]
    public void Paused_time_does_not_shorten_the_cooldown()
    {
        var (rig, car) = DroppedCar();
        using var _ = rig;
        TimeUntil(rig, () => !car.b_allowRandomCarValue, 2f);
        rig.Seconds(0.3f);
        car.Pause();
        rig.Seconds(0.5f);
        car.Pause();
        float rest = TimeUntil(rig, () => car.b_allowRandomCarValue, 2f);
        // The cooldown had run 0.3 of its second before the pause, so 0.7 remain. Counting the
        // paused half second would leave only 0.2.
        Assert.InRange(rest, 0.67f, 0.73f);
    }

    [Fact]
    public void A_human_car_landing_keeps_its_values()
    {
        var (rig, car) = DroppedCar(cpu: false);
        using var _ = rig;
        Assert.True(TimeUntil(rig, () => !car.b_allowRandomCarValue, 2f) >= 0f, "the car never landed");
        // The flag drops for a human car too, but no draw follows it.
        Assert.Equal(5f, car.randomSpeedOffset);
    }

    [Fact]
    public void A_car_landing_while_it_respawns_draws_nothing()
    {
        var (rig, car) = DroppedCar();
        using var _ = rig;
        car.b_CarIsRespawning = true;
        // Here -1 is the wanted result: the flag never dropped during the whole 1.5 seconds.
        Assert.Equal(-1f, TimeUntil(rig, () => !car.b_allowRandomCarValue, 1.5f));
        Assert.Equal(5f, car.randomSpeedOffset);
    }
}
