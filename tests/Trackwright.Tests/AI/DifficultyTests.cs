/*
 * Checks how a CPU car takes its entry from the difficulty table and how F_RandomCarValues turns
 * those values into offsets. TellingTable fills the table with numbers that reveal where they came
 * from; the table and the stored level are set up before the car spawns, and two steps later the
 * copied fields are read back. DrawingCar goes the other way: it lets the car start without a
 * table, then sets the rates and ranges by hand for the draw tests. Those tests use either a
 * second generator with the same seed or statistical bounds. The last test repeats the entry check
 * in a real race scene.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>Copying the difficulty table into a CPU car, and the random draws of its offsets.</summary>
public sealed class DifficultyTests
{
    /// <summary>A table whose every value names its level, entry and field: level·100 + entry·10 + field.</summary>
    static DifficultyManager TellingTable(AiRig rig)
    {
        // The cars find their table through an object of this name, so it has to exist in the
        // world before they take their first steps.
        var gm = new SceneObject(rig.World, "Game_Manager");
        var manager = gm.AddComponent<DifficultyManager>();
        for (int level = 0; level < 3; level++)
        {
            var d = new _difficulties();
            for (int i = 0; i < 3; i++)
            {
                // Fields add 1 to 8 and entries add 0, 10 or 20, so no two cells share a value and
                // a wrong level, entry or field shows up in the failed assert. For example,
                // speedOffset at level 2, entry 1 is 200 + 10 + 6 = 216.
                int v = level * 100 + i * 10;
                d.addGlobalSpeedOffset.Add(v + 1);
                d.waypointSuccesRate.Add(v + 2);
                d.waypointMinTarget.Add(v + 3);
                d.waypointMaxTarget.Add(v + 4);
                d.speedSuccesRate.Add(v + 5);
                d.speedOffset.Add(v + 6);
                d.rotationSuccesRate.Add(v + 7);
                d.rotationOffset.Add(v + 8);
            }
            manager.difficulties.Add(d);
        }
        return manager;
    }

    /// <summary>
    /// The entry is the player number less 2, so players 2, 3 and 4 read entries 0, 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(0, 3, 1)]
    [InlineData(1, 4, 2)]
    [InlineData(2, 2, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 4, 2)]
    public void A_cpu_car_takes_the_entry_of_its_player_number_at_the_stored_level(int level, int player, int entry)
    {
        using var rig = new AiRig();
        TellingTable(rig);
        rig.World.Store.SetInt("DifficultyChoise", level);
        var car = rig.Spawn(player: player);
        AiRig.Freeze(car);
        rig.Step(2);
        var ai = car.GetComponent<CarAI>()!;

        int v = level * 100 + entry * 10;
        Assert.Equal(v + 1, car.offsetSpeedDifficultyManager);
        Assert.Equal(v + 2, ai.successRate_BestTargetPos);
        Assert.Equal(v + 3, ai.TargetPosMin);
        Assert.Equal(v + 4, ai.TargetPosMax);
        Assert.Equal(v + 5, ai.successRate_BestOffsetSpeed);
        Assert.Equal(v + 6, ai.offsetSpeedMin);
        Assert.Equal(v + 7, ai.successRate_BestOffsetRandomEulerAngle);
        Assert.Equal(v + 8, ai.offsetRandomEulerAngleMin);
        // The car must hold the scene's own table component, not a copy with equal values.
        Assert.Same(rig.World.Find("Game_Manager")!.GetComponent<DifficultyManager>(), ai.DifficultyTable);
    }

    [Fact]
    public void Player_one_keeps_the_defaults_even_when_cpu_driven()
    {
        // Player 1 would map to entry -1. None of the defaults expected below (0, 100, -0.15, -10)
        // occurs anywhere in the telling table, so any copying would be noticed.
        using var rig = new AiRig();
        TellingTable(rig);
        var car = rig.Spawn(player: 1);
        AiRig.Freeze(car);
        rig.Step(2);
        var ai = car.GetComponent<CarAI>()!;
        Assert.Equal(0f, car.offsetSpeedDifficultyManager);
        Assert.Equal(100, ai.successRate_BestTargetPos);
        Assert.Equal(-0.15f, ai.offsetSpeedMin);
        Assert.Equal(-10f, ai.offsetRandomEulerAngleMin);
    }

    [Fact]
    public void Without_a_table_the_car_keeps_its_defaults()
    {
        using var rig = new AiRig();
        rig.World.Store.SetInt("DifficultyChoise", 1);
        var car = rig.Spawn(player: 3);
        AiRig.Freeze(car);
        // A marker value: with the default rate of 100 each draw succeeds and would set the offset
        // to 0, so 0.77 survives only if nothing is drawn.
        car.randomSpeedOffset = 0.77f;
        rig.Step(2);
        var ai = car.GetComponent<CarAI>()!;

        Assert.Equal(0f, car.offsetSpeedDifficultyManager);
        Assert.Equal(100, ai.successRate_BestOffsetSpeed);
        Assert.Equal(-0.15f, ai.TargetPosMin);
        // No table: not even the first draw happens.
        Assert.Equal(0.77f, car.randomSpeedOffset);
    }

    // A level outside Easy to Expert is read as no level stored, that is Easy, with one line for all the cars.
    [Theory]
    [InlineData(7, "7")]
    [InlineData(-1, "-1")]
    public void A_stored_level_outside_the_table_s_range_is_read_as_easy(int storedLevel, string shown)
    {
        using var rig = new AiRig();
        TellingTable(rig);
        rig.World.Store.SetInt("DifficultyChoise", storedLevel);
        // Two cars share one world so that the test can tell one log line in total from one line
        // per car.
        var cars = new[] { rig.Spawn(player: 3), rig.Spawn(player: 4) };
        foreach (var c in cars) AiRig.Freeze(c);
        rig.Step(2);

        // Level 0 gives player 3 entry 1, that is 0 + 10 + 1 = 11, and player 4 entry 2, that is
        // 21.
        Assert.Equal(11f, cars[0].offsetSpeedDifficultyManager);
        Assert.Equal(21f, cars[1].offsetSpeedDifficultyManager);
        Assert.Single(rig.Host.LogLines.Lines, l => l == "Trackwright : stored \"DifficultyChoise\" = " + shown + " is outside 0 to 2; using 0 instead");
        // The fallback applies to the reading only; the stored number must stay as it was.
        Assert.Equal(storedLevel, rig.World.Store.GetInt("DifficultyChoise"));
    }

    /// <summary>
    /// Gives all three draws the same success rate but a different range each, so a draw that used
    /// another's range would be caught. The fields are set after the two steps, once the car's
    /// start is over.
    /// </summary>
    static (AiRig rig, CarController car, CarAI ai) DrawingCar(int rate, float speedOffset = -0.3f)
    {
        var rig = new AiRig();
        var car = rig.Spawn(player: 2);
        AiRig.Freeze(car);
        rig.Step(2);
        var ai = car.GetComponent<CarAI>()!;
        ai.successRate_BestTargetPos = rate;
        ai.TargetPosMin = -0.25f;
        ai.TargetPosMax = 0.35f;
        ai.successRate_BestOffsetSpeed = rate;
        ai.offsetSpeedMin = speedOffset;
        ai.successRate_BestOffsetRandomEulerAngle = rate;
        ai.offsetRandomEulerAngleMin = -12f;
        return (rig, car, ai);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(50)]
    [InlineData(0)]
    public void Each_draw_rolls_0_to_100_and_takes_the_best_outcome_up_to_the_rate_in_aim_speed_yaw_order(int rate)
    {
        var (rig, car, ai) = DrawingCar(rate);
        using var _ = rig;
        // Both generators start from one seed, so the replay matches only if the car asks for the
        // same numbers in the same order. A roll at or below the rate uses one number and a failed
        // roll uses two: at rate 50, a roll of 50 gives 0 at once, while 51 draws again from the
        // range. One extra, missing or reordered call would shift all later values.
        rig.World.Random.Reseed(1234);
        var replay = new GameRandom(1234);
        for (int n = 0; n < 300; n++)
        {
            ai.F_RandomCarValues();
            float aim = replay.Range(0, 101) <= rate ? 0f : replay.Range(-0.25f, 0.35f);
            float speed = replay.Range(0, 101) <= rate ? 0f : replay.Range(-0.3f, 0f);
            float yaw = replay.Range(0, 101) <= rate ? 0f : replay.Range(-12f, 0f);
            Assert.Equal(new Vector3(aim, 0f, 0f), ai.Target!.Transform.LocalPosition);
            Assert.Equal(speed, car.randomSpeedOffset);
            Assert.Equal(yaw, ai.offsetRandomEulerAngle);
        }
    }

    /// <summary>
    /// A roll equal to the rate succeeds, so the odds are (rate + 1) / 101: at rate 50 the rolls 0
    /// to 50 pass, 51 of 101, and even rate 0 passes on a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(100, 1.0)]
    [InlineData(50, 51.0 / 101.0)]
    [InlineData(0, 1.0 / 101.0)]
    public void The_best_speed_comes_up_with_the_odds_of_the_rate(int rate, double odds)
    {
        var (rig, car, ai) = DrawingCar(rate);
        using var _ = rig;
        const int draws = 4000;
        int best = 0;
        for (int n = 0; n < draws; n++)
        {
            ai.F_RandomCarValues();
            if (car.randomSpeedOffset == 0f) best++;
            Assert.InRange(car.randomSpeedOffset, -0.3f, 0f);
        }
        // Standard deviation of a binomial count. At rate 50 it is about 31.6, so the count may
        // lie some 127 either side of 2020; at rate 100 it is 0, and the extra 1 leaves room for
        // rounding.
        double sigma = Math.Sqrt(draws * odds * (1 - odds));
        Assert.InRange(best, draws * odds - 4 * sigma - 1, draws * odds + 4 * sigma + 1);
    }

    [Fact]
    public void A_positive_table_speed_offset_only_ever_speeds_the_car_up()
    {
        // The draw runs between the table's offset and 0, so a positive offset puts the first
        // bound above the second. The result must still fall between the two.
        var (rig, car, ai) = DrawingCar(0, speedOffset: 0.2f);
        using var _ = rig;
        float highest = 0f;
        for (int n = 0; n < 500; n++)
        {
            ai.F_RandomCarValues();
            Assert.InRange(car.randomSpeedOffset, 0f, 0.2f);
            highest = MathF.Max(highest, car.randomSpeedOffset);
        }
        // Without this, a car that drew 0 each time would pass the range check above.
        Assert.True(highest > 0.15f);
    }

    [Fact]
    public void A_car_out_of_the_randomisation_draws_nothing()
    {
        var (rig, car, ai) = DrawingCar(0);
        using var _ = rig;
        ai.allowRandomValues = false;
        car.randomSpeedOffset = 0.5f;
        rig.World.Random.Reseed(99);
        ai.F_RandomCarValues();
        Assert.Equal(0.5f, car.randomSpeedOffset);
        // The next roll must equal the first roll of a fresh generator with the same seed, which
        // shows that no number was used up, not merely that the offset was kept.
        Assert.Equal(new GameRandom(99).Range(0, 101), rig.World.Random.Range(0, 101));
    }

    [Theory]
    [InlineData(1, new[] { 2, 3, 4 })]
    [InlineData(2, new[] { 3, 4 })]
    public void In_a_real_race_each_cpu_car_gets_its_own_entry_and_humans_get_none(int players, int[] cpuPlayers)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        var world = host.World;
        // The mode, player count and level must be stored before the scene opens, as the race is
        // set up from them.
        world.Store.SetString("Which_GameMode", "Arcade");
        world.Store.SetInt("HowManyPlayers", players);
        world.Store.SetInt("DifficultyChoise", 1);
        world.OpenSceneNow(TrackCatalog.LoadAll()[0].SceneName);
        var gm = world.Find("Game_Manager")!;
        // Uses the scene's own table if it has one and adds the standard one otherwise, before the
        // first frames run.
        var table = gm.GetComponent<DifficultyManager>() ?? DifficultyTables.AddTo(gm);
        host.Frames(3);

        var cars = Game_Manager.instance!.list_Cars;
        for (int slot = 0; slot < 4; slot++)
        {
            var car = cars[slot]!;
            bool cpu = cpuPlayers.Contains(car.playerNumber);
            Assert.Equal(cpu, car.carAI!.enabled);
            // The entry goes by player number, not by how many CPU cars there are: with two
            // humans, the first CPU car is player 3 and reads entry 1, leaving entry 0 unused.
            float expected = cpu ? table.difficulties[1].addGlobalSpeedOffset[car.playerNumber - 2] : 0f;
            Assert.Equal(expected, car.offsetSpeedDifficultyManager);
        }
    }
}
