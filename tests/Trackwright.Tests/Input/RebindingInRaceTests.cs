/*
 * Rebinds the steer-left key through the controls menu, then checks the choice in a real race.
 * Leaving the menu and storing the race settings come before the scene loads, and steering is
 * judged after the countdown ends. Heading and Turned reduce each steering phase to one signed
 * angle.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Input;

/// <summary>A key chosen on the controls page steers player 1's car in the race that follows.</summary>
public class RebindingInRaceTests
{
    [Fact]
    public void A_key_rebound_in_the_menu_steers_the_car_of_the_next_race_and_the_old_key_no_longer_does()
    {
        using var rig = new ControlsRig();
        rig.Listen(BindingAction.Left, 1);
        rig.Tap(KeyCode.A);
        rig.Named("Btn_Back").GetComponent<Button>()!.Press();
        rig.Host.Frame();

        var store = rig.Store;
        store.SetString("Which_GameMode", "TimeTrial");
        store.SetInt("HowManyPlayers", 1);
        for (int k = 0; k < 4; k++) store.SetInt("Player_" + k + "_CarLastSelection", 0);
        rig.World.LoadScene(TrackwrightGame.Tracks[0].SceneName);
        Assert.True(rig.Host.RunUntil(() => Game_Manager.instance is { list_Cars.Count: > 0 }, 2f), "the race never set up its cars");
        var car = Game_Manager.instance!.list_Cars[0]!;
        Assert.Equal(KeyCode.A, car.key_Left);
        Assert.True(rig.Host.RunUntil(() => !car.b_CountdownActivate, 10f), "the countdown never ended");

        var input = rig.Input;
        // The throttle stays down through both phases, so the car is already under way when each
        // steering key is tried.
        input.Press(KeyCode.UpArrow);
        rig.Host.RunFor(1f);
        input.Press(KeyCode.LeftArrow);
        float before = Heading(car);
        rig.Host.RunFor(0.6f);
        Assert.True(MathF.Abs(Turned(before, Heading(car))) < 3f, "the old key still steers");

        input.Release(KeyCode.LeftArrow);
        input.Press(KeyCode.A);
        before = Heading(car);
        rig.Host.RunFor(0.6f);
        Assert.True(Turned(before, Heading(car)) > 10f, $"the new key did not turn the car left ({Turned(before, Heading(car)):F1} degrees)");
    }

    // Degrees about the vertical, counter-clockwise seen from above: turning left makes it grow.
    static float Heading(CarController car)
    {
        // Forward along +Z gives 0 degrees and along -X gives +90, hence the negated X.
        var f = car.Transform.Forward;
        return MathF.Atan2(-f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Wraps the difference into -180 up to but not including 180: from 170 to -170 is -340, then
    /// 200, then 20 degrees.
    /// </summary>
    static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
