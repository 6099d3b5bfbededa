using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Drives every human car of a windowed race with an <see cref="Autopilot"/> (--drive), so pictures and frame
/// times show a race under way rather than a player who never touches the keys.
/// </summary>
sealed class WindowAutopilots(SimulatedInputDevice input) : IWorldSystem
{
    readonly List<Autopilot> _pilots = new();
    bool _bound;

    public void BeginFrame()
    {
        if (!_bound && Game_Manager.instance is { } manager && manager.list_Cars.Count > 0)
        {
            _bound = true;
            foreach (var car in manager.list_Cars)
                if (car is not null && car.carAI is not { enabled: true }) _pilots.Add(new Autopilot(car, input));
        }
        for (int i = 0; i < _pilots.Count; i++)
        {
            if (_pilots[i].Car.raceIsFinished) _pilots[i].Release();
            else _pilots[i].Drive();
        }
    }
}
