namespace Trackwright;

/// <summary>One car's place in the standings: its tracker and its whole-race progress in thousandths of a unit.</summary>
public sealed class progressionCompare : IComparable<progressionCompare>
{
    public CarPathFollow? car;
    public int total;

    /// <summary>The car's slot, which settles ties: on the grid the lower slots stand further forward.</summary>
    public int slot;

    public progressionCompare() { }

    public progressionCompare(CarPathFollow? car, int total)
    {
        this.car = car;
        this.total = total;
    }

    /// <summary>Ascending by total, a tie putting the higher slot first; an absent record sorts first.</summary>
    public int CompareTo(progressionCompare? other)
    {
        if (other is null) return 1;
        // Totals near the ends of the int range would overflow a plain subtraction and flip the order.
        long difference = (long)total - other.total;
        if (difference == 0) return other.slot.CompareTo(slot);
        return (int)Math.Clamp(difference, int.MinValue, int.MaxValue);
    }
}
