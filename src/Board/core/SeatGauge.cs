using Models;

/// <summary>One side's booster: the kind it brought, the units it needs and the units collected (surplus is
/// discarded; a use empties it).</summary>
public sealed class SeatGauge
{
    public BoosterType? kind;
    public int readyCount = 3;
    public int amount;

    public bool IsFull => amount >= readyCount;

    /// <summary>One unit; false when the gauge was already full.</summary>
    public bool Charge()
    {
        if (amount >= readyCount) return false;
        amount++;
        return true;
    }
}
