/*
 * Checks the lap counter: slots, ranking, position and lap texts, finishes, stored score and race
 * timer. Most tests build a race with Race, set cars down with Park, start the timer with
 * StartClock and report a line crossing with Cross, which skips the physics. One test drives a car
 * through the real trigger volume instead. Slots count from 0, with the human players first, while
 * positions count from 1. PageShown gives "5" while the race is on and "10" once it has ended.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

public class LapCounterTests
{
    /// <summary>A one- or two-player Arcade race, set up, with the cars parked on the circuit in the given order of progress.</summary>
    static RaceRig Race(int players = 1, string mode = "Arcade", params float[] progress)
    {
        var rig = new RaceRig(new RaceSetup { Mode = mode, Players = players });
        // One frame must run before Park, which reads the slots that the lap counter fills during
        // set-up.
        rig.Host.Frame();
        for (int k = 0; k < progress.Length; k++) Park(rig, k, progress[k]);
        return rig;
    }

    static void Park(RaceRig rig, int slot, float distance, int lap = 1)
    {
        // The tracker and the car are set to the same distance. If the car stood elsewhere, the
        // tracker could move its progress towards it on the next frame and spoil the chosen order.
        var tracker = rig.Laps.car[slot]!;
        tracker.progressDistance = distance;
        tracker.iLapCounter = lap;
        rig.PlaceOnRoute(tracker.SceneObject, distance);
    }

    static void StartClock(RaceRig rig)
    {
        // Starts the race at once, with the countdown switched off first so that it does not run
        // alongside.
        rig.Countdown.b_ActivateCountdown = false;
        rig.Manager.RaceStart();
    }

    /// <summary>
    /// Passes the car's own scene object, as the lap counter finds the slot from the object that
    /// crossed.
    /// </summary>
    static void Cross(RaceRig rig, int slot) => rig.Laps.StartLineCrossed(rig.Laps.car[slot]!.SceneObject);

    [Fact]
    public void The_cars_are_collected_into_their_slots()
    {
        using var rig = Race();
        for (int k = 0; k < 4; k++)
        {
            Assert.Same(rig.Slot(k), rig.Laps.carController[k]);
            Assert.Same(rig.Slot(k)!.GetComponent<CarPathFollow>(), rig.Laps.car[k]);
        }
        Assert.True(rig.Laps.initDone);
        // With one player, the second slot is driven by the computer.
        Assert.True(rig.Laps.player2IsManageByCPU);
    }

    [Fact]
    public void Before_the_timer_moves_the_plates_show_the_grid_places_but_the_board_has_no_human_position_yet()
    {
        using var rig = Race(2, "Arcade", 10f, 8f, 6f, 4f);
        rig.Host.Frames(30);
        Assert.Equal(("1/4", "2/4"), (rig.TxtP1.text, rig.TxtP2.text));
        Assert.Equal(0f, rig.Laps.Timer);
        // The human slots hold 0 until the timer runs, while the computer's cars already have
        // their grid places. The plates above show "1/4" and "2/4" all the same, so they do not
        // come from this array at this stage.
        Assert.Equal(new[] { 0, 0, 3, 4 }, rig.Laps.carPosition);
    }

    [Fact]
    public void Cars_level_on_progress_are_ranked_in_grid_order()
    {
        using var rig = Race(1, "Arcade", 0f, 0f, 0f, 0f);
        StartClock(rig);
        // Twelve frames are enough for the position texts to refresh, which happens less often
        // than the ranking.
        rig.Host.Frames(12);
        Assert.Equal(new[] { 1, 2, 3, 4 }, rig.Laps.carPosition);
        Assert.Equal("1/4", rig.TxtP1.text);
    }

    [Fact]
    public void Cars_are_ranked_by_lap_then_progress_once_the_timer_runs()
    {
        using var rig = Race(2, "Arcade", 10f, 8f, 6f, 4f);
        // Slot 3 has the least progress but is a lap ahead, so it ranks first and pushes the
        // others down one place each.
        Park(rig, 3, 2f, lap: 2);
        StartClock(rig);
        rig.Host.Frames(12);
        Assert.Equal(new[] { 2, 3, 4, 1 }, rig.Laps.carPosition);
        Assert.Equal(("2/4", "3/4"), (rig.TxtP1.text, rig.TxtP2.text));
    }

    [Fact]
    public void The_position_texts_change_at_most_every_refresh_interval()
    {
        using var rig = Race(1, "Arcade", 4f, 8f, 12f, 16f);
        StartClock(rig);
        rig.Host.Frames(12);
        Assert.Equal("4/4", rig.TxtP1.text);

        while (rig.Laps.RefreshPositionTimer != 0) rig.Host.Frame();
        Park(rig, 0, 20f);
        rig.Host.Frame();
        // The ranking follows within one frame. The text keeps "4/4" for the eight frames sampled
        // and has changed by the eleventh.
        Assert.Equal(1, rig.Laps.carPosition[0]);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            seen.Add(rig.TxtP1.text);
            rig.Host.Frame();
        }
        Assert.All(seen, t => Assert.Equal("4/4", t));
        rig.Host.Frames(2);
        Assert.Equal("1/4", rig.TxtP1.text);
    }

    [Theory]
    [InlineData(1, "Lap 1/3", false)]
    [InlineData(2, "Lap 2/3", false)]
    [InlineData(3, "Lap 3/3", false)]
    [InlineData(4, "Lap 1/3", true)]
    public void Crossing_the_line_shows_the_lap_until_the_last_one_finishes(int lap, string text, bool finished)
    {
        using var rig = Race(1, "Arcade", 1f, 2f, 3f, 4f);
        StartClock(rig);
        rig.Host.Frame();
        // Lap 4 of a three-lap race means that the last lap is done. That crossing finishes the
        // car and leaves the label alone, so it still reads "Lap 1/3" from the start.
        Park(rig, 0, 0.1f, lap);
        Cross(rig, 0);
        Assert.Equal(text, rig.TxtP1Lap.text);
        Assert.Equal(finished, rig.Laps.raceFinished[0]);
        Assert.Equal(finished, rig.Slot(0)!.raceIsFinished);
    }

    [Theory]
    [InlineData(83.5f, 83500)]
    [InlineData(1.0625f, 1062)]
    [InlineData(1.1875f, 1188)]
    public void A_one_player_finish_stores_the_time_in_milliseconds_and_ends_the_race(float time, int stored)
    {
        using var rig = Race(1, "Arcade", 1f, 2f, 3f, 4f);
        StartClock(rig);
        rig.Laps.startTimer = false;
        // No frame runs between setting the timer and crossing, so the stored time is exactly this
        // one. Halves round to the even number: 1.0625 s is 1062.5 ms and gives 1062, while 1.1875
        // s is 1187.5 ms and gives 1188.
        rig.Laps.Timer = time;
        Park(rig, 0, 0.1f, lap: 4);
        Cross(rig, 0);

        Assert.Equal(stored, rig.World.Store.GetInt("CurrentScore", -1));
        Assert.Equal(time, rig.Laps.carTime[0]);
        Assert.Equal("10", rig.PageShown());
    }

    [Fact]
    public void A_car_finishes_once_and_its_position_freezes()
    {
        using var rig = Race(1, "Arcade", 1f, 2f, 3f, 4f);
        StartClock(rig);
        rig.Host.Frames(12);
        rig.Laps.Timer = 50f;
        Park(rig, 2, 0.1f, lap: 4);
        Cross(rig, 2);
        Assert.True(rig.Laps.raceFinished[2]);
        int frozen = rig.Laps.carPosition[2];
        rig.Host.Frames(3);
        // The timer has moved on by now, so a second finish would overwrite the 50 seconds.
        Cross(rig, 2);
        Assert.Equal(50f, rig.Laps.carTime[2]);

        // The other three cars now have more progress on the same lap. Without the freeze slot 2
        // would drop to last.
        Park(rig, 0, 30f, lap: 4);
        Park(rig, 1, 30f, lap: 4);
        Park(rig, 3, 30f, lap: 4);
        rig.Host.Frames(12);
        Assert.Equal(frozen, rig.Laps.carPosition[2]);
        // A CPU car's finish neither ends the race nor writes a score.
        Assert.Equal("5", rig.PageShown());
        Assert.False(rig.World.Store.HasKey("CurrentScore"));
    }

    [Fact]
    public void A_two_player_race_ends_when_the_second_human_finishes()
    {
        using var rig = Race(2, "Arcade", 1f, 2f, 3f, 4f);
        StartClock(rig);
        rig.Host.Frames(12);
        Assert.False(rig.Laps.player2IsManageByCPU);

        // Player 2 is put in the lead and given time for the label to refresh before finishing, so
        // that the place kept is first.
        Park(rig, 1, 0.1f, lap: 4);
        rig.Host.Frames(12);
        Assert.Equal((1, "1/4"), (rig.Laps.carPosition[1], rig.TxtP2.text));
        rig.Laps.Timer = 70f;
        Cross(rig, 1);
        Assert.True(rig.Laps.raceFinished[1]);
        rig.Host.Frames(12);
        Assert.Equal("5", rig.PageShown());

        // On lap 5 both computer cars would outrank player 2. The finished slot keeps place 1, the
        // computer cars take 2 and 3, and player 1 falls to 4.
        Park(rig, 2, 60f, lap: 5);
        Park(rig, 3, 60f, lap: 5);
        rig.Host.Frames(12);
        // Player 2 keeps the first place they finished in, on screen too.
        Assert.Equal((1, "1/4"), (rig.Laps.carPosition[1], rig.TxtP2.text));
        Assert.Equal(4, rig.Laps.carPosition[0]);

        Park(rig, 0, 0.1f, lap: 4);
        Cross(rig, 0);
        Assert.Equal("10", rig.PageShown());
        Assert.Equal(70f, rig.Laps.carTime[1]);
        // A two-player race ends without writing a score.
        Assert.False(rig.World.Store.HasKey("CurrentScore"));
    }

    [Fact]
    public void With_laps_switched_off_nothing_is_shown_and_nobody_finishes()
    {
        var rig = new RaceRig(new RaceSetup { LapCounterOn = false });
        using var _ = rig;
        rig.Host.Frame();
        // A marker text shows whether the crossing wrote to the label at all, which an expected
        // lap text could not.
        rig.TxtP1Lap.text = "untouched";
        Park(rig, 0, 0.1f, lap: 2);
        Cross(rig, 0);
        Assert.Equal("untouched", rig.TxtP1Lap.text);
        Park(rig, 0, 0.1f, lap: 4);
        Cross(rig, 0);
        Assert.False(rig.Laps.raceFinished[0]);
    }

    [Fact]
    public void A_car_driven_through_the_start_line_volume_counts_its_lap_and_finishes()
    {
        using var rig = new RaceRig(new RaceSetup { TestMode = true, StartLineTrigger = true, PlacedCars = new[] { ("Solo", 1, false) } });
        var car = rig.Car("Solo");
        var hull = new SceneObject(rig.World, "Hull", car.Transform);
        // The collider sits on a child and the body on the car itself. The body is kinematic and
        // free of gravity because PlaceOnRoute moves the car, not the physics.
        hull.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.35f);
        var body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        rig.PlaceOnRoute(car, rig.Route.Length - 1.5f);
        rig.Host.Frame();
        var tracker = car.GetComponent<CarPathFollow>()!;
        Assert.Same(tracker, rig.Laps.car[0]);
        StartClock(rig);

        // The grid lies behind the circuit's origin: the first pass over the line is the start of lap 1.
        var lapTexts = new List<string>();
        var finished = new List<bool>();
        // The counter still reads 1 after the first pass and reaches 4 on the fourth, which is the
        // finish. The label therefore stays at "Lap 3/3" for the last two passes.
        for (int pass = 0; pass < 4; pass++)
        {
            DriveOverTheLine(rig, car);
            lapTexts.Add(rig.TxtP1Lap.text);
            finished.Add(rig.Laps.raceFinished[0]);
        }
        Assert.Equal(new[] { "Lap 1/3", "Lap 2/3", "Lap 3/3", "Lap 3/3" }, lapTexts);
        Assert.Equal(new[] { false, false, false, true }, finished);
        Assert.Equal(4, tracker.iLapCounter);
        Assert.Equal((int)Math.Round(rig.Laps.carTime[0] * 1000.0), rig.World.Store.GetInt("CurrentScore", -1));
    }

    /// <summary>Drives a whole lap from 1.5 units before the line to 1.5 units before it again.</summary>
    static void DriveOverTheLine(RaceRig rig, SceneObject car)
    {
        float length = rig.Route.Length;
        // Steps of 0.05 are shorter than each side of the hull, so the car cannot jump over the
        // trigger volume between two frames. Distances beyond the route's length stand for the
        // next time round.
        for (float d = length - 1.5f; d < 2 * length - 1.5f; d += 0.05f)
        {
            rig.PlaceOnRoute(car, d);
            rig.Host.Frame();
        }
    }

    [Fact]
    public void Two_slots_holding_the_same_car_are_told_apart_at_the_line()
    {
        // Three cars share one name, so a lookup by name would credit the wrong slot. The fourth
        // slot stays empty and must give a default result.
        using var rig = new RaceRig(new RaceSetup { TestMode = true, PlacedCars = new[] { ("Twin", 1, false), ("Twin", 2, false), ("Twin", 3, true) } });
        rig.Host.Frame();
        StartClock(rig);
        rig.Host.Frame();

        Park(rig, 1, 0.1f, lap: 2);
        Cross(rig, 1);
        Assert.Equal(("Lap 1/3", "Lap 2/3"), (rig.TxtP1Lap.text, rig.TxtP2Lap.text));

        // Slot 2 crosses before slot 0, at 50 and 61 seconds, so a mix-up would show in the times
        // as well as in the flags.
        Park(rig, 2, 0.1f, lap: 4);
        rig.Laps.Timer = 50f;
        Cross(rig, 2);
        Park(rig, 0, 0.1f, lap: 4);
        rig.Laps.Timer = 61f;
        Cross(rig, 0);
        Assert.Equal(new[] { true, false, true, false }, rig.Laps.raceFinished);
        Assert.Equal((61f, 0f, 50f), (rig.Laps.carTime[0], rig.Laps.carTime[1], rig.Laps.carTime[2]));
        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, 4).Select(k => rig.Slot(k)?.raceIsFinished ?? false));
        Assert.Equal(new SlotResult(2, true, true, 50f, rig.Laps.carPosition[2], false), rig.Laps.Result(2));
        Assert.Equal(default, rig.Laps.Result(3));
        // Two humans: player 2 has not finished, so neither the race nor the score is done.
        Assert.False(rig.World.Store.HasKey("CurrentScore"));
    }

    [Fact]
    public void Only_cars_cross_the_line()
    {
        using var rig = Race(1, "Arcade", 1f, 2f, 3f, 4f);
        // The decoy has the name of player 1's car and a lap count that would finish the race. Its
        // tag is what keeps it from counting.
        var decoy = RaceRig.MakeCar(rig.World, rig.Slot(0)!.SceneObject.Name);
        decoy.Tag = "Untagged";
        decoy.GetComponent<CarPathFollow>()!.iLapCounter = 4;
        rig.Laps.StartLineCrossed(decoy);
        Assert.False(rig.Laps.raceFinished[0]);
    }

    [Theory]
    [InlineData(5.25f, "05:250")]
    [InlineData(60f, "1:00:000")]
    [InlineData(605f, "10:05:000")]
    [InlineData(725f, "12:05:000")]
    public void The_race_timer_shows_seconds_and_milliseconds_with_minutes_once_past_one(float seconds, string text)
    {
        using var rig = Race();
        StartClock(rig);
        rig.Laps.Timer = seconds;
        // A frame time of 0 redraws the text without advancing the timer, so the value set above
        // is the one shown. For 725 seconds that is 12 minutes and 5 seconds, or "12:05:000".
        rig.Host.FrameTime = 0f;
        rig.Host.Frame();
        Assert.Equal(text, rig.TxtTimer.text);
    }

    [Fact]
    public void The_timer_runs_on_after_the_finish()
    {
        using var rig = Race(1, "Arcade", 1f, 2f, 3f, 4f);
        StartClock(rig);
        rig.Host.RunFor(1f);
        Park(rig, 0, 0.1f, lap: 4);
        Cross(rig, 0);
        float atFinish = rig.Laps.Timer;
        rig.Host.RunFor(1f);
        Assert.InRange(rig.Laps.Timer - atFinish, 0.99f, 1.01f);
        // The finish time is a copy taken at the crossing and does not follow the running timer.
        Assert.Equal(atFinish, rig.Laps.carTime[0]);
    }

    [Fact]
    public void Pausing_stops_the_timer_and_the_standings_but_not_the_trackers()
    {
        using var rig = Race(1, "Arcade", 4f, 8f, 12f, 16f);
        StartClock(rig);
        rig.Host.RunFor(1f);
        rig.Laps.Pause();
        float timer = rig.Laps.Timer;
        string timerText = rig.TxtTimer.text, p1Text = rig.TxtP1.text;
        // The positions are copied, since comparing the live array with itself would pass even if
        // the standings had changed.
        int[] positions = rig.Laps.carPosition.ToArray();

        var tracker = rig.Laps.car[0]!;
        // At 20 the car is ahead of the leader at 16, so slot 0 would rank first at once if the
        // standings were not paused. Its tracker does follow during the pause, and the new place
        // appears after resuming.
        rig.PlaceOnRoute(tracker.SceneObject, 20f);
        rig.Host.RunFor(2f);
        Assert.Equal(timer, rig.Laps.Timer);
        Assert.Equal((timerText, p1Text), (rig.TxtTimer.text, rig.TxtP1.text));
        Assert.Equal(positions, rig.Laps.carPosition);
        Assert.True(tracker.progressDistance > 19f);

        rig.Laps.Pause();
        rig.Host.RunFor(0.5f);
        Assert.Equal(1, rig.Laps.carPosition[0]);
        Assert.InRange(rig.Laps.Timer, timer + 0.49f, timer + 0.51f);
    }
}
