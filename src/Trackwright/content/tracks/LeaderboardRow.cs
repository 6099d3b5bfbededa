namespace Trackwright.Content;

/// <summary>One row of a track's default leaderboard: a name and a race time in milliseconds.</summary>
public sealed class LeaderboardRow
{
    public string Name { get; init; } = "";

    public int Score { get; init; }
}
