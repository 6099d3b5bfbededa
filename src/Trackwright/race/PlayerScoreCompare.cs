namespace Trackwright;

/// <summary>One leaderboard record as read from the store: ordered by its total, fastest first.</summary>
public sealed class PlayerScoreCompare : IComparable<PlayerScoreCompare>
{
    public string name = "";
    public string score = "";
    public string _loop = "";
    public int total;

    public PlayerScoreCompare() { }

    public PlayerScoreCompare(string name, string score, string loop, int total)
    {
        this.name = name;
        this.score = score;
        _loop = loop;
        this.total = total;
    }

    /// <summary>Ascending by total; an absent record sorts first.</summary>
    public int CompareTo(PlayerScoreCompare? other)
    {
        if (other is null) return 1;
        // Plain subtraction would overflow for totals at the ends of the int range and flip the order.
        return total.CompareTo(other.total);
    }
}
