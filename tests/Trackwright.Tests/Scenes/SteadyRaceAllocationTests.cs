using Trackwright;
using Trackwright.Bench;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>
/// Once a race is under way, a frame allocates nothing: no text, sequence, contact or physics table made
/// mid-race. The race's start (loading, the countdown, the cars' first contacts) may allocate; thirty seconds
/// of racing after it, with every car driving and bumping, must not.
/// </summary>
public class SteadyRaceAllocationTests
{
    [Theory]
    [InlineData("Arcade", 1, 0)]
    [InlineData("Arcade", 2, 1)]
    [InlineData("TimeTrial", 1, 3)]
    public void Thirty_seconds_of_racing_allocate_nothing(string mode, int players, int track)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        var world = host.World;
        world.Store.SetString("Which_GameMode", mode);
        world.Store.SetInt("HowManyPlayers", players);
        world.Store.SetInt("DifficultyChoise", 1);
        for (int k = 0; k < 4; k++) world.Store.SetInt("Player_" + k + "_CarLastSelection", (k + 1) % CarCatalog.Templates.Count);
        world.OpenSceneNow(TrackwrightGame.Tracks[track].SceneName);
        var laps = world.Find("StartLine_lapCounter")!.GetComponent<LapCounter>()!;
        host.Frame();
        var cars = Game_Manager.instance!.list_Cars;
        var pilots = Enumerable.Range(0, cars.Count)
            .Where(k => cars[k] is { } car && laps.Result(k).Human)
            .Select(k => new Autopilot(cars[k]!, host.Input))
            .ToList();
        void Race(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                foreach (var p in pilots) p.Drive();
                host.Frame();
            }
        }

        Race(500);                                      // ten seconds: the countdown, the start and the first bends
        long before = GC.GetAllocatedBytesForCurrentThread();
        Race(1500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(players, pilots.Count);
        Assert.DoesNotContain(true, laps.raceFinished);
        Assert.Equal(0, allocated);
    }
}
