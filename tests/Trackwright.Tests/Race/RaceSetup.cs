using Trackwright.Engine;

namespace Trackwright.Tests.Race;

/// <summary>What a race scene under test is made of.</summary>
internal sealed class RaceSetup
{
    public string? Mode = "Arcade";
    public int Players = 1;
    public int[] Choices = { 1, 0, 1, 0 };
    public bool TestMode;
    public bool Tuning;
    public bool UseCountdown = true;
    public bool LapCounterOn = true;
    public int Laps = 3;
    public bool SecondManager;
    public bool WithTestOverlay;
    public bool BindingsStored;
    /// <summary>Gives the start line a real trigger volume across the circuit's origin.</summary>
    public bool StartLineTrigger;
    public string[] Steps = { "3", "2", "1", "GO" };
    /// <summary>Cars standing in the scene before it opens: name, player number, CPU-driven.</summary>
    public (string Name, int Player, bool Cpu)[] PlacedCars = Array.Empty<(string, int, bool)>();
    public Action<World>? Extra;
}
