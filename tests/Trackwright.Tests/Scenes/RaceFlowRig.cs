/*
 * Opens the first track's race scene in a headless host and gives tests short ways to read and
 * drive it. The constructor writes the stored choices, opens the scene and runs one frame. Tests
 * then usually call RunUntilStarted before Finish, and must dispose the rig to release its host.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>A shipped race scene opened with stored choices, with handles on its pages, pause and menu keys.</summary>
sealed class RaceFlowRig : IDisposable
{
    public readonly HeadlessHost Host;

    public RaceFlowRig(string mode = "Arcade", int players = 1, bool pads = false, Action<SettingsStore>? store = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        var s = Host.World.Store;
        s.SetString("Which_GameMode", mode);
        s.SetInt("HowManyPlayers", players);
        for (int k = 0; k < 4; k++) s.SetInt("Player_" + k + "_CarLastSelection", k);
        // Runs after the defaults and before the scene opens, so a test can override any stored
        // choice in time for the scene to see it.
        store?.Invoke(s);
        if (pads)
        {
            Host.Input.Connect(0, "Pad One");
            Host.Input.Connect(1, "Pad Two");
        }
        Host.World.OpenSceneNow(Scene);
        Host.Frame();
    }

    public static string Scene => TrackwrightGame.Tracks[0].SceneName;

    public World World => Host.World;
    /// <summary>
    /// The handles look their object up on each access and assume it exists, so a missing one fails
    /// at the point of use.
    /// </summary>
    public Game_Manager Manager => Game_Manager.instance!;
    public LapCounter Laps => Manager.lapcounter!;
    public Countdown Countdown => Manager.countdown!;
    public PauseManager Pause => World.Find("PauseManager")!.GetComponent<PauseManager>()!;
    public CheckForInputs Keys => World.Find("Check_GamepadInputs")!.GetComponent<CheckForInputs>()!;
    public EventSystem Events => World.Find("EventSystem")!.GetComponent<EventSystem>()!;
    public Menu_Manager Pages => World.Find("Canvas_MainMenu")!.GetComponent<Menu_Manager>()!;
    public CarController Car(int slot) => Manager.list_Cars[slot]!;

    /// <summary>
    /// Lists the numbers of the active pages, skipping empty slots: "6" means page 6 alone, while
    /// pages 5 and 7 together would give "5,7".
    /// </summary>
    public string PagesShown() =>
        string.Join(",", Enumerable.Range(0, Pages.List_GroupCanvas.Count).Where(i => Pages.List_GroupCanvas[i] is { } p && p.SceneObject.ActiveSelf));

    public void Tap(KeyCode key)
    {
        Host.Input.Tap(key);
        Host.Frame();
    }

    public void RunUntilStarted()
    {
        Assert.True(Host.RunUntil(() => Laps.startTimer, 8f), "the race never started");
    }

    /// <summary>The car of a slot crosses the line now, as if it had driven its last lap.</summary>
    public void Finish(int slot)
    {
        // Puts the counter one past the lap total before reporting the crossing, so with 3 laps it
        // reads 4.
        Laps.car[slot]!.iLapCounter = Laps.lapNumber + 1;
        Laps.StartLineCrossed(Laps.car[slot]!.SceneObject);
    }

    /// <summary>
    /// Throws unless exactly one live object has both the name and the component, so an ambiguous
    /// name cannot pick an arbitrary match.
    /// </summary>
    public T Find<T>(string name) where T : Component =>
        World.AllObjects.Single(o => !o.IsDestroyed && o.Name == name && o.GetComponent<T>() is not null).GetComponent<T>()!;

    public void Dispose() => Host.Dispose();
}
