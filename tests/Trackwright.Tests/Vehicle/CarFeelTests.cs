/*
 * Measures how each car of the catalogue behaves on the road, with limits wide enough for every
 * design to share. A test builds its own CarRig, lays the ground, spawns the car a little above it
 * and lets it settle for a second before touching the keys. It then advances in steps of 0.02 s,
 * keeping the worst value seen (slip, tilt, speed or reach) and judging it after the loop. Nothing
 * is shared between cases, so their order does not matter.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

/// <summary>How every car of the catalogue drives, measured on real bodies over real meshes.</summary>
public class CarFeelTests
{
    public static IEnumerable<object[]> Cars => CarCatalog.Designs.Select(s => new object[] { s.Name });

    static CarDesign Design(string name) => CarCatalog.Designs.Single(s => s.Name == name);

    /// <summary>
    /// Turns the world velocity into the car's own frame and takes the angle between travel and
    /// nose, without its sign. Moving 1 sideways and 5 forward gives about 11 degrees; a car at
    /// rest gives 0, and one rolling straight back gives 180.
    /// </summary>
    static float SideSlip(CarController car)
    {
        var lv = Vector3.Transform(car.rb!.velocity, Quaternion.Inverse(car.Transform.Rotation));
        return MathF.Abs(MathF.Atan2(lv.X, lv.Z) * MathX.Rad2Deg);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Dropped_on_the_grid_it_settles_within_a_second_on_all_four_wheels(string name)
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Spawn(Design(name), new Vector3(0.1f, 0.3f, 0.2f));
        rig.Seconds(1f);
        Assert.Equal(4, car.NumberOfWheelThatTouchGround);
        float y = car.Transform.Position.Y;
        rig.Seconds(0.5f);
        // The height is compared to two decimals half a second later, which shows that the springs
        // have stopped bouncing.
        Assert.Equal(y, car.Transform.Position.Y, 2);
        Assert.True(car.Transform.Up.Y > 0.999f);
        var v = car.rb!.velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.01f);
        // The expected height comes from the design itself, so a change to its suspension moves
        // this band along with it.
        float rest = CarBuilder.RestRayDistance(Design(name));
        Assert.InRange(y, rest - 0.01f, rest + 0.015f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_throttle_reaches_nine_tenths_of_the_limit_in_one_to_three_seconds(string name)
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Spawn(Design(name));
        rig.Seconds(1f);
        rig.Host.Input.Press(KeyCode.UpArrow);
        // The clock starts with the key press. TimeUntil returns -1 when the speed is never
        // reached, which falls below the range and fails too.
        float t = rig.TimeUntil(() => car.rb!.velocity.Length() >= 0.9f * car.Vmax, 4f);
        Assert.InRange(t, 1f, 3f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_lock_turn_at_speed_slides_a_little_and_recovers(string name)
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Spawn(Design(name));
        rig.Seconds(1f);
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Seconds(2.5f);
        rig.Host.Input.Press(KeyCode.LeftArrow);
        float maxSlip = 0f, minUp = 1f;
        // 100 steps are two seconds at full lock, with the throttle still held.
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            maxSlip = MathF.Max(maxSlip, SideSlip(car));
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
        }
        // Both ends matter: under 8 degrees the car corners as if on rails, over 40 it has lost
        // the road.
        Assert.InRange(maxSlip, 8f, 40f);
        Assert.True(minUp > 0.97f, $"leaned to {minUp}");
        Assert.True(car.rb!.velocity.Length() > 0.6f * car.Vmax, "a slide, not a spin");
        rig.Host.Input.Release(KeyCode.LeftArrow);
        // Only the steering is released, so the car must straighten under full throttle. A result
        // of -1, for no recovery within two seconds, fails the range as well.
        float recovered = rig.TimeUntil(() => SideSlip(car) < 3f, 2f);
        Assert.InRange(recovered, 0f, 0.6f);
    }

    /// <summary>
    /// Flat up to z = 2, up by 0.12 per unit to 0.72 at z = 8, then down at the same rate to 0 at z
    /// = 14. At z = 5 the road is 0.36 high.
    /// </summary>
    static float Hill(float x, float z) => z < 2f ? 0f : z < 8f ? (z - 2f) * 0.12f : z < 14f ? 0.72f - (z - 8f) * 0.12f : 0f;

    [Theory]
    [MemberData(nameof(Cars))]
    public void It_climbs_a_hill_steeper_than_any_of_our_tracks(string name)
    {
        using var rig = new CarRig();
        rig.Ground(40f, 0.23f, Hill);
        var car = rig.Spawn(Design(name), new Vector3(0.1f, 0.3f, -3f));
        rig.Seconds(1f);
        rig.Host.Input.Press(KeyCode.UpArrow);
        float slowest = 9f;
        // The car has 600 steps, or 12 seconds, to get over; the loop ends early once it is past
        // the hill.
        for (int i = 0; i < 600 && car.Transform.Position.Z < 14f; i++)
        {
            rig.Step();
            var p = car.Transform.Position;
            // The first two units of the climb are left out, so the speed is judged with the car
            // well onto the slope.
            if (p.Z > 4f && p.Z < 8f) slowest = MathF.Min(slowest, car.rb!.velocity.Length());
            Assert.True(p.Y > Hill(p.X, p.Z), "under the road");
        }
        Assert.True(car.Transform.Position.Z >= 14f, "over the top");
        Assert.True(slowest > 0.75f * car.Vmax, $"slowed to {slowest} on the climb");
    }

    // The canyon's kicker: a 0.14 ramp, a drop and a steep landing; here a sharper one, 0.35 over a unit.
    static float Kicker(float x, float z) => z > 3f && z < 4f ? (z - 3f) * 0.35f : 0f;

    [Theory]
    [MemberData(nameof(Cars))]
    public void It_lands_a_jump_on_its_wheels(string name)
    {
        using var rig = new CarRig();
        rig.Ground(40f, 0.23f, Kicker);
        var car = rig.Spawn(Design(name), new Vector3(0.1f, 0.3f, -4f));
        rig.Seconds(1f);
        rig.Host.Input.Press(KeyCode.UpArrow);
        bool flew = false;
        float minUp = 1f;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            var p = car.Transform.Position;
            // A flight counts only beyond the ramp's edge at z = 4, so wheels lifting on the ramp
            // itself do not pass for a jump.
            flew |= car.NumberOfWheelThatTouchGround == 0 && p.Z > 4f;
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
            Assert.True(p.Y > Kicker(p.X, p.Z), "under the road");
        }
        Assert.True(flew, "it left the ground");
        // In the air the car may lean up to 60 degrees (cosine 0.5), but by the end of the four
        // seconds it must be within about 6 degrees of level.
        Assert.True(minUp > 0.5f, $"tipped to {minUp}");
        Assert.True(car.Transform.Up.Y > 0.995f);
        Assert.Equal(4, car.NumberOfWheelThatTouchGround);
        Assert.False(car.b_CarIsRespawning);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_glancing_blow_on_a_wall_neither_flips_it_nor_lets_it_through(string name)
    {
        using var rig = new CarRig();
        rig.Ground();
        // The wall is 0.15 thick around x = 0.6, so its near face stands at 0.525, the limit used
        // below for the car's centre. At a heading of 12 degrees the car drifts about 0.21
        // sideways per unit forward and meets the wall after some two units.
        rig.Block(new Vector3(0.6f, 0.15f, 6f), new Vector3(0.15f, 0.3f, 20f));
        var car = rig.Spawn(Design(name), new Vector3(0.1f, 0.3f, -4f), heading: 12f);
        rig.Seconds(1f);
        rig.Host.Input.Press(KeyCode.UpArrow);
        float minUp = 1f, maxX = -9f;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
            maxX = MathF.Max(maxX, car.Transform.Position.X);
        }
        Assert.True(maxX > 0.3f, "it reached the wall");
        Assert.True(maxX < 0.525f, $"it went into the wall to {maxX}");
        Assert.True(minUp > 0.8f, $"tipped to {minUp}");
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Bumping_another_car_side_on_keeps_both_upright(string name)
    {
        using var rig = new CarRig();
        rig.Ground();
        // Turned by 90 degrees, this car lies across the path of the other, which comes up from
        // four units behind.
        var standing = rig.Spawn(CarCatalog.Comet, new Vector3(0f, 0.3f, 3f), heading: 90f);
        var car = rig.Spawn(Design(name), new Vector3(0f, 0.3f, -1f));
        rig.Seconds(1f);
        rig.Host.Input.Press(KeyCode.UpArrow);
        float minUp = 1f;
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            // The lower of the two tilts is kept, so one check at the end covers both cars.
            minUp = MathF.Min(minUp, MathF.Min(car.Transform.Up.Y, standing.Transform.Up.Y));
        }
        Assert.True(Vector3.Distance(standing.Transform.Position, new Vector3(0f, 0.13f, 3f)) > 0.1f, "the hit moved it");
        Assert.True(minUp > 0.5f, $"tipped to {minUp}");
    }
}
