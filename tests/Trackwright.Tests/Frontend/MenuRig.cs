using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

/// <summary>The real menu scene in a headless game, with the shipped tracks and a store prepared before it opens.</summary>
sealed class MenuRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public SettingsStore Store => Host.World.Store;
    public SimulatedInputDevice Input => Host.Input;

    /// <param name="tracks">Track definitions of the test's own (fresh ones have no worked-out geometry yet); the shipped ones by default.</param>
    public MenuRig(Action<SettingsStore>? before = null, bool mediator = false, int seed = 1, Action<SimulatedInputDevice>? pads = null,
        IReadOnlyList<Trackwright.Content.TrackDefinition>? tracks = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.02f, Seed = seed, Install = w => TrackwrightGame.Install(w, tracks ?? TrackwrightGame.Tracks),
        });
        before?.Invoke(Store);
        pads?.Invoke(Host.Input);
        if (mediator) Ads.TestMediator.Add(World, new Ads.FakeProviders());
        World.OpenSceneNow(MenuScene.Name);
        Host.Frame();
    }

    public Menu_Manager Pages => World.FindComponent<Menu_Manager>()!;
    public MainMenu Table => World.Find("ScrollMenu_Manager")!.GetComponent<MainMenu>()!;
    public UIButtons Buttons => World.Find("TrackSelection")!.GetComponent<UIButtons>()!;
    public CarSelection Cars => World.FindComponent<CarSelection>()!;
    public string? Focused => World.FindComponent<EventSystem>()!.currentSelectedGameObject?.Name;

    /// <summary>Presses a shown button by its object's name, as a click would.</summary>
    public void Press(string button)
    {
        var obj = World.Find(button) ?? throw new InvalidOperationException("no shown button " + button);
        obj.GetComponent<Button>()!.Press();
        Host.Frame();
    }

    public void Open(int page)
    {
        Pages.GoToOtherPageWithHisNumber(page);
        Host.Frame();
    }

    /// <summary>Holds a key for one frame and lets it go the next.</summary>
    public void Key(KeyCode key)
    {
        Input.Press(key);
        Host.Frame();
        Input.Release(key);
        Host.Frame();
    }

    public bool Logged(string line) => Host.LogLines.Contains(line);

    public string CarOn(int slot) => Cars.ListOfCars[slot].pivotToSpawnCar!.GetComponentInChildren<CarController>(includeInactive: true)?.SceneObject.Name ?? "";

    public void Dispose() => Host.Dispose();
}
