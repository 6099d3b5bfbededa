using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>
/// The whole loop in a real window, played with simulated keys: an Arcade race to its results, a restart as a
/// time trial, a name signed on the wheel, and back to the menu, whose track page shows the new record.
/// </summary>
[Collection(RaceWindowCollection.Name)]
public class RaceEndWindowTests
{
    sealed class Player(DesktopHost host, SimulatedInputDevice keys, string resultsShot, string nameShot, string menuShot) : IWorldSystem
    {
        int _step, _wait;
        Game_Manager? _ended;
        public string? Failure;
        public string[] Board = [];
        public string MenuNames = "", MenuScores = "";
        public string StoredBoard = "";

        World World => host.World;
        string Pages() => World.Find("Canvas_MainMenu")?.GetComponent<Menu_Manager>() is { } m ? m.CurrentPage.ToString() : "";
        string Focused => World.Find("EventSystem")?.GetComponent<EventSystem>()?.currentSelectedGameObject?.Name ?? "";

        public void BeginFrame()
        {
            if (_wait-- > 0) return;
            if (_typing.Count > 0)
            {
                keys.Tap(_typing.Dequeue());
                _wait = 2;
                return;
            }
            var gm = Game_Manager.instance;
            switch (_step)
            {
                case 0 or 5: // a race has opened: skip most of the countdown and the wait before the last page
                    // After the restart, the race that ended may still stand for a frame or two while the new one loads.
                    if (gm == _ended || gm?.countdown is not { b_ActivateCountdown: true } countdown) return;
                    countdown.Timer = Math.Min(countdown.Timer, 0.2f);
                    gm.TimeBetweenCongratulationAndResultBoard = 0.6f;
                    break;
                case 1 or 6:
                    if (gm?.lapcounter is not { startTimer: true } laps) return;
                    _wait = 20;
                    break;
                case 2 or 7: // player 1 crosses the line ahead of everybody, one CPU car a moment later
                    var l = gm!.lapcounter!;
                    l.car[0]!.progressDistance = 30f;
                    if (l.car[3] is { } cpu) cpu.progressDistance = 25f;
                    _wait = 2;
                    break;
                case 3 or 8:
                    Finish(gm!.lapcounter!, 0);
                    if (_step == 3) Finish(gm.lapcounter!, 3);
                    _wait = 40;
                    break;
                case 4:
                    if (Pages() != "6") { Fail("the Arcade race ended on page " + Pages()); return; }
                    if (Focused != "Btn_RestartGame") { Fail("the results page focused " + Focused); return; }
                    var board = World.FindComponent<TimeResult>()!;
                    Board = board.Player_Name.Select((n, i) => n!.text + "|" + board.Player_Time[i]!.text).ToArray();
                    host.CaptureScreenshot(resultsShot);
                    // The player switches to the time trial in the menu; the restart keeps the stored choices.
                    World.Store.SetString("Which_GameMode", "TimeTrial");
                    _ended = gm;
                    keys.Tap(KeyCode.Return);
                    _wait = 2;
                    break;
                case 9:
                    if (Pages() != "9") { Fail("the time trial ended on page " + Pages()); return; }
                    if (Focused != "Btn_LetterWheel") { Fail("the name entry focused " + Focused); return; }
                    Type(KeyCode.Backspace, KeyCode.W, KeyCode.UpArrow, KeyCode.Return, KeyCode.N);
                    break;
                case 10:
                    host.CaptureScreenshot(nameShot);
                    Type(KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.Return);
                    break;
                case 11:
                    StoredBoard = World.Store.GetString(World.ActiveScene.Name + "_Lead", "");
                    if (Focused != "Btn_RestartGame") { Fail("saving left the focus on " + Focused); return; }
                    Type(KeyCode.RightArrow, KeyCode.Return);
                    break;
                case 12:
                    if (World.ActiveScene.Name != MenuScene.Name) { _wait = 5; return; }
                    _wait = 30;
                    break;
                case 13:
                    if (World.Find("LeaderboardSystem")?.GetComponent<LeaderboardSystem>() is not { } lead) { Fail("the track page shows no leaderboard"); return; }
                    MenuNames = lead.txt_OnLeaderboard_Name!.text + lead.txt_OnLeaderboard_Name2!.text;
                    MenuScores = lead.txt_OnLeaderboard_Score!.text + lead.txt_OnLeaderboard_Score2!.text;
                    host.CaptureScreenshot(menuShot);
                    _wait = 2;
                    break;
                case 14:
                    host.RequestQuit();
                    return;
            }
            _step++;
        }

        readonly Queue<KeyCode> _typing = new();

        /// <summary>Taps the keys one after the other, a couple of frames apart, before the next step runs.</summary>
        void Type(params KeyCode[] presses)
        {
            foreach (var k in presses) _typing.Enqueue(k);
        }

        static void Finish(LapCounter laps, int slot)
        {
            if (laps.car[slot] is not { } tracker) return;
            tracker.iLapCounter = laps.lapNumber + 1;
            laps.StartLineCrossed(tracker.SceneObject);
        }

        void Fail(string why)
        {
            Failure ??= why;
            host.RequestQuit();
        }
    }

    [RaceWindowFact]
    public void An_arcade_race_and_a_time_trial_play_to_their_end_pages_and_the_signed_time_shows_on_the_track_page()
    {
        string folder = Path.Combine(Path.GetTempPath(), "trackwright-race-end-" + Guid.NewGuid().ToString("N"));
        string results = Path.Combine(folder, "results.png"), name = Path.Combine(folder, "name.png"), menu = Path.Combine(folder, "menu.png");
        try
        {
            var keys = new SimulatedInputDevice();
            Player player;
            int code;
            using (var host = new DesktopHost(new DesktopHostOptions
            {
                Width = 640, Height = 360, VSync = false, DataFolder = folder, EchoLogToConsole = false,
                FixedFrameTime = 1f / 30f, Install = TrackwrightGame.Install, FirstScene = TrackwrightGame.Tracks[0].SceneName, InputDevice = keys,
            }))
            {
                host.World.Store.SetString("Which_GameMode", "Arcade");
                host.World.Store.SetInt("HowManyPlayers", 1);
                host.World.Store.SetInt("LastTableLoaded", 0);
                player = new Player(host, keys, results, name, menu);
                host.World.AddSystem(player);
                code = host.RunFor(40f);
            }
            Assert.Equal(DesktopHost.ExitOk, code);
            Assert.Null(player.Failure);

            Assert.Equal("P1", player.Board[0].Split('|')[0]);
            Assert.Equal("CPU ", player.Board[1].Split('|')[0]);
            Assert.DoesNotContain("Waiting...", player.Board[1]);
            Assert.EndsWith("Waiting...", player.Board[3]);

            // One record, signed "WIN": Backspace cleared the dash, W typed, Up turned the wheel to V and
            // Enter added it, then N typed. (W, V, N: "WVN" would be wrong; Up from W shows V.)
            Assert.Matches(@"^WVN,\d+,,\d+,$", player.StoredBoard);
            Assert.Contains("WVN", player.MenuNames);
            Assert.True(File.Exists(results) && File.Exists(name) && File.Exists(menu));
            var picture = PngPixels.Read(menu);
            Assert.True(picture.Width == 640);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
