using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// On the start line: gathers every car's progress, ranks the cars, shows the human players' positions and
/// laps, runs the race timer and finishes each car that crosses the line after its last lap.
/// </summary>
public sealed class LapCounter : Component
{
    public const int Slots = 4;

    public Game_Manager? gameManager;
    public bool b_Pause;
    public bool b_ActivateLapCounter = true;
    public int lapNumber = 3;
    public List<CarPathFollow?> car = NewSlots<CarPathFollow?>(null);
    public List<CarController?> carController = NewSlots<CarController?>(null);
    public List<float> carProgressDistance = NewSlots(0f);
    public List<int> carLap = NewSlots(0);
    public List<float> carTime = NewSlots(0f);
    public List<bool> raceFinished = NewSlots(false);
    public List<int> carPosition = NewSlots(0);
    public float Timer;
    public bool startTimer;
    public CircuitRoute? Track;
    public float trackLengthReference;
    public Text? Txt_P1;
    public Text? Txt_P2;
    public Text? Txt_Timer;
    public Text? Txt_P1_Lap;
    public Text? Txt_P2_Lap;
    public float RefreshPosTime_ = 0.2f;
    public float RefreshPositionTimer;
    public bool player2IsManageByCPU = true;
    public bool initDone;
    public InventoryCar? inventoryItemCar;

    // The standings are re-sorted every frame: the records and the texts they lead to are made once.
    readonly List<progressionCompare> _standings = new();
    readonly List<SceneObject> _found = new();
    string[] _positionTexts = Array.Empty<string>();
    int _positionCount = -1;

    static List<T> NewSlots<T>(T value)
    {
        var list = new List<T>(Slots);
        for (int i = 0; i < Slots; i++) list.Add(value);
        return list;
    }

    protected override void OnFirstEnabled()
    {
        if (inventoryItemCar is not null) b_ActivateLapCounter = inventoryItemCar.b_LapCounter;

        var circuit = WaypointCircuit.Find(World);
        if (circuit is not null) Track = circuit;

        var managerObject = World.Find("Game_Manager");
        if (managerObject?.GetComponent<Game_Manager>() is { } manager) gameManager = manager;

        if (gameManager?.inventoryItemList?.IsTestMode == true) InitCar();

        if (SlotCar(0) is { } first) ShowLap(Txt_P1_Lap, first.iLapCounter);
        if (SlotCar(1) is { } second) ShowLap(Txt_P2_Lap, second.iLapCounter);
    }

    /// <summary>Collects the cars in the scene into their slots by player number.</summary>
    public void InitCar()
    {
        _found.Clear();
        World.FindAllWithTag("Car", _found);
        foreach (var obj in _found)
        {
            var controller = obj.GetComponent<CarController>();
            if (controller is null) continue;
            int slot = controller.playerNumber - 1;
            if (slot < 0 || slot >= car.Count || slot >= carController.Count)
            {
                World.Log.Write("Trackwright : car '" + obj.Name + "' has player number " + controller.playerNumber + ", outside the race's slots");
                continue;
            }
            car[slot] = obj.GetComponent<CarPathFollow>();
            carController[slot] = controller;
            if (controller.playerNumber == 2 && obj.GetComponent<CarAI>() is not { enabled: true }) player2IsManageByCPU = false;
        }
        _found.Clear();
        initDone = true;
    }

    public void Pause() => b_Pause = !b_Pause;

    /// <summary>Told by a car's tracker each time it starts a new lap.</summary>
    public void displayLap(CarPathFollow carPathFollow) { }

    protected override void OnFrame()
    {
        if (b_Pause || !initDone) return;

        for (int i = 0; i < car.Count; i++)
        {
            var c = car[i];
            if (c is null) continue;
            carLap[i] = c.iLapCounter;
            carProgressDistance[i] = c.progressDistance;
        }

        if (Track is not null && trackLengthReference == 0) trackLengthReference = Track.Length;

        UpdateStandings();

        if (startTimer)
        {
            Timer += World.Clock.FrameTime;
            if (Txt_Timer is not null)
            {
                // Written in place every frame: a new string each frame would be the race's only garbage.
                Span<char> chars = stackalloc char[TimeText.MaxRaceLength];
                Txt_Timer.SetText(chars[..TimeText.Race(Timer, chars)]);
            }
        }
    }

    void UpdateStandings()
    {
        RefreshPositionTimer = Ramp.StepToward(RefreshPositionTimer, RefreshPosTime_, World.Clock.FrameTime);
        bool refresh = RefreshPositionTimer == RefreshPosTime_;
        int count = car.Count;

        while (_standings.Count < count) _standings.Add(new progressionCompare());
        while (_standings.Count > count) _standings.RemoveAt(_standings.Count - 1);
        for (int i = 0; i < count; i++)
        {
            var record = _standings[i];
            record.car = car[i];
            record.slot = i;
            record.total = Total(carLap[i], carProgressDistance[i]);
        }
        _standings.Sort();
        _standings.Reverse();

        var p1 = SlotCar(0);
        var p2 = SlotCar(1);
        for (int r = 0; r < count; r++)
        {
            var ranked = _standings[r].car;
            if (ranked is null) continue;
            if (ranked == p1 && !raceFinished[0]) ShowPosition(0, Txt_P1, r + 1, refresh, count);
            if (ranked == p2 && !raceFinished[1]) ShowPosition(1, Txt_P2, r + 1, refresh, count);
            for (int slot = 2; slot < count; slot++)
                if (ranked == car[slot] && !raceFinished[slot]) carPosition[slot] = r + 1;
        }

        if (refresh) RefreshPositionTimer = 0;
    }

    /// <summary>
    /// A human slot's position. On the grid the plate already shows the car's place there, so the start
    /// changes nothing it reads; the results board takes the position only once the timer moves.
    /// </summary>
    void ShowPosition(int slot, Text? label, int position, bool refresh, int count)
    {
        if (refresh && label is not null) label.text = PositionText(position, count);
        if (Timer == 0) return;
        carPosition[slot] = position;
    }

    int Total(int lap, float progress)
    {
        double total = ((double)(lap * trackLengthReference) + progress) * 1000.0;
        return (int)Math.Clamp(Math.Round(total, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    protected override void OnTriggerEnter(Collider other) => StartLineCrossed(other.SceneObject);

    /// <summary>A collider entered the start-line volume: lap texts, and the finish of a car past its last lap.</summary>
    internal void StartLineCrossed(SceneObject entering)
    {
        // A car's colliders may sit on child objects; the car itself is the object that carries its tracker.
        var tracker = entering.GetComponentInParent<CarPathFollow>();
        if (tracker is null) return;
        if (!tracker.SceneObject.CompareTag("Car")) return;
        // Cars are told apart by their slot's tracker, never by name: two slots may hold the same car design.
        int slot = SlotOf(tracker);

        if (tracker.iLapCounter <= lapNumber && b_ActivateLapCounter)
        {
            if (slot == 0) ShowLap(Txt_P1_Lap, tracker.iLapCounter);
            if (slot == 1) ShowLap(Txt_P2_Lap, tracker.iLapCounter);
        }

        if (!b_ActivateLapCounter || tracker.iLapCounter < lapNumber + 1) return;
        if (slot >= 0 && !raceFinished[slot]) Finish(slot);
    }

    void Finish(int slot)
    {
        raceFinished[slot] = true;
        carTime[slot] = Timer;
        if (SlotController(slot) is { } controller) controller.raceIsFinished = true;

        if (slot == 0 && player2IsManageByCPU)
        {
            double ms = Math.Round(carTime[0] * 1000.0, MidpointRounding.ToEven);
            World.Store.SetInt("CurrentScore", (int)Math.Clamp(ms, int.MinValue, int.MaxValue));
            gameManager?.RaceIsFinished();
        }
        else if (slot <= 1 && !player2IsManageByCPU)
        {
            if (SlotController(0) is { raceIsFinished: true } && SlotController(1) is { raceIsFinished: true })
                gameManager?.RaceIsFinished();
        }
    }

    /// <summary>The slot whose car this tracker belongs to, or -1 for a car outside the race's slots.</summary>
    public int SlotOf(CarPathFollow tracker)
    {
        for (int i = 0; i < car.Count && i < raceFinished.Count; i++)
            if (ReferenceEquals(car[i], tracker)) return i;
        return -1;
    }

    /// <summary>Where slot k stands: finished or not, its time, its position and whether a human drives it.</summary>
    public SlotResult Result(int slot)
    {
        if (slot < 0 || slot >= car.Count || car[slot] is null) return default;
        var controller = SlotController(slot);
        bool human = controller is not null && controller.GetComponent<CarAI>() is not { enabled: true };
        return new SlotResult(slot, true, raceFinished[slot], carTime[slot], carPosition[slot], human);
    }

    CarPathFollow? SlotCar(int slot) => slot < car.Count ? car[slot] : null;

    CarController? SlotController(int slot) => slot < carController.Count ? carController[slot] : null;

    /// <summary>"Lap 2/3", written into the label's own characters: a lap change mid-race makes no string.</summary>
    void ShowLap(Text? label, int lap)
    {
        if (label is null) return;
        Span<char> chars = stackalloc char[32];
        "Lap ".CopyTo(chars);
        int n = 4;
        lap.TryFormat(chars[n..], out int written, provider: CultureInfo.InvariantCulture);
        n += written;
        chars[n++] = '/';
        lapNumber.TryFormat(chars[n..], out written, provider: CultureInfo.InvariantCulture);
        label.SetText(chars[..(n + written)]);
    }

    string PositionText(int position, int of)
    {
        int size = Math.Max(of, 4) + 1;
        if (_positionCount != of || _positionTexts.Length != size)
        {
            // All made at once: a place first reached mid-race would otherwise make its text then.
            _positionTexts = new string[size];
            for (int p = 0; p < size; p++) _positionTexts[p] = p + "/" + of;
            _positionCount = of;
        }
        if (position < 0 || position >= size) return position + "/" + of;
        return _positionTexts[position];
    }
}
