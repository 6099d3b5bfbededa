/*
 * Pauses races at awkward moments and compares snapshots taken around the pause: countdown, clock,
 * positions, velocities, effects and menu pages. PauseGame is a toggle, so the same call, or the
 * same P key, both pauses and resumes, and each test has to keep track of which one it is making.
 * Some tests call it directly so that no frame runs between the pause and the snapshot. The last
 * test reaches the pause through InputCapture instead, as a full-screen ad does.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>Pausing a race on a shipped track: everything that moves holds still, and resumes where it stopped.</summary>
public class PauseTests
{
    [Fact]
    public void Pausing_the_countdown_freezes_its_step_and_sound_and_resuming_goes_on_from_there()
    {
        using var rig = new RaceFlowRig();
        rig.Host.RunFor(1.3f);
        // The timer and the text are read just before the key. Tap itself may run a little time,
        // so the timer is compared to two decimals only.
        float timer = rig.Countdown.Timer;
        string step = rig.Countdown.txt_Countdown!.text;
        rig.Tap(KeyCode.P);
        Assert.Equal("0,5", rig.PagesShown()); // the race display stays in view under the menu
        rig.Host.RunFor(3f);
        Assert.Equal(timer, rig.Countdown.Timer, 2);
        Assert.Equal(step, rig.Countdown.txt_Countdown!.text);
        // The step's sound may have ended by itself before the pause, so both a paused and a
        // finished sound are accepted.
        Assert.True(rig.Countdown._audio!.isPaused || !rig.Countdown._audio.isPlaying);
        // Three seconds would have been enough for the countdown to run on, so these show that the
        // race did not start behind the menu.
        Assert.False(rig.Laps.startTimer);
        Assert.All(rig.Manager.list_Cars, car => Assert.True(car!.b_CountdownActivate));

        rig.Tap(KeyCode.P);
        Assert.Equal("5", rig.PagesShown());
        // The timer counts down, so a smaller value means it went on from where it stood instead
        // of starting over.
        Assert.True(rig.Countdown.Timer < timer);
        rig.RunUntilStarted();
    }

    [Fact]
    public void Escape_on_the_in_race_settings_goes_back_to_the_paused_menu_which_they_hide_while_open()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        rig.Tap(KeyCode.Escape);
        var menu = rig.World.Find("Grp_PauseMenu")!.GetComponent<CanvasGroup>()!;
        rig.World.Find("Btn_Settings")!.GetComponent<Button>()!.Press();
        rig.Host.Frame();
        Assert.NotNull(rig.World.Find("Panel_Settings"));
        Assert.Equal(0f, menu.alpha); // the paused menu would show through the settings

        // Escape closes only the topmost layer. The race stays paused, the menu gets its alpha
        // back, and the focus returns to the button that opened the settings.
        rig.Tap(KeyCode.Escape);
        Assert.True(rig.Pause.IsPaused, "Escape on the settings resumed the race");
        Assert.Null(rig.World.Find("Panel_Settings"));
        Assert.Equal(1f, menu.alpha);
        Assert.Equal("Btn_Settings", rig.Events.currentSelectedGameObject?.Name);

        // Leaving with P while the settings are up resumes; the next pause shows the menu again.
        rig.World.Find("Btn_Settings")!.GetComponent<Button>()!.Press();
        rig.Host.Frame();
        rig.Tap(KeyCode.P);
        Assert.False(rig.Pause.IsPaused);
        rig.Tap(KeyCode.P);
        // Resuming over open settings must not leave the menu at alpha 0, or this second pause
        // would show nothing.
        Assert.Equal(1f, menu.alpha);
        Assert.Null(rig.World.Find("Panel_Settings"));
    }

    [Fact]
    public void Pausing_while_driving_stops_every_car_dead_and_resuming_gives_back_each_ones_speed_and_heading()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Host.RunFor(2.5f);
        // Velocities are taken before the pause, because a paused body is kinematic and no longer
        // shows the speed to be restored.
        var velocities = rig.Manager.list_Cars.Select(c => c!.GetComponent<Rigidbody>()!.velocity).ToArray();
        Assert.True(velocities[0].Length() > 0.5f, "player 1's car should be moving");

        rig.Pause.PauseGame();
        // Positions and clock are read right after the pause with no frame in between, so they are
        // the exact values to be held for two seconds.
        var positions = rig.Manager.list_Cars.Select(c => c!.Transform.Position).ToArray();
        var camera = rig.World.Find("Camera_P1")!.Transform.Position;
        float clock = rig.Laps.Timer;
        string clockText = rig.Laps.Txt_Timer!.text;
        rig.Host.RunFor(2f);
        for (int k = 0; k < 4; k++) Assert.True(Vector3.Distance(positions[k], rig.Car(k).Transform.Position) < 1e-3f, $"car {k} moved while paused");
        Assert.Equal(camera, rig.World.Find("Camera_P1")!.Transform.Position);
        Assert.Equal(clock, rig.Laps.Timer);
        Assert.Equal(clockText, rig.Laps.Txt_Timer!.text);
        Assert.All(rig.Manager.list_Cars, c => Assert.True(c!.b_Pause && c.GetComponent<Rigidbody>()!.isKinematic));

        rig.Pause.PauseGame();
        for (int k = 0; k < 4; k++)
        {
            // Read before another frame runs, so physics cannot have changed the speed yet.
            var v = rig.Car(k).GetComponent<Rigidbody>()!.velocity;
            // Allows 5% of the speed but never less than 0.05: a car at 10 may differ by 0.5, one
            // standing still by 0.05.
            Assert.True(Vector3.Distance(velocities[k], v) < 0.05f * MathF.Max(1f, velocities[k].Length()), $"car {k} came back at {v} instead of {velocities[k]}");
        }
        rig.Host.RunFor(0.1f);
        Assert.True(rig.Laps.Timer > clock);
    }

    [Fact]
    public void A_car_paused_during_its_respawn_stays_hidden_and_still_then_finishes_the_respawn_on_resume()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        var car = rig.Car(0);
        car.RespawnTheCar();
        rig.Host.RunFor(1.3f);
        rig.Pause.PauseGame();
        // Single throws unless exactly one effect carries the tag, so this also requires the
        // respawn to have made just one cloud.
        var cloud = rig.World.FindAllWithTag(RaceTags.ParticleSystem).Select(o => o.GetComponent<ParticleSystem>()!).Single();
        Assert.False(cloud.isPlaying);
        var where = car.Transform.Position;
        rig.Host.RunFor(2f);
        Assert.Equal(where, car.Transform.Position);
        Assert.True(car.b_CarIsRespawning);

        rig.Pause.PauseGame();
        // Resuming normally frees the body, but a car in mid-respawn must stay kinematic until the
        // respawn ends, here within five seconds.
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic, "the respawn, not the resume, lets the car go");
        Assert.True(rig.Host.RunUntil(() => !car.b_CarIsRespawning, 5f));
        Assert.False(car.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void Pausing_twice_returns_everything_to_running_and_the_effects_to_their_state()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        var idle = rig.World.Instantiate(CarBuilder.RespawnCloud).GetComponent<ParticleSystem>()!;
        // A stopped effect is the telling case: pausing flips each effect's state, so this one
        // plays during the pause and only the second call stops it again.
        idle.Stop(clear: true);
        rig.Host.Frame();

        rig.Pause.PauseGame();
        Assert.True(idle.isPlaying, "a stopped effect is started by the pause");
        rig.Pause.PauseGame();
        Assert.False(idle.isPlaying);
        Assert.False(rig.Pause.IsPaused);
        Assert.False(rig.Laps.b_Pause);
        Assert.False(rig.Countdown.b_Pause);
        Assert.All(rig.Manager.list_Cars, c => Assert.False(c!.b_Pause || c.carAI!.b_Pause));
        Assert.All(rig.World.FindAllWithTag(RaceTags.CarCamera), cam => Assert.False(cam.GetComponent<Cam_Follow>()!.b_Pause));
        // Counted over the whole log: two PauseGame calls must leave exactly two of these lines,
        // neither more nor fewer.
        Assert.Equal(2, rig.Host.LogLines.Lines.Count(l => l == "Add pause"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_screen_ad_holds_the_race_still_until_it_closes_and_leaves_a_players_pause_alone(bool pausedByPlayer)
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Host.RunFor(1f);
        // With true the race is already paused when the ad opens, so the ad must not toggle it
        // back to running.
        if (pausedByPlayer) rig.Pause.PauseGame();
        var capture = InputCapture.Of(rig.World);

        capture.Captured = true;
        // The capture is noticed on a frame, so the clock and position are read only after it.
        rig.Host.Frame();
        float clock = rig.Laps.Timer;
        var position = rig.Car(1).Transform.Position;
        rig.Host.RunFor(1.5f);
        Assert.True(rig.Pause.IsPaused);
        Assert.Equal(clock, rig.Laps.Timer);
        Assert.True(Vector3.Distance(position, rig.Car(1).Transform.Position) < 1e-3f, "a CPU car drove on under the ad");

        capture.Captured = false;
        rig.Host.RunFor(0.5f);
        Assert.Equal(pausedByPlayer, rig.Pause.IsPaused);
        // The clock may stand at the very same value only if the player had paused; otherwise half
        // a second of racing must have moved it.
        Assert.Equal(pausedByPlayer, rig.Laps.Timer == clock);
    }
}
