using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Turns the choices stored by the front end into a running race: spawns the cars on the grid, hands the
/// CPU slots to the AI, places the chase cameras, and runs the end of the race when the lap counter says so.
/// </summary>
public sealed class Game_Manager : Component
{
    /// <summary>How far above its grid slot a car is dropped, so its wheels settle instead of starting in the road.</summary>
    public const float GridDropHeight = 0.15f;

    // The game runs its world on one thread; a per-thread holder keeps side-by-side test worlds apart.
    [ThreadStatic] public static Game_Manager? instance;

    static Game_Manager() => World.RegisterStaticReset(static () => instance = null);

    public bool b_UseCountdown = true;
    public Countdown? countdown;
    public LapCounter? lapcounter;
    public List<CarController?> list_Cars = new();
    public Cam_Follow? cam_P1;
    public Cam_Follow? cam_P2;
    public SceneObject? obj_LineSplitScreen_Part_01;
    public SceneObject? obj_LineSplitScreen_Part_02;
    public InventoryGlobalPrefs? inventoryItemList;
    public InventoryCar? inventoryItemCar;
    public Menu_Manager? canvas_MainMenu;
    public EventSystem? eventSystem;
    /// <summary>The focus owner in its role as input module: its submit input is reset at the end of the race.</summary>
    public EventSystem? inputModule;
    public SceneObject? buttonRestartGame_FirstSelected;
    public SceneObject? buttonValidateLetter_FirstSelected;
    public SceneObject? Player1Position;
    public SceneObject? Player1PositionPart2;
    public SceneObject? Player2Position;
    public SceneObject? Player2PositionPart2;
    public SceneObject? Player1LapCounter;
    public SceneObject? Player2LapCounter;
    public float TimeBetweenCongratulationAndResultBoard = 2f;
    public SceneObject? canvasMobileInputs;
    public DefaultInputsValues? defaultInputsValues;
    public bool b_TuningZone;

    readonly List<SceneObject> _found = new();
    bool _duplicate;
    string? _mode;

    bool IsTestScene => inventoryItemList?.IsTestMode == true;

    /// <summary>A real race: neither a test scene nor a tuning scene.</summary>
    bool IsRaceScene => !IsTestScene && !b_TuningZone;

    protected override void OnCreate()
    {
        World.Store.SetInt("WeAreOnTrack", 1);

        if (canvas_MainMenu is not null && IsRaceScene) canvas_MainMenu.GoToOtherPageWithHisNumber(7);

        if (instance is { IsDestroyed: true }) instance = null;
        if (instance is null) instance = this;
        else if (instance != this)
        {
            // A second race manager would spawn a second field of cars; it leaves before doing anything.
            _duplicate = true;
            SceneObject.SetActive(false);
            World.Destroy(SceneObject);
            return;
        }

        // The whole group is checked, not one key: a first start cut short gets its missing bindings
        // written and keeps the ones the player set.
        DefaultBindings.WriteMissing(World.Store, defaultInputsValues);

        if (countdown is null && GetComponent<Countdown>() is { } sameObjectCountdown) countdown = sameObjectCountdown;

        if (lapcounter is null) lapcounter = World.Find("StartLine_lapCounter")?.GetComponent<LapCounter>();

        if (IsTestScene && inventoryItemList!.inventoryItem[0].Canvas_TestMode is { } overlay)
            World.Instantiate(overlay).Name = "Canvas_TestMode";
    }

    protected override void OnFirstEnabled()
    {
        if (_duplicate) return;

        TesselSdk.Instance?.HideBanner();

        if (lapcounter is not null)
        {
            string lapText = "Lap 1/" + lapcounter.lapNumber;
            if (Player1LapCounter is not null && LabelOf(Player1LapCounter) is { } p1) p1.text = lapText;
            if (Player2LapCounter is not null && LabelOf(Player2LapCounter) is { } p2) p2.text = lapText;
        }

        if (inventoryItemCar is not null) b_UseCountdown = inventoryItemCar.b_Countdown;

        if (IsRaceScene)
        {
            InitGame();
            return;
        }

        CreateCarList();
        if (countdown is not null && b_UseCountdown) countdown.b_ActivateCountdown = true;
        else
        {
            for (int i = 0; i < list_Cars.Count; i++)
                if (list_Cars[i] is { } held) held.b_CountdownActivate = false;
        }
        if (b_TuningZone && Slot(0) is { } tuned)
        {
            tuned.b_InitInputWhenGameStart = false;
            tuned.b_CountdownActivate = false;
        }
        InitCameras();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void InitGame() => StartSequence("I_InitGame");

    /// <summary>The race set-up. It never waits: the whole grid is ready in the frame it starts.</summary>
    IEnumerator<Wait> I_InitGame()
    {
        string mode = Mode;
        int players = StoredValues.Int(World, "HowManyPlayers", 0, 1, 2);
        var choices = new int[4];
        for (int k = 0; k < choices.Length; k++) choices[k] = CarChoice(k);
        World.Log.Write("Game mode : " + mode + " | Players : " + players + " | Difficulty : " + StoredValues.Int(World, "DifficultyChoise", 0, 0, 2)
            + " | Cars : " + choices[0] + " " + choices[1] + " " + choices[2] + " " + choices[3]);

        RemoveSceneCars();

        if (mode == "Arcade")
        {
            for (int k = 0; k < 4; k++)
            {
                var car = SpawnCar(k, choices[k]);
                if (car is null) continue;
                var grid = World.Find("Start_Position_0" + (k + 1));
                if (grid is null) continue;
                car.playerNumber = k + 1;
                var ai = car.GetComponent<CarAI>();
                if (k == 0) SetAI(ai, false);
                else if (k == 1)
                {
                    // Only a stored 2 makes slot 1 a human; no count (or a bad one, read as none) gives the
                    // CPU the car, where a driverless human car would hold the race open for ever.
                    bool human = players == 2;
                    SetAI(ai, !human);
                    SetActive(Player2Position, human);
                    SetActive(Player2PositionPart2, human);
                    SetActive(Player2LapCounter, human);
                }
                else SetAI(ai, true);
                PlaceOnGrid(car, grid);
            }
        }
        else if (mode == "TimeTrial")
        {
            var car = SpawnCar(0, choices[0]);
            if (car is not null)
            {
                car.playerNumber = 1;
                SetAI(car.GetComponent<CarAI>(), false);
                if (World.Find("Start_Position_04") is { } grid) PlaceOnGrid(car, grid);
            }
            SetActive(Player1Position, false);
            SetActive(Player1PositionPart2, false);
            SetActive(Player2Position, false);
            SetActive(Player2PositionPart2, false);
            SetActive(Player2LapCounter, false);
        }

        CreateCarList();
        lapcounter?.InitCar();
        if (countdown is not null && b_UseCountdown) countdown.b_ActivateCountdown = true;
        InitCameras();
        if (canvas_MainMenu is not null && IsRaceScene) canvas_MainMenu.GoToOtherPageWithHisNumber(5);
        yield break;
    }

    /// <summary>Fills the four slots from the cars in the scene and hands them to the AI trigger zones.</summary>
    public void CreateCarList()
    {
        for (int i = 0; i < 4; i++) list_Cars.Add(null);

        _found.Clear();
        World.FindAllWithTag("Car", _found);
        foreach (var obj in _found)
        {
            var car = obj.GetComponent<CarController>();
            if (car is null) continue;
            if (inventoryItemCar is { b_mobile: true } inventory)
            {
                car.offsetSpeedForMobile = inventory.mobileMaxSpeedOffset;
                car.offsetRotationForMobile = inventory.mobileWheelStearingOffsetReactivity;
            }
            int slot = car.playerNumber - 1;
            if (slot < 0 || slot >= list_Cars.Count)
            {
                World.Log.Write("Trackwright : car '" + obj.Name + "' has player number " + car.playerNumber + ", outside the race's slots");
                continue;
            }
            list_Cars[slot] = car;
        }

        _found.Clear();
        World.FindAllWithTag("TriggerAI", _found);
        foreach (var obj in _found) obj.GetComponent<TriggersAI>()?.InitTriggersAI(list_Cars);
        _found.Clear();
    }

    /// <summary>Called by the countdown as its last step shows: the cars are let go and the clock starts.</summary>
    public void RaceStart()
    {
        for (int i = 0; i < list_Cars.Count; i++)
            if (list_Cars[i] is { } car) car.b_CountdownActivate = false;
        if (lapcounter is not null) lapcounter.startTimer = true;
    }

    /// <summary>Called by the lap counter once the deciding human has finished.</summary>
    public void RaceIsFinished()
    {
        if (inputModule is not null) inputModule.submitButton = "Submit";
        canvasMobileInputs?.SetActive(false);
        if (Mode == "Arcade") StartSequence("WinProcessARcade");
        else StartSequence("WinProcessTimeTrial");
        StartSequence("RaceEndAds");
    }

    IEnumerator<Wait> WinProcessARcade()
    {
        canvas_MainMenu?.GoToOtherPageWithHisNumber(10);
        yield return Wait.Seconds(TimeBetweenCongratulationAndResultBoard);
        canvas_MainMenu?.GoToOtherPageWithHisNumber(6);
        eventSystem?.SetSelectedGameObject(buttonRestartGame_FirstSelected);
    }

    IEnumerator<Wait> WinProcessTimeTrial()
    {
        canvas_MainMenu?.GoToOtherPageWithHisNumber(10);
        yield return Wait.Seconds(TimeBetweenCongratulationAndResultBoard);
        canvas_MainMenu?.GoToOtherPageWithHisNumber(9);
        eventSystem?.SetSelectedGameObject(buttonValidateLetter_FirstSelected);
    }

    IEnumerator<Wait> RaceEndAds()
    {
        yield return Wait.Seconds(1.5f);
        TesselSdk.Instance?.ShowSequence(2);
    }

    public void DefaultInputsParameters()
    {
        if (defaultInputsValues is not null) InputsData();
        else InputsNoData();
    }

    public void InputsData()
    {
        if (defaultInputsValues is null) InputsNoData();
        else DefaultBindings.InputsData(World.Store, defaultInputsValues);
    }

    public void InputsNoData() => DefaultBindings.InputsNoData(World.Store);

    void RemoveSceneCars()
    {
        _found.Clear();
        World.FindAllWithTag("Car", _found);
        foreach (var obj in _found)
        {
            if (obj.GetComponent<CarController>() is null) continue;
            // Hidden at once so the searches below no longer see it; the object itself goes at the end of the frame.
            obj.SetActive(false);
            World.Destroy(obj);
        }
        _found.Clear();
    }

    /// <summary>The stored mode, read once: "Arcade", "TimeTrial", or empty when none (or a bad one) is stored.</summary>
    string Mode => _mode ??= StoredValues.OneOf(World, "Which_GameMode", "", "Arcade", "TimeTrial");

    /// <summary>Slot k's stored car choice; one outside the slot's list (an older list, a bad value) is car 0.</summary>
    int CarChoice(int k)
    {
        var slots = inventoryItemCar?.inventoryItem;
        int count = slots is not null && k < slots.Count ? slots[k].Cars.Count : 0;
        return StoredValues.Int(World, "Player_" + k + "_CarLastSelection", 0, 0, Math.Max(0, count - 1));
    }

    /// <summary>A copy of the car chosen for slot k, named after its template.</summary>
    CarController? SpawnCar(int k, int choice)
    {
        var slots = inventoryItemCar?.inventoryItem;
        if (slots is null || k >= slots.Count || slots[k].Cars.Count == 0)
        {
            World.Log.Write("Trackwright : the car inventory has no car for slot " + k);
            return null;
        }
        var cars = slots[k].Cars;
        var template = cars[choice];
        var obj = World.Instantiate(template);
        obj.Name = template.Name;
        var car = obj.GetComponent<CarController>();
        if (car is null) World.Log.Write("Trackwright : car template '" + template.Name + "' has no CarController");
        return car;
    }

    static void PlaceOnGrid(CarController car, SceneObject grid)
    {
        car.Transform.SetPositionAndRotation(grid.Transform.Position + new Vector3(0f, GridDropHeight, 0f), grid.Transform.Rotation);
    }

    static void SetAI(CarAI? ai, bool on)
    {
        if (ai is not null) ai.enabled = on;
    }

    static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);

    static Text? LabelOf(SceneObject obj) => obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(includeInactive: true);

    CarController? Slot(int slot) => slot < list_Cars.Count ? list_Cars[slot] : null;

    static bool IsCpu(CarController car) => car.GetComponent<CarAI>() is { enabled: true };

    void InitCameras()
    {
        var second = Slot(1);
        if (second is not null && cam_P2 is not null && !IsCpu(second))
        {
            cam_P2.SceneObject.SetActive(true);
            cam_P2.InitCamera(second, false);
        }

        var first = Slot(0);
        if (first is null || cam_P1 is null) return;
        if (second is null || IsCpu(second))
        {
            cam_P1.InitCamera(first, false);
            SetActive(obj_LineSplitScreen_Part_01, false);
            SetActive(obj_LineSplitScreen_Part_02, false);
        }
        else
        {
            cam_P1.InitCamera(first, true);
            SetActive(obj_LineSplitScreen_Part_01, true);
            SetActive(obj_LineSplitScreen_Part_02, true);
        }
    }
}
