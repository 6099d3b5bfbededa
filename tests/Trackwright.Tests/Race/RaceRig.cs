/*
 * Builds a complete race scene in a headless host for the race tests. The constructor first fills
 * the settings store and the car inventory from a RaceSetup, then registers Build as the scene
 * "Race" and opens it, which creates the objects and wires them to the race manager. The race's
 * own setup runs in the first frame, so a test can still change the store, the inventory or the
 * objects between the constructor and that frame. Loading "Race" again runs Build again and
 * replaces the scene objects held in the public fields, while Host, Route, Inventory and the
 * settings store stay the same.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

/// <summary>
/// A small race scene with every object the race flow looks for: the race manager and countdown, the start
/// line, a circular circuit, four grid slots and AI targets, eleven pages, the displays and two cameras.
/// </summary>
internal sealed class RaceRig : IDisposable
{
    public const float Radius = 8f;
    /// <summary>
    /// Grid slots by index, 0 to 3. Each has its own position and yaw, so a car put in the wrong
    /// slot fails a comparison.
    /// </summary>
    public static readonly Vector3[] GridPositions = { new(1, 0.5f, -2), new(-1, 0.5f, -3), new(1, 0.5f, -4), new(-1, 0.5f, -5) };
    public static readonly float[] GridYaws = { 0f, 15f, 30f, 45f };

    public readonly HeadlessHost Host;
    public readonly CircuitRoute Route;
    public Game_Manager Manager = null!;
    public Countdown Countdown = null!;
    public LapCounter Laps = null!;
    public Menu_Manager Pages = null!;
    public readonly List<CanvasGroup> PageGroups = new();
    public Text TxtP1 = null!, TxtP2 = null!, TxtTimer = null!, TxtP1Lap = null!, TxtP2Lap = null!, TxtCountdown = null!;
    public SceneObject Player1Position = null!, Player1PositionPart2 = null!, Player2Position = null!, Player2PositionPart2 = null!;
    public SceneObject Player1LapCounter = null!, Player2LapCounter = null!;
    public Cam_Follow CamP1 = null!, CamP2 = null!;
    public SceneObject Divider1 = null!, Divider2 = null!;
    public EventSystem Events = null!;
    /// <summary>
    /// Holds the same object as Events, because the event system here also carries the submit
    /// button's name.
    /// </summary>
    public EventSystem InputModule = null!;
    public SceneObject RestartButton = null!, ValidateButton = null!, MobileInputs = null!;
    public readonly InventoryCar Inventory = new();
    public readonly List<SoundClip> StepClips = new();

    public RaceRig(RaceSetup setup, float frameTime = 0.02f)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime });
        Route = new CircuitRoute(CircleWaypoints(16));
        var store = Host.World.Store;
        // A null mode leaves the key out of the store altogether, which differs from storing an
        // unknown mode.
        if (setup.Mode is not null) store.SetString("Which_GameMode", setup.Mode);
        store.SetInt("HowManyPlayers", setup.Players);
        // Choices is read at 0 to 3, so a setup must give at least four entries.
        for (int k = 0; k < 4; k++) store.SetInt("Player_" + k + "_CarLastSelection", setup.Choices[k]);
        // One binding under the sentinel key makes the store look partly filled, so tests can see
        // which bindings are kept and which get defaults.
        if (setup.BindingsStored) store.SetString(BindingKeys.Sentinel, "Q");

        Inventory.b_Countdown = setup.UseCountdown;
        Inventory.b_LapCounter = setup.LapCounterOn;
        for (int k = 0; k < 4; k++)
        {
            // Each slot offers two cars, so choices 0 and 1 are valid. Choice 1 in slot 2 gives
            // "Car2B", which lets a test read the choice back from the name.
            var slot = new ItemCar();
            slot.Cars.Add(CarTemplate("Car" + k + "A"));
            slot.Cars.Add(CarTemplate("Car" + k + "B"));
            Inventory.inventoryItem.Add(slot);
        }

        // The lambda keeps the setup, so a reload builds the scene from the same one.
        Host.World.Scenes.Register("Race", 4, w => Build(w, setup));
        Host.World.OpenSceneNow("Race");
    }

    public World World => Host.World;

    /// <summary>
    /// Spreads n points evenly over the circle. With n = 16, point 0 is (8, 0, 0) and point 4, a
    /// quarter turn on, is (0, 0, 8). The first point is not repeated at the end.
    /// </summary>
    public static IEnumerable<Vector3> CircleWaypoints(int n)
    {
        // Counter-clockwise seen from above, starting on +x: the circuit runs towards +z at its origin.
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            yield return new Vector3(Radius * MathF.Cos(a), 0f, Radius * MathF.Sin(a));
        }
    }

    /// <summary>A stand-in car: the root tagged "Car" with the controller, CPU driver and tracker, and a camera target.</summary>
    public static Template CarTemplate(string name) => new(name, w => MakeCar(w, name));

    public static SceneObject MakeCar(World w, string name)
    {
        var obj = new SceneObject(w, name) { Tag = "Car" };
        var car = obj.AddComponent<CarController>();
        obj.AddComponent<CarAI>();
        obj.AddComponent<CarPathFollow>();
        // The camera target is a child of the car and moves with it; the race cameras are checked
        // against its transform.
        car.camTarget = new SceneObject(w, "CamTarget", obj.Transform);
        return obj;
    }

    public List<SceneObject> Cars() => World.FindAllWithTag("Car");

    public SceneObject Car(string name) => World.Find(name) ?? throw new InvalidOperationException("no car " + name);

    /// <summary>
    /// Gives null both for an index past the end of the list and for a slot that is present but
    /// empty, so callers need not tell them apart.
    /// </summary>
    public CarController? Slot(int k) => k < Manager.list_Cars.Count ? Manager.list_Cars[k] : null;

    /// <summary>
    /// Lists all active pages, so "5" also proves that no other page is left on.
    /// </summary>
    public string PageShown()
    {
        var shown = new List<int>();
        for (int i = 0; i < PageGroups.Count; i++) if (PageGroups[i].SceneObject.ActiveSelf) shown.Add(i);
        return string.Join(",", shown);
    }

    /// <summary>Puts a car on the circuit at a distance from the origin, facing along it.</summary>
    public void PlaceOnRoute(SceneObject car, float distance)
    {
        var p = Route.GetRoutePoint(distance);
        car.Transform.Position = p.Position;
        // Looks at a point one direction vector ahead, which turns the car along the track and not
        // towards a waypoint.
        car.Transform.LookAt(p.Position + p.Direction);
    }

    void Build(World w, RaceSetup setup)
    {
        // These two lists outlive a reload. Without clearing, a second Build would append to them
        // and page numbers would point at destroyed objects.
        PageGroups.Clear();
        StepClips.Clear();
        var gmObject = new SceneObject(w, "Game_Manager");
        gmObject.AddComponent<AudioSource>();
        Manager = gmObject.AddComponent<Game_Manager>();
        Countdown = gmObject.AddComponent<Countdown>();

        var line = new SceneObject(w, "StartLine_lapCounter");
        Laps = line.AddComponent<LapCounter>();
        Laps.lapNumber = setup.Laps;
        Laps.inventoryItemCar = Inventory;
        if (setup.StartLineTrigger)
        {
            // The track passes (8, 0, 0) heading +z, so this sits half a unit past the circuit's
            // origin. The box is 3 wide across the track and 0.2 deep along it.
            line.Transform.Position = new Vector3(Radius, 0f, 0.5f);
            var volume = line.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(3f, 2f, 0.2f);
        }

        new SceneObject(w, "Track_Path").AddComponent<WaypointCircuit>().route = Route;

        for (int k = 0; k < 4; k++)
        {
            // The names count from 1 while the arrays count from 0: GridPositions[3] belongs to
            // "Start_Position_04".
            var grid = new SceneObject(w, "Start_Position_0" + (k + 1));
            grid.Transform.Position = GridPositions[k];
            grid.Transform.EulerAngles = new Vector3(0, GridYaws[k], 0);
            new SceneObject(w, "P" + (k + 1) + "_Target");
        }

        var canvas = new SceneObject(w, "Canvas_MainMenu");
        Pages = canvas.AddComponent<Menu_Manager>();
        for (int i = 0; i < 11; i++)
        {
            var page = new SceneObject(w, "Page_" + i, canvas.Transform);
            // Only page 0 starts active, so a later page "5" must come from the race code.
            page.SetActive(i == 0);
            var group = page.AddComponent<CanvasGroup>();
            PageGroups.Add(group);
            Pages.List_GroupCanvas.Add(group);
        }

        // The race displays are children of page 5, the page shown during a race.
        var race = PageGroups[5].Transform;
        Player1Position = Label(w, "Player1Position", race, out TxtP1);
        Player1PositionPart2 = new SceneObject(w, "Player1PositionPart2", race);
        Player2Position = Label(w, "Player2Position", race, out TxtP2);
        Player2PositionPart2 = new SceneObject(w, "Player2PositionPart2", race);
        Player1LapCounter = Label(w, "Player1LapCounter", race, out TxtP1Lap);
        Player2LapCounter = Label(w, "Player2LapCounter", race, out TxtP2Lap);
        Label(w, "Txt_Timer", race, out TxtTimer);
        Label(w, "Txt_Countdown", race, out TxtCountdown);
        Laps.Txt_P1 = TxtP1;
        Laps.Txt_P2 = TxtP2;
        Laps.Txt_Timer = TxtTimer;
        Laps.Txt_P1_Lap = TxtP1Lap;
        Laps.Txt_P2_Lap = TxtP2Lap;

        Countdown.txt_Countdown = TxtCountdown;
        Countdown.list_Txt.AddRange(setup.Steps);
        for (int i = 0; i < setup.Steps.Length; i++)
        {
            // Steps 0, 1 and 2 take "countdown3", "countdown2" and "countdown1"; later steps take
            // "countdownGo". Each step gets one clip, which keeps list_Audio and list_Txt the same
            // length.
            var clip = AudioClips.Get(i < 3 ? "countdown" + (3 - i) : "countdownGo");
            StepClips.Add(clip);
            Countdown.list_Audio.Add(clip);
        }

        CamP1 = Camera(w, "Camera_P1", active: true);
        CamP2 = Camera(w, "Camera_P2", active: false);
        Divider1 = new SceneObject(w, "LineSplitScreen_01");
        Divider2 = new SceneObject(w, "LineSplitScreen_02");

        var events = new SceneObject(w, "EventSystem");
        Events = events.AddComponent<EventSystem>();
        InputModule = Events;
        // A placeholder that differs from the "Submit" expected after the finish, so a test can
        // see the reset happen.
        InputModule.submitButton = "Nothing";
        // The two buttons sit under pages 6 and 9, the pages that follow an Arcade and a TimeTrial
        // race.
        RestartButton = new SceneObject(w, "Btn_Restart", PageGroups[6].Transform);
        ValidateButton = new SceneObject(w, "Btn_ValidateLetter", PageGroups[9].Transform);
        MobileInputs = new SceneObject(w, "Canvas_MobileInputs");

        var prefs = new InventoryGlobalPrefs();
        prefs.inventoryItem.Add(new ItemGlobalPrefs
        {
            b_TestMode = setup.TestMode,
            Canvas_TestMode = setup.WithTestOverlay ? new Template("TestOverlay", ww => new SceneObject(ww, "TestOverlay")) : null,
        });

        // Placed cars bypass the inventory. Player numbers count from 1, so player 3 belongs in
        // slot 2.
        foreach (var (name, player, cpu) in setup.PlacedCars)
        {
            var car = MakeCar(w, name);
            car.GetComponent<CarController>()!.playerNumber = player;
            car.GetComponent<CarAI>()!.enabled = cpu;
        }

        var gm = Manager;
        gm.inventoryItemList = prefs;
        gm.inventoryItemCar = Inventory;
        gm.canvas_MainMenu = Pages;
        gm.cam_P1 = CamP1;
        gm.cam_P2 = CamP2;
        gm.obj_LineSplitScreen_Part_01 = Divider1;
        gm.obj_LineSplitScreen_Part_02 = Divider2;
        gm.eventSystem = Events;
        gm.inputModule = InputModule;
        gm.buttonRestartGame_FirstSelected = RestartButton;
        gm.buttonValidateLetter_FirstSelected = ValidateButton;
        gm.Player1Position = Player1Position;
        gm.Player1PositionPart2 = Player1PositionPart2;
        gm.Player2Position = Player2Position;
        gm.Player2PositionPart2 = Player2PositionPart2;
        gm.Player1LapCounter = Player1LapCounter;
        gm.Player2LapCounter = Player2LapCounter;
        gm.canvasMobileInputs = MobileInputs;
        gm.b_TuningZone = setup.Tuning;

        // The second manager shares the first one's name and inventories but gets no pages,
        // cameras or displays. It is created after the first is wired.
        if (setup.SecondManager)
        {
            var second = new SceneObject(w, "Game_Manager");
            second.AddComponent<Countdown>();
            var copy = second.AddComponent<Game_Manager>();
            copy.inventoryItemList = prefs;
            copy.inventoryItemCar = Inventory;
        }

        // Runs last, so the extra step finds the scene complete.
        setup.Extra?.Invoke(w);
    }

    static SceneObject Label(World w, string name, Transform parent, out Text text)
    {
        var obj = new SceneObject(w, name, parent);
        text = obj.AddComponent<Text>();
        return obj;
    }

    static Cam_Follow Camera(World w, string name, bool active)
    {
        var obj = new SceneObject(w, name) { Tag = "CarCamera" };
        // Player 2's half of a split screen is the scene's to set; the race manager only narrows player 1's view.
        obj.AddComponent<Camera>().rect = active ? ViewportRect.Full : ViewportRect.RightHalf;
        var cam = obj.AddComponent<Cam_Follow>();
        // The components are added before the object is switched off, so camera 2 exists with its
        // view set though it starts inactive.
        obj.SetActive(active);
        return cam;
    }

    public void Dispose() => Host.Dispose();
}
