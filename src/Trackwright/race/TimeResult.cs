using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The Arcade results board: one row per position, each with its driver's label and finishing time (or a
/// waiting text). It reads the lap counter every frame, so CPU cars that cross the line after the deciding
/// human fill in their times while the board is shown. Rows follow the car slots, never the cars' names:
/// a race where every slot holds the same car still shows four rows.
/// </summary>
public sealed class TimeResult : Component
{
    public List<Text?> Player_Name = new();
    public List<Text?> Player_Time = new();
    public LapCounter? lapCounter;
    public string TextWhenPlayerIsInRace = "Waiting...";
    public bool useCarName;
    public string stringForPlayerText = "P";
    public string stringForCPUText = "CPU ";

    // A finished car's time text is made once; the board is refreshed every frame of the end of the race.
    readonly string?[] _timeTexts = new string?[LapCounter.Slots];
    readonly float[] _timeOf = new float[LapCounter.Slots];
    string _p1Label = "", _p2Label = "";
    string? _p1From, _p2From;

    protected override void OnFrame() => Refresh();

    /// <summary>Fills the rows from the lap counter as it stands now.</summary>
    public void Refresh()
    {
        if (lapCounter is null) return;
        for (int v = 0; v < Player_Name.Count; v++)
        {
            int p = v < lapCounter.carPosition.Count ? lapCounter.carPosition[v] : 0;
            if (p < 1 || p > 4) continue;
            var car = v < lapCounter.carController.Count ? lapCounter.carController[v] : null;
            int row = p - 1;
            if (row < Player_Name.Count && Player_Name[row] is { } name) name.text = Label(car);
            if (row < Player_Time.Count && Player_Time[row] is { } time) time.text = TimeOf(v);
        }
    }

    string Label(CarController? car)
    {
        if (useCarName) return car?.SceneObject.Name ?? "";
        if (car is not null && car.playerNumber == 1) return PlayerLabel(1);
        if (car is not null && car.playerNumber == 2 && !car.b_AutoAcceleration) return PlayerLabel(2);
        return stringForCPUText;
    }

    string PlayerLabel(int player)
    {
        if (player == 1)
        {
            if (!ReferenceEquals(_p1From, stringForPlayerText)) (_p1From, _p1Label) = (stringForPlayerText, stringForPlayerText + "1");
            return _p1Label;
        }
        if (!ReferenceEquals(_p2From, stringForPlayerText)) (_p2From, _p2Label) = (stringForPlayerText, stringForPlayerText + "2");
        return _p2Label;
    }

    string TimeOf(int slot)
    {
        var counter = lapCounter!;
        if (slot >= counter.raceFinished.Count || !counter.raceFinished[slot]) return TextWhenPlayerIsInRace;
        float t = slot < counter.carTime.Count ? counter.carTime[slot] : 0f;
        if (slot >= _timeTexts.Length) return TimeText.Race(t);
        if (_timeTexts[slot] is null || _timeOf[slot] != t)
        {
            _timeTexts[slot] = TimeText.Race(t);
            _timeOf[slot] = t;
        }
        return _timeTexts[slot]!;
    }
}
