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
        float timer = rig.Countdown.Timer;
        string step = rig.Countdown.txt_Countdown!.text;
        rig.Tap(KeyCode.P);
        Assert.Equal("0", rig.PagesShown());
        rig.Host.RunFor(3f);
        Assert.Equal(timer, rig.Countdown.Timer, 2);
        Assert.Equal(step, rig.Countdown.txt_Countdown!.text);
        Assert.True(rig.Countdown._audio!.isPaused || !rig.Countdown._audio.isPlaying);
        Assert.False(rig.Laps.startTimer);
        Assert.All(rig.Manager.list_Cars, car => Assert.True(car!.b_CountdownActivate));

        rig.Tap(KeyCode.P);
        Assert.Equal("5", rig.PagesShown());
        Assert.True(rig.Countdown.Timer < timer);
        rig.RunUntilStarted();
    }

    [Fact]
    public void Pausing_while_driving_stops_every_car_dead_and_resuming_gives_back_each_ones_speed_and_heading()
    {
        using var rig = new RaceFlowRig();
        rig.RunUntilStarted();
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Host.RunFor(2.5f);
        var velocities = rig.Manager.list_Cars.Select(c => c!.GetComponent<Rigidbody>()!.velocity).ToArray();
        Assert.True(velocities[0].Length() > 0.5f, "player 1's car should be moving");

        rig.Pause.PauseGame();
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
            var v = rig.Car(k).GetComponent<Rigidbody>()!.velocity;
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
        var cloud = rig.World.FindAllWithTag(RaceTags.ParticleSystem).Select(o => o.GetComponent<ParticleSystem>()!).Single();
        Assert.False(cloud.isPlaying);
        var where = car.Transform.Position;
        rig.Host.RunFor(2f);
        Assert.Equal(where, car.Transform.Position);
        Assert.True(car.b_CarIsRespawning);

        rig.Pause.PauseGame();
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
        Assert.Equal(2, rig.Host.LogLines.Lines.Count(l => l == "Add pause"));
    }
}
