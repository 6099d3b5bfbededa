using Trackwright;
using Trackwright.Engine;
using static Trackwright.Tests.Scenes.SceneQueries;

namespace Trackwright.Tests.Scenes;

/// <summary>The race display of a shipped track through the start: the position plate and the split-screen layout.</summary>
public class RaceHudSplitTests
{
    static HeadlessHost Open(string mode, int players)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        host.World.Store.SetString("Which_GameMode", mode);
        host.World.Store.SetInt("HowManyPlayers", players);
        for (int k = 0; k < 4; k++) host.World.Store.SetInt("Player_" + k + "_CarLastSelection", k);
        host.World.OpenSceneNow(TrackwrightGame.Tracks[0].SceneName);
        host.Frame();
        return host;
    }

    [Fact]
    public void The_position_plate_shows_the_grid_place_through_the_countdown_and_keeps_it_at_the_start()
    {
        using var host = Open("Arcade", 2);
        var p1 = Single(host.World, "Player1Position").GetComponent<Text>()!;
        var p2 = Single(host.World, "Player2Position").GetComponent<Text>()!;
        var laps = Game_Manager.instance!.lapcounter!;
        var countdown = new HashSet<string>();
        host.Frames(15);
        while (!laps.startTimer && host.World.Clock.SinceStart < 8f)
        {
            countdown.Add(p1.text + " " + p2.text);
            host.Frame();
        }
        Assert.True(laps.startTimer, "the race never started");
        // Player 1 stands at the front of the grid, player 2 beside and behind; nobody has moved at "GO!".
        Assert.Equal(new[] { "1/4 2/4" }, countdown);
        host.Frames(5);
        Assert.Equal("1/4 2/4", p1.text + " " + p2.text);
    }
}
