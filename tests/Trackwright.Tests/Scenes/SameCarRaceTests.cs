using Trackwright;
using Trackwright.Bench;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>
/// Whole one-lap races on a shipped track in which every slot holds the same car design, as when two
/// players pick the same car or stored choices fall back to car 0: each car must finish on its own.
/// </summary>
public class SameCarRaceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_car_finishes_with_its_own_time_and_a_human_who_waited_is_not_finished_by_the_others(int players)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        var world = host.World;
        world.Store.SetString("Which_GameMode", "Arcade");
        world.Store.SetInt("HowManyPlayers", players);
        for (int k = 0; k < 4; k++) world.Store.SetInt("Player_" + k + "_CarLastSelection", 0);
        world.OpenSceneNow(TrackwrightGame.Tracks[0].SceneName);
        var laps = world.Find("StartLine_lapCounter")!.GetComponent<LapCounter>()!;
        laps.lapNumber = 1;
        host.Frame();

        var cars = Game_Manager.instance!.list_Cars;
        Assert.Single(cars.Select(c => c!.SceneObject.Name).Distinct());
        var humans = Enumerable.Range(0, 4).Where(k => laps.Result(k).Human).ToList();
        Assert.Equal(Enumerable.Range(0, players), humans);

        // The humans wait on the grid while every CPU car drives its lap and crosses the line.
        Run(host, () => Enumerable.Range(players, 4 - players).All(k => laps.raceFinished[k]), 240f);
        foreach (int k in humans) Assert.False(laps.Result(k).Finished, $"slot {k} was finished by another car");
        Assert.False(world.Store.HasKey("CurrentScore"));

        var pilots = humans.Select(k => new Autopilot(cars[k]!, host.Input)).ToList();
        Run(host, () =>
        {
            foreach (var p in pilots)
            {
                if (p.Car.raceIsFinished) p.Release();
                else p.Drive();
            }
            return Enumerable.Range(0, 4).All(k => laps.raceFinished[k]);
        }, 240f);

        var results = Enumerable.Range(0, 4).Select(laps.Result).ToList();
        Assert.All(results, r => Assert.True(r.Finished && r.Time > 0f));
        Assert.Equal(4, results.Select(r => r.Time).Distinct().Count());
        Assert.Equal(new[] { 1, 2, 3, 4 }, results.Select(r => r.Position).Order());
        // The humans started last, so each finished after every CPU car.
        foreach (int k in humans) Assert.True(results[k].Time > results.Where(r => !r.Human).Max(r => r.Time));
        if (players == 1) Assert.Equal((int)Math.Round(results[0].Time * 1000.0, MidpointRounding.ToEven), world.Store.GetInt("CurrentScore", -1));
        else Assert.False(world.Store.HasKey("CurrentScore"));
    }

    static void Run(HeadlessHost host, Func<bool> done, float seconds)
    {
        float end = host.World.Clock.SinceStart + seconds;
        while (!done())
        {
            Assert.True(host.World.Clock.SinceStart < end, "the race did not get there in time");
            host.Frame();
        }
    }
}
