namespace Trackwright;

/// <summary>The default leaderboard of one track: parallel names and times in milliseconds.</summary>
public sealed class _LeadName
{
    public List<string> Names = new();
    public List<int> Score = new();
    public List<string> Minutes = new();
    public List<string> Seconds = new();
    public List<string> Milli = new();
}
