/*
 * Tests a trigger zone that gives each CPU car entering it a sideways aim offset and a
 * randomisation setting from lists indexed by slot, if a roll succeeds. ZoneRig lines up four
 * frozen cars at z 0, short of the zone, and hands them over through InitTriggersAI. Drive then
 * places one car inside or outside the zone, and Offset and Ai read what changed. Where the roll
 * matters, SeedWhere finds a seed that produces it, and the world is reseeded just before the car
 * enters.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>AI zones across the road: a passing CPU car may get a new line and have its randomisation switched.</summary>
public sealed class TriggersAITests
{
    static readonly Vector3 ZoneCentre = new(0f, 0.3f, 5f);

    sealed class ZoneRig : IDisposable
    {
        public readonly AiRig Rig = new();
        public readonly TriggersAI Zone;
        public readonly CarController[] Cars = new CarController[4];

        public ZoneRig(int[] rates, bool withSlot2 = true)
        {
            var obj = new SceneObject(Rig.World, "TriggerAI_00") { Tag = "TriggerAI", Layer = Layers.Trigger };
            obj.Transform.Position = ZoneCentre;
            var box = obj.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // Reaches from x -3 to 3 and from z 4.75 to 5.25, wide enough for each car's lane and
            // clear of the starting line.
            box.size = new Vector3(6f, 0.6f, 0.5f);
            Zone = obj.AddComponent<TriggersAI>();
            // One item per slot in each list. Slot 1, for example, gets the offset 0.2 and has its
            // randomisation switched off.
            Zone.l_allowRandomValue.AddRange(new[] { true, false, true, false });
            Zone.l_targetsValues.AddRange(new[] { 0.1f, 0.2f, 0.3f, 0.4f });
            Zone.successRate_BestTargetPos.AddRange(rates);

            var slots = new List<CarController?>();
            for (int k = 0; k < 4; k++)
            {
                if (k == 2 && !withSlot2) { slots.Add(null); continue; }
                // Lanes at x -2.25, -0.75, 0.75 and 2.25, so a car moved along z does not run into
                // its neighbours. Slot 0 is the only human car.
                float x = -2.25f + 1.5f * k;
                Cars[k] = Rig.Spawn(player: k + 1, cpu: k > 0, position: new Vector3(x, AiRig.RestHeight(CarCatalog.Comet), 0f));
                AiRig.Freeze(Cars[k]);
                slots.Add(Cars[k]);
            }
            Rig.Step(2);
            Zone.InitTriggersAI(slots);
        }

        public CarAI Ai(int slot) => Cars[slot].GetComponent<CarAI>()!;

        /// <summary>
        /// Object names count from 1 and slots from 0, so slot 1 reads P2_Target_Part2.
        /// </summary>
        public float Offset(int slot) => Rig.World.Find("P" + (slot + 1) + "_Target_Part2")!.Transform.LocalPosition.X;

        /// <summary>
        /// Sets the position directly, since the car is frozen, then steps so that the physics can
        /// notice it entering or leaving the zone.
        /// </summary>
        public void Drive(int slot, float z)
        {
            var t = Cars[slot].Transform;
            t.Position = new Vector3(t.Position.X, t.Position.Y, z);
            Rig.Step(2);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_race_manager_hands_every_car_to_the_zone_in_slot_order()
    {
        using var z = new ZoneRig(new[] { 100, 100, 100, 100 }, withSlot2: false);
        // The empty slot is left out rather than kept as a gap, so the car of slot 3 is third in
        // the list.
        Assert.Equal(new[] { z.Ai(0), z.Ai(1), z.Ai(3) }, z.Zone.l_Cars);
    }

    [Fact]
    public void A_cpu_car_entering_takes_its_own_line_and_randomisation_and_a_human_car_is_left_alone()
    {
        using var z = new ZoneRig(new[] { 100, 100, 100, 100 });
        z.Drive(1, ZoneCentre.Z);
        Assert.Equal(0.2f, z.Offset(1));
        Assert.False(z.Ai(1).allowRandomValues);
        Assert.Equal(0f, z.Offset(2));

        z.Drive(2, ZoneCentre.Z);
        Assert.Equal(0.3f, z.Offset(2));
        Assert.True(z.Ai(2).allowRandomValues);

        // The zone's setting for slot 0 is true, so starting from false makes a wrongly applied
        // zone visible.
        z.Ai(0).allowRandomValues = false;
        z.Drive(0, ZoneCentre.Z);
        Assert.Equal(0f, z.Offset(0));
        Assert.False(z.Ai(0).allowRandomValues);
    }

    /// <summary>A seed whose first roll of 0 to 100 meets the condition, and whose next few rolls meet the second.</summary>
    static int SeedWhere(Func<int, bool> first, Func<int[], bool>? next = null)
    {
        // Tries seeds in order, making the same Range(0, 101) call as the game. The first roll
        // must pass one test and the six after it, taken together, the other.
        for (int seed = 0; seed < 100000; seed++)
        {
            var r = new GameRandom(seed);
            if (!first(r.Range(0, 101))) continue;
            var later = new int[6];
            for (int i = 0; i < later.Length; i++) later[i] = r.Range(0, 101);
            if (next is null || next(later)) return seed;
        }
        throw new InvalidOperationException("no such seed");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_zone_with_no_chance_still_applies_when_the_roll_is_exactly_zero(int roll, bool applies)
    {
        using var z = new ZoneRig(new[] { 0, 0, 0, 0 });
        z.Rig.World.Random.Reseed(SeedWhere(r => r == roll));
        z.Drive(3, ZoneCentre.Z);
        // A roll of 0 meets a rate of 0 and a roll of 1 does not. Slot 3's items are 0.4 and
        // false, so when the zone applies, randomisation goes off; otherwise it stays on.
        Assert.Equal(applies ? 0.4f : 0f, z.Offset(3));
        Assert.Equal(!applies, z.Ai(3).allowRandomValues);
    }

    [Fact]
    public void A_car_rolls_once_as_it_enters_however_many_colliders_it_has()
    {
        using var z = new ZoneRig(new[] { 50, 50, 50, 50 });
        // The first roll fails; any of the car's other colliders rolling again would very likely succeed.
        z.Rig.World.Random.Reseed(SeedWhere(r => r > 50, later => later.Count(r => r <= 50) >= 4));
        z.Drive(1, ZoneCentre.Z);
        Assert.Equal(0f, z.Offset(1));

        // Out of the zone and in again: a new pass, a new roll.
        z.Drive(1, 0f);
        // Reseeded while the car is outside, so the roll made on re-entry is the first of the new
        // seed and succeeds.
        z.Rig.World.Random.Reseed(SeedWhere(r => r <= 50));
        z.Drive(1, ZoneCentre.Z);
        Assert.Equal(0.2f, z.Offset(1));
    }

    [Fact]
    public void A_zone_authored_for_fewer_cars_leaves_the_rest_alone()
    {
        // Only the rates are cut to two, while the other lists keep four items. Slot 3 has no rate
        // and must be skipped without an error, yet slot 1, the last with a rate, still works.
        using var z = new ZoneRig(new[] { 100, 100 });
        z.Drive(3, ZoneCentre.Z);
        Assert.Equal(0f, z.Offset(3));
        z.Drive(1, ZoneCentre.Z);
        Assert.Equal(0.2f, z.Offset(1));
    }
}
