/*
 * Plays the front end headless from the boot scene to a race with scripted keys alone, then
 * compares the race with what those keys chose. The script is a world system, so it has to be
 * added before any frame runs. RunUntil steps frames until the second track's scene holds four
 * cars or the limit passes, and the grid check then reads the store and the cars. The window test
 * uses the same check.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

public class FrontEndRunTests
{
    [Fact]
    public void Keys_alone_lead_from_the_first_start_to_the_chosen_race()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f, Install = TrackwrightGame.Install });
        var script = KeyScript.FrontEndToRace(host.World, host.Input);
        host.World.AddSystem(script);
        host.World.OpenSceneNow(BootScene.Name);
        var second = TrackwrightGame.Tracks[1];
        bool raced = host.RunUntil(() => host.World.ActiveScene.Name == second.SceneName && host.World.FindAllWithTag(RaceTags.Car).Count == 4, 60f);
        Assert.True(raced, "stuck waiting for " + script.Waiting + ", focus on " + host.World.FindComponent<EventSystem>()?.currentSelectedGameObject?.Name);
        RaceChecks.ChosenFieldIsOnTheGrid(host.World);
    }
}

static class RaceChecks
{
    /// <summary>The race spawned an Arcade field for one player: player 1 in car 1 and the CPU cars the car page showed.</summary>
    public static void ChosenFieldIsOnTheGrid(World world)
    {
        var store = world.Store;
        Assert.Equal(("Arcade", 1), (store.GetString("Which_GameMode"), store.GetInt("HowManyPlayers")));
        var names = CarCatalog.Designs.Select(d => d.Name).ToArray();
        var cars = world.FindAllWithTag(RaceTags.Car);
        Assert.Equal(4, cars.Count);
        var chosen = Enumerable.Range(0, 4).Select(s => names[store.GetInt("Player_" + s + "_CarLastSelection")]).ToArray();
        Assert.Equal(names[1], chosen[0]);
        // Both sides are sorted, so grid order does not matter but a missing or doubled name still
        // fails.
        Assert.Equal(chosen.Order(), cars.Select(c => c.Name).Order());
        // The human's car carries a CarAI that is switched off; Single fails on none or several.
        var human = cars.Single(c => c.GetComponent<CarAI>() is { enabled: false });
        Assert.Equal(names[1], human.Name);
    }
}
