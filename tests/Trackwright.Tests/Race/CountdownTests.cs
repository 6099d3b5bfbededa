/*
 * Checks the start countdown: its texts, sounds and pause, and the moment it starts the race.
 * Watch steps the scene frame by frame and records text changes and the race start on one time
 * scale. The other tests run for a set time and then read the countdown, the cars and the lap
 * timer, where startTimer shows that the race is on.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

public class CountdownTests
{
    /// <summary>
    /// Runs the race scene and notes when the countdown text changed and when the race started, in seconds
    /// from the first frame, the one in which the race manager switches the countdown on.
    /// </summary>
    static (List<(float Time, string Text)> Changes, float RaceStart) Watch(RaceRig rig, float seconds)
    {
        var changes = new List<(float, string)>();
        string last = rig.TxtCountdown.text;
        // NaN marks that no frame has run yet, and -1 is returned as the start time if the race
        // never starts.
        float t0 = float.NaN, raceStart = -1;
        while (true)
        {
            rig.Host.Frame();
            // Zero is taken after the first frame has run, so a text set in that frame is recorded
            // at time 0.
            if (float.IsNaN(t0)) t0 = rig.World.Clock.SinceStart;
            float now = rig.World.Clock.SinceStart - t0;
            if (now > seconds) break;
            // The inner assignment updates last while the entry is built, so each text is recorded
            // once, when it appears.
            if (rig.TxtCountdown.text != last) changes.Add((now, last = rig.TxtCountdown.text));
            if (raceStart < 0 && rig.Laps.startTimer) raceStart = now;
        }
        return (changes, raceStart);
    }

    [Fact]
    public void Four_steps_one_a_second_then_the_race_starts_and_the_text_clears()
    {
        using var rig = new RaceRig(new RaceSetup());
        var (changes, raceStart) = Watch(rig, 5f);

        Assert.Equal(new[] { "3", "2", "1", "GO", "" }, changes.Select(c => c.Text));
        float[] expected = { 0f, 1f, 2f, 3f, 4f };
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(changes[i].Time, expected[i] - 0.021f, expected[i] + 0.021f);
        Assert.InRange(raceStart, 2.979f, 3.021f);
        // Both times come from the same frame's clock reading, so exact equality proves that "GO"
        // and the race start share a frame.
        Assert.Equal(changes[3].Time, raceStart);
    }

    [Fact]
    public void The_race_start_releases_every_car_and_starts_the_timer()
    {
        using var rig = new RaceRig(new RaceSetup());
        rig.Host.Frame();
        // The cars are held by hand, so the later release must come from the race start and not
        // from a flag that was never set.
        foreach (var car in rig.Manager.list_Cars) car!.b_CountdownActivate = true;
        rig.Host.RunFor(2.5f);
        Assert.All(rig.Manager.list_Cars, c => Assert.True(c!.b_CountdownActivate));
        Assert.False(rig.Laps.startTimer);
        Assert.Equal(0f, rig.Laps.Timer);

        // This brings the total to about 3.1 seconds, just past the start at 3.
        rig.Host.RunFor(0.6f);
        Assert.All(rig.Manager.list_Cars, c => Assert.False(c!.b_CountdownActivate));
        Assert.True(rig.Laps.startTimer);
        Assert.True(rig.Laps.Timer > 0);
    }

    [Fact]
    public void Each_step_plays_its_own_clip()
    {
        using var rig = new RaceRig(new RaceSetup());
        var source = rig.Countdown.GetComponent<AudioSource>()!;
        rig.Host.Frame();
        for (int step = 0; step < 4; step++)
        {
            // The first check follows the opening frame and the rest come one second apart, so
            // each falls early in its own step.
            Assert.Same(rig.StepClips[step], source.clip);
            Assert.True(source.isPlaying);
            rig.Host.RunFor(1f);
        }
    }

    [Fact]
    public void Pausing_freezes_the_step_and_its_sound_and_resuming_carries_on()
    {
        using var rig = new RaceRig(new RaceSetup());
        var source = rig.Countdown.GetComponent<AudioSource>()!;
        // At 1.06 seconds the second step has just begun, leaving most of it to run after the
        // pause.
        rig.Host.RunFor(1.06f);
        Assert.Equal("2", rig.TxtCountdown.text);
        Assert.True(source.isPlaying);
        float left = rig.Countdown.Timer;

        rig.Countdown.Pause();
        rig.Host.RunFor(5f);
        Assert.Equal("2", rig.TxtCountdown.text);
        Assert.Equal(left, rig.Countdown.Timer);
        Assert.True(source.isPaused);
        Assert.False(rig.Laps.startTimer);

        // Pause is a toggle, so this second call resumes. Running time then goes from 1.06 to
        // 2.06, 2.56 and 3.06, and only the last lies past the start.
        rig.Countdown.Pause();
        Assert.False(source.isPaused);
        rig.Host.RunFor(1f);
        Assert.Equal("1", rig.TxtCountdown.text);
        rig.Host.RunFor(0.5f);
        Assert.False(rig.Laps.startTimer);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Laps.startTimer);
    }

    [Fact]
    public void A_race_without_countdown_shows_nothing_and_never_starts_the_timer()
    {
        using var rig = new RaceRig(new RaceSetup { UseCountdown = false });
        rig.Host.RunFor(5f);
        Assert.False(rig.Countdown.b_ActivateCountdown);
        Assert.Equal("", rig.TxtCountdown.text);
        Assert.False(rig.Laps.startTimer);
    }

    [Fact]
    public void Without_a_label_the_countdown_never_starts_the_race()
    {
        using var rig = new RaceRig(new RaceSetup());
        // With no label the countdown's timer still runs out, but the race start never follows.
        rig.Countdown.txt_Countdown = null;
        rig.Host.RunFor(5f);
        Assert.False(rig.Laps.startTimer);
        Assert.True(rig.Countdown.Timer <= 0);
    }
}
