using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>
/// The controls page in a real window, played with simulated keys: player 1's Left goes from the left arrow to
/// "A", the page is left, a race is started, and "A" steers the car.
/// </summary>
[Collection(RaceWindowCollection.Name)]
public class ControlsWindowTests
{
    /// <summary>Steps through the player's actions, one frame after the other, inside the window's own loop.</summary>
    sealed class Player(DesktopHost host, SimulatedInputDevice keys, string listeningShot) : IWorldSystem
    {
        int _step, _wait;
        float _before;
        public string? Failure;
        public float Turned = float.NaN;
        public bool PageWasListening;

        World World => host.World;

        public void BeginFrame()
        {
            if (_wait-- > 0) return;
            switch (_step++)
            {
                case 0:
                    World.Find("Canvas_MainMenu")!.GetComponent<Menu_Manager>()!.GoToOtherPageWithHisNumber(MenuPages.Controls);
                    _wait = 3;
                    break;
                case 1:
                    if (World.Find("EventSystem")!.GetComponent<EventSystem>()!.currentSelectedGameObject?.Name != "Btn_Left_J1") Fail("the page did not focus player 1's Left row");
                    keys.Tap(KeyCode.Return);
                    _wait = 3;
                    break;
                case 2:
                    PageWasListening = World.FindComponent<SetupInputs>()!.b_WaitForInputs;
                    host.CaptureScreenshot(listeningShot);
                    _wait = 2;
                    break;
                case 3:
                    keys.Tap(KeyCode.A);
                    _wait = 3;
                    break;
                case 4:
                    World.Find("EventSystem")!.GetComponent<EventSystem>()!.SetSelectedGameObject(World.Find("Btn_Back"));
                    keys.Tap(KeyCode.Return);
                    _wait = 3;
                    break;
                case 5:
                    if (World.Find("Canvas_MainMenu")!.GetComponent<Menu_Manager>()!.CurrentPage != MenuPages.Title) Fail("Back did not leave the page");
                    World.Store.SetString("Which_GameMode", "TimeTrial");
                    World.Store.SetInt("HowManyPlayers", 1);
                    World.LoadScene(TrackwrightGame.Tracks[0].SceneName);
                    break;
                case 6:
                    if (Car is not { b_CountdownActivate: false }) _step--;
                    else
                    {
                        keys.Press(KeyCode.UpArrow);
                        _wait = 20;
                    }
                    break;
                case 7:
                    _before = Heading(Car!);
                    keys.Press(KeyCode.A);
                    _wait = 12;
                    break;
                case 8:
                    Turned = ((Heading(Car!) - _before) % 360f + 540f) % 360f - 180f;
                    keys.ReleaseAll();
                    host.RequestQuit();
                    break;
            }
        }

        static CarController? Car => Game_Manager.instance is { list_Cars.Count: > 0 } gm ? gm.list_Cars[0] : null;

        void Fail(string why)
        {
            Failure ??= why;
            host.RequestQuit();
        }

        static float Heading(CarController car)
        {
            var f = car.Transform.Forward;
            return MathF.Atan2(-f.X, f.Z) * 180f / MathF.PI;
        }
    }

    [RaceWindowFact]
    public void Player_one_rebinds_left_with_the_keys_leaves_the_page_and_steers_the_next_race_with_the_new_key()
    {
        string folder = Path.Combine(Path.GetTempPath(), "trackwright-controls-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "listening.png");
        try
        {
            var keys = new SimulatedInputDevice();
            Player player;
            int code;
            string stored;
            using (var host = new DesktopHost(new DesktopHostOptions
            {
                Width = 640, Height = 360, VSync = false, DataFolder = folder, EchoLogToConsole = false,
                FixedFrameTime = 1f / 20f, Install = TrackwrightGame.Install, FirstScene = MenuScene.Name, InputDevice = keys,
            }))
            {
                player = new Player(host, keys, shot);
                host.World.AddSystem(player);
                code = host.RunFor(30f);
                stored = host.World.Store.GetString(BindingKeys.Key(1, BindingKeys.Desktop, BindingAction.Left), "");
            }
            Assert.Equal(DesktopHost.ExitOk, code);
            Assert.Null(player.Failure);
            Assert.True(player.PageWasListening, "Enter on the row did not start listening");
            Assert.Equal("A", stored);
            Assert.True(player.Turned > 8f, $"holding A turned the car {player.Turned:F1} degrees");

            // While it listens, the row glows amber in player 1's block (the left half, upper part).
            var picture = PngPixels.Read(shot);
            int amber = 0;
            for (int y = picture.Height / 6; y < picture.Height / 3; y++)
            for (int x = picture.Width / 8; x < picture.Width / 2; x++)
            {
                int i = (y * picture.Width + x) * 4;
                if (picture.Rgba[i] > 200 && picture.Rgba[i + 1] is > 120 and < 210 && picture.Rgba[i + 2] < 110) amber++;
            }
            Assert.True(amber > 150, $"only {amber} amber pixels around the listening row");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
