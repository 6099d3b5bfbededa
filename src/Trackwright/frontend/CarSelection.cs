using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The car page: one live preview per slot of the coming race. Players browse their own slot with buttons,
/// their stored keys (player 1 also with the arrow keys) or their gamepad's steering axis; the CPU slots get
/// cars the players do not use. Every change is stored at once, so the race spawns exactly what the page showed.
/// </summary>
public sealed class CarSelection : Component
{
    const float StepThreshold = 0.5f;

    static readonly string[] BrowseBindingKeys =
    {
        "PP_1_Desktop_Left", "PP_2_Desktop_Left", "PP_1_Desktop_Right", "PP_2_Desktop_Right",
        "PP_1_Pad_Left", "PP_2_Pad_Left", "PP_1_Pad_Right", "PP_2_Pad_Right",
    };

    public List<_ListOfCars> ListOfCars = new();
    public EventSystem? eventSystem;
    public List<string> l_gamepadNames = new();
    public List<bool> l_gamepadActivateJoystick = new();
    public SceneObject? parentMenu;
    public InventoryCar? inventoryItemCar;

    readonly string[] _browseNames = new string[BrowseBindingKeys.Length + 2];

    protected override void OnFirstEnabled()
    {
        eventSystem = World.Find("EventSystem")?.GetComponent<EventSystem>();
        if (eventSystem is null) World.Log.Write("Trackwright : the car page needs the scene object \"EventSystem\"");
        updateInputs();
    }

    protected override void OnFrame()
    {
        if (parentMenu is null || !parentMenu.ActiveInHierarchy) return;
        BrowseByGamepads();
        if (World.Input.AnyKeyDown) BrowseByKeys();
    }

    public void lastCar(int slot)
    {
        var entry = ListOfCars[slot];
        entry.currentCarSelection -= 1;
        if (entry.currentCarSelection < 0) entry.currentCarSelection = CarCount(slot) - 1;
        LoadNewCar(slot);
    }

    public void NextCar(int slot)
    {
        var entry = ListOfCars[slot];
        int n = CarCount(slot);
        entry.currentCarSelection = n == 0 ? 0 : (entry.currentCarSelection + 1) % n;
        LoadNewCar(slot);
    }

    /// <summary>Sets up every slot for a race of <paramref name="players"/> people: theirs restored, the CPU slots given the other cars.</summary>
    public void initCarSelection(int players)
    {
        var store = World.Store;
        RestoreFromStore(0);
        LoadNewCar(0);

        var candidates = new List<int>();
        for (int i = 0; i < ListOfCars.Count; i++)
        {
            if (i == ListOfCars[0].currentCarSelection) continue;
            if (players == 2 && ListOfCars.Count > 1 && i == ListOfCars[1].currentCarSelection) continue;
            if (players is 1 or 2) candidates.Add(i);
        }
        Shuffle(candidates);

        for (int s = 1; s < ListOfCars.Count; s++)
        {
            int howMany = store.GetInt("HowManyPlayers", 0);
            if (s == 1)
            {
                if (howMany == 2) RestoreFromStore(1);
                else if (howMany == 1) Take(1, candidates, 0);
                else continue;
                LoadNewCar(1);
                continue;
            }
            if (players == 2) Take(s, candidates, s - 2);
            else if (players == 1) Take(s, candidates, s - 1);
            LoadNewCar(s);
        }
    }

    /// <summary>Fills the slots that show nothing yet with their stored cars; slots already showing one are left alone.</summary>
    public void initCarSelectionFromTrackSelection()
    {
        for (int s = 0; s < ListOfCars.Count; s++)
        {
            if (ListOfCars[s].pivotToSpawnCar is not { } pivot || pivot.Transform.ChildCount > 0) continue;
            ListOfCars[s].currentCarSelection = World.Store.GetInt("Player_" + s + "_CarLastSelection", 0);
            LoadNewCar(s);
        }
    }

    /// <summary>Shows slot <paramref name="slot"/>'s car on its pivot, frozen for display, and stores the choice.</summary>
    public void LoadNewCar(int slot)
    {
        var entry = ListOfCars[slot];
        var pivot = entry.pivotToSpawnCar;
        if (pivot is not null) ClearPivot(pivot);

        int index = entry.currentCarSelection;
        var cars = inventoryItemCar is { } inv && slot < inv.inventoryItem.Count ? inv.inventoryItem[slot].Cars : null;
        if (pivot is null || cars is null || index < 0 || index >= cars.Count)
        {
            World.Log.Write("Trackwright : You need to add a car on slot " + index + " for player " + (slot + 1)
                + ". Check the car lists of the object CheckCarSelection under Canvas_MainMenu");
            return;
        }

        var car = World.Instantiate(cars[index], pivot.Transform);
        car.Name = car.Name.Replace("(Clone)", "");
        if (car.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        var controller = car.GetComponent<CarController>();
        if (controller is not null)
        {
            controller.enabled = false;
            Mute(controller.audio_);
            Mute(controller.objSkid_Sound);
            Mute(controller.obj_CarImpact_Sound);
        }
        if (car.GetComponent<CarAI>() is { } ai) ai.enabled = false;

        if (controller?.pivotCarSelection is { } seat)
        {
            // The car hangs under its own preview pivot, which stands exactly on the slot's pivot.
            seat.SetParent(pivot.Transform);
            car.Transform.SetParent(seat);
            seat.LocalPosition = System.Numerics.Vector3.Zero;
            seat.Rotation = pivot.Transform.Rotation;
        }

        World.Store.SetString("Player_" + slot + "_Car", car.Name);
        World.Store.SetInt("Player_" + slot + "_CarLastSelection", index);
    }

    /// <summary>The first browse key that went down this frame, by its key-code name; "None" when there is none.</summary>
    public string FindTheKeyCodeUpdate()
    {
        var store = World.Store;
        for (int i = 0; i < BrowseBindingKeys.Length; i++) _browseNames[i] = store.GetString(BrowseBindingKeys[i], "");
        _browseNames[^2] = "LeftArrow";
        _browseNames[^1] = "RightArrow";
        foreach (KeyCode key in KeyCodes.All)
        {
            if (key == KeyCode.None || !World.Input.GetKeyDown(key)) continue;
            string name = KeyCodes.Name(key);
            if (Array.IndexOf(_browseNames, name) >= 0) return name;
        }
        return KeyCodes.Name(KeyCode.None);
    }

    /// <summary>One held flag per gamepad connected now: each push of a steering axis steps only once.</summary>
    public void updateInputs()
    {
        l_gamepadActivateJoystick.Clear();
        var names = World.Input.GetJoystickNames();
        for (int i = 0; i < names.Count; i++) l_gamepadActivateJoystick.Add(false);
    }

    void BrowseByGamepads()
    {
        var store = World.Store;
        var input = World.Input;
        int pads = Math.Min(2, l_gamepadActivateJoystick.Count);
        for (int i = 0; i < pads; i++)
        {
            int j = i + 1;
            for (int a = 1; a <= 10; a++)
            {
                string axis = AxisName(j, a);
                float value = input.GetAxis(axis);
                float raw = input.GetAxisRaw(axis);
                if (value > StepThreshold && !l_gamepadActivateJoystick[i] && store.GetString("PP_" + j + "_Pad_Right", "") == axis)
                {
                    l_gamepadActivateJoystick[i] = true;
                    NextCar(i);
                }
                else if (value < -StepThreshold && !l_gamepadActivateJoystick[i] && store.GetString("PP_" + j + "_Pad_Left", "") == axis)
                {
                    l_gamepadActivateJoystick[i] = true;
                    lastCar(i);
                }
                else if (raw > -StepThreshold && raw < StepThreshold && l_gamepadActivateJoystick[i]
                    && (axis == store.GetString("PP_1_Pad_Left", "") || axis == store.GetString("PP_2_Pad_Left", "")))
                {
                    l_gamepadActivateJoystick[i] = false;
                }
            }
        }
    }

    void BrowseByKeys()
    {
        var store = World.Store;
        string key = FindTheKeyCodeUpdate();
        l_gamepadNames.Clear();
        var names = World.Input.GetJoystickNames();
        for (int i = 0; i < names.Count; i++) l_gamepadNames.Add(names[i] + " : " + i);

        int players = store.GetInt("HowManyPlayers", 0) == 2 ? 2 : 1;
        for (int p = 1; p <= players && p <= ListOfCars.Count; p++)
        {
            int slot = p - 1;
            string left = store.GetString("PP_" + p + "_Desktop_Left", "");
            string right = store.GetString("PP_" + p + "_Desktop_Right", "");
            if (key == left || (p == 1 && key == "LeftArrow" && left != "LeftArrow")) lastCar(slot);
            if (key == right || (p == 1 && key == "RightArrow" && right != "RightArrow")) NextCar(slot);
            if (key == store.GetString("PP_" + p + "_Pad_Left", "")) lastCar(slot);
            if (key == store.GetString("PP_" + p + "_Pad_Right", "")) NextCar(slot);
        }
    }

    void RestoreFromStore(int slot)
    {
        string key = "Player_" + slot + "_CarLastSelection";
        if (!World.Store.HasKey(key)) return;
        int stored = World.Store.GetInt(key, 0);
        if (stored >= 0 && stored < CarCount(slot)) ListOfCars[slot].currentCarSelection = stored;
        else
        {
            World.Store.SetInt(key, 0);
            ListOfCars[slot].currentCarSelection = 0;
        }
    }

    // A car list shorter than the slot count leaves too few candidates; the slot then keeps its car.
    void Take(int slot, List<int> candidates, int k)
    {
        if (k < candidates.Count) ListOfCars[slot].currentCarSelection = candidates[k];
    }

    void Shuffle(List<int> values)
    {
        for (int i = values.Count - 1; i > 0; i--)
        {
            int k = World.Random.Range(0, i + 1);
            (values[i], values[k]) = (values[k], values[i]);
        }
    }

    int CarCount(int slot) => inventoryItemCar is { } inv && slot < inv.inventoryItem.Count ? inv.inventoryItem[slot].Cars.Count : 0;

    void ClearPivot(SceneObject pivot)
    {
        var children = pivot.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            // Off the pivot at once, so the slot counts as empty and draws nothing until the end-of-frame destroy.
            child.SetActive(false);
            child.Transform.SetParent(null);
            World.Destroy(child);
        }
    }

    static void Mute(AudioSource? source)
    {
        if (source is not null) source.mute = true;
    }

    static readonly string[,] AxisNames = BuildAxisNames();

    static string AxisName(int pad, int axis) => AxisNames[pad - 1, axis - 1];

    static string[,] BuildAxisNames()
    {
        var names = new string[2, 10];
        for (int j = 0; j < 2; j++)
        for (int a = 0; a < 10; a++) names[j, a] = "Joystick" + (j + 1) + "Axis" + (a + 1);
        return names;
    }
}
