using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The CPU difficulty table of a race, on "Game_Manager": one record per level (0 Easy, 1 Medium, 2 Expert),
/// each holding one entry per CPU player number (entry 0 is player number 2).
/// </summary>
public sealed class DifficultyManager : Component
{
    public bool SeeInspector;
    public int selectedDifficulties;
    public List<_difficulties> difficulties = new();

    /// <summary>The record of a stored level; false when the table has no such level.</summary>
    public bool TryGetLevel(int level, out _difficulties record)
    {
        if (level >= 0 && level < difficulties.Count && difficulties[level] is { } found)
        {
            record = found;
            return true;
        }
        record = null!;
        return false;
    }
}
