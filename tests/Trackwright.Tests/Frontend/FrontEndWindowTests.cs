/*
 * Runs the key script used by the headless test in a real desktop window, fed by a simulated input
 * device. Two systems are added to the world before the host runs: the script, which presses the
 * keys, and a watcher, which asks the host to quit once the race has its cars. The grid check
 * comes last, while the host and its world still exist.
 */
using Trackwright;
using Trackwright.Engine;
using Trackwright.Tests.Scenes;

namespace Trackwright.Tests.Frontend;

[Collection(RaceWindowCollection.Name)]
public class FrontEndWindowTests
{
    /// <summary>Stops the window once the race shows its grid.</summary>
    sealed class StopAtGrid(World world, string scene, Action stop) : IWorldSystem
    {
        public bool Reached { get; private set; }

        public void LateFrame()
        {
            // The scene's name alone is not enough, because the grid check afterwards needs four
            // cars. Reached keeps the quit request to a single call.
            if (Reached || world.ActiveScene.Name != scene || world.FindAllWithTag(RaceTags.Car).Count < 4) return;
            Reached = true;
            stop();
        }
    }

    [RaceWindowFact]
    public void Keys_alone_lead_from_the_boot_page_through_the_menu_to_the_chosen_race_in_a_window()
    {
        // A new folder gives each run an empty store, so the game begins with the consent page the
        // script waits for first.
        string folder = Path.Combine(Path.GetTempPath(), "trackwright-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var input = new SimulatedInputDevice();
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Width = 800, Height = 600, VSync = false, DataFolder = folder, EchoLogToConsole = false,
                FixedFrameTime = 1f / 60f, FirstScene = BootScene.Name, InputDevice = input,
                Install = w =>
                {
                    TrackwrightGame.Install(w);
                    // The start-up splash ad would take the script's first keys; the ad tests look after it.
                    AdsSettings.SetFill(w.Store, HouseAds.StartAppName, "not ready");
                },
            });
            var script = KeyScript.FrontEndToRace(host.World, input);
            host.World.AddSystem(script);
            var stop = new StopAtGrid(host.World, TrackwrightGame.Tracks[1].SceneName, host.RequestQuit);
            host.World.AddSystem(stop);

            Assert.Equal(DesktopHost.ExitOk, host.RunFor(60f));
            // The exit code does not tell whether the race was reached, so that is checked
            // separately.
            Assert.True(stop.Reached, "stuck waiting for " + script.Waiting);
            RaceChecks.ChosenFieldIsOnTheGrid(host.World);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
