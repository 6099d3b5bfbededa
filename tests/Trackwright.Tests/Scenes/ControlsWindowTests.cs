/*
 * Drives the game in a desktop window from a world system, because RunFor blocks the test until
 * the host quits or the time is up. Player.BeginFrame walks through the Menu table one key at a
 * time, checks the focus after each, then hands over to Drive, which steers the car and asks the
 * host to quit. Its findings stay in Failure, Turned and PageWasListening, and the test asserts
 * them once the host is disposed. The saved screenshot is examined last, for the colour of the
 * listening row.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>
/// The front end in a real window, played with simulated keys only: from the title page to the controls page,
/// player 1's Left goes from the left arrow to "A", Escape leaves the page, Play, Next and Play start a race, and
/// "A" steers the car.
/// </summary>
[Collection(RaceWindowCollection.Name)]
public class ControlsWindowTests
{
    /// <summary>Presses the player's keys one after the other, inside the window's own loop.</summary>
    sealed class Player(DesktopHost host, SimulatedInputDevice keys, string listeningShot) : IWorldSystem
    {
        // Each key is held for one frame; what must have the focus (or happen) after it is checked a few frames on.
        static readonly (KeyCode Key, string? Expect)[] Menu =
        {
            (KeyCode.DownArrow, "Btn_Controls"), (KeyCode.Return, "Btn_Left_J1"), (KeyCode.Return, "listening"),
            (KeyCode.A, "Btn_Left_J1"), (KeyCode.Escape, "Btn_Play"), (KeyCode.Return, "Btn_Next"), (KeyCode.Return, "Btn_Play"), (KeyCode.Return, null),
        };

        /// <summary>
        /// _key is the Menu entry last pressed, -1 before the first; _wait is the number of frames
        /// still to skip, so the window gets three frames before any key.
        /// </summary>
        int _key = -1, _wait = 3, _driveStep;
        bool _held;
        float _before;
        public string? Failure;
        /// <summary>
        /// NaN is not greater than 8, so a run that ends before the turn is measured fails the
        /// final assertion.
        /// </summary>
        public float Turned = float.NaN;
        public bool PageWasListening;

        World World => host.World;

        public void BeginFrame()
        {
            if (_wait-- > 0) return;
            // A press lasts from one BeginFrame to the next. The release then skips four frames,
            // so the page can react before Check looks at the focus.
            if (_held)
            {
                keys.Release(Menu[_key].Key);
                _held = false;
                _wait = 4;
                return;
            }
            if (_key < Menu.Length)
            {
                // The entry just played is checked before the next key goes down. At -1 there is
                // nothing to check, and a failed check stops the sequence here.
                if (_key >= 0 && !Check(Menu[_key].Expect)) return;
                if (++_key < Menu.Length)
                {
                    keys.Press(Menu[_key].Key);
                    _held = true;
                }
                return;
            }
            Drive();
        }

        bool Check(string? expect)
        {
            if (expect is null) return true;
            if (expect == "listening")
            {
                // Only recorded here, since Check returns true either way; the test asserts the
                // flag later. The screenshot has to be taken now, because the next key ends the
                // listening.
                PageWasListening = World.FindComponent<SetupInputs>() is { b_WaitForInputs: true };
                host.CaptureScreenshot(listeningShot);
                return true;
            }
            string? focused = World.Find("EventSystem")?.GetComponent<EventSystem>()?.currentSelectedGameObject?.Name;
            if (focused == expect) return true;
            Fail($"after {Menu[_key].Key} the focus is on {focused ?? "nothing"}, not {expect}");
            return false;
        }

        void Drive()
        {
            switch (_driveStep)
            {
                case 0:
                    // Returns without advancing _driveStep, so this step is retried each frame
                    // until a first car exists and its countdown is over.
                    if (Car is not { b_CountdownActivate: false }) return;
                    keys.Press(KeyCode.UpArrow);
                    _wait = 20;
                    break;
                case 1:
                    // UpArrow stays down throughout, so the car already has speed when A is added.
                    // At the fixed 1/20 s frame, the 12 skipped frames are about 0.6 s of
                    // steering.
                    _before = Heading(Car!);
                    keys.Press(KeyCode.A);
                    _wait = 12;
                    break;
                case 2:
                    // Wraps the difference into -180 to 180. From 175 to -175 it is -350, then 190
                    // after adding 540, then 10: a small turn across the seam, not almost a full
                    // circle.
                    Turned = ((Heading(Car!) - _before) % 360f + 540f) % 360f - 180f;
                    keys.ReleaseAll();
                    host.RequestQuit();
                    break;
                default:
                    return;
            }
            _driveStep++;
        }

        static CarController? Car => Game_Manager.instance is { list_Cars.Count: > 0 } gm ? gm.list_Cars[0] : null;

        void Fail(string why)
        {
            // Keeps the first reason, as BeginFrame may run again and fail the same check before
            // the quit takes effect.
            Failure ??= why;
            host.RequestQuit();
        }

        static float Heading(CarController car)
        {
            var f = car.Transform.Forward;
            // Zero along +Z and growing towards -X, so a turn to the left comes out positive, as
            // the test's threshold expects.
            return MathF.Atan2(-f.X, f.Z) * 180f / MathF.PI;
        }
    }

    [RaceWindowFact]
    public void Player_one_rebinds_left_with_the_keys_leaves_the_page_starts_a_race_and_steers_with_the_new_key()
    {
        // A fresh folder for each run keeps bindings stored by an earlier run out of this one.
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

            // While it listens, the row glows amber in player 1's block (the left half, first rows).
            var picture = PngPixels.Read(shot);
            // In a 640 by 360 picture this scans rows 90 to 161 and columns 80 to 319, at four
            // bytes a pixel.
            int amber = 0;
            for (int y = picture.Height / 4; y < picture.Height * 9 / 20; y++)
            for (int x = picture.Width / 8; x < picture.Width / 2; x++)
            {
                int i = (y * picture.Width + x) * 4;
                if (picture.Rgba[i] > 200 && picture.Rgba[i + 1] is > 120 and < 210 && picture.Rgba[i + 2] < 110) amber++;
            }
            Assert.True(amber > 150, $"only {amber} amber pixels around the listening row");
        }
        finally
        {
            // A missing folder also raises an IOException, so cleanup does not replace the test's
            // own result with that error.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
