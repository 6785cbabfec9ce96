using Models;

/// <summary>
/// One input of a match: a board input, a booster or assist use with its payload, or a side's report that its turn
/// is over ("change-turn"). This is what every side validates and applies through <see cref="BoardCore"/>.
/// </summary>
public class MatchInput : BoardInput
{
    public const string SwapType = "swap";
    public const string TimeoutType = "timeout";
    public const string BoosterUseType = "booster";
    public const string AssistType = "assist";
    public const string TurnChangeType = "change-turn";

    public BoosterType boosterType;
    public FeatureType assistType;
    /// <summary>The use's cell, when it takes one.</summary>
    public Cell? cell;
    /// <summary>The dragged swap of a devil use.</summary>
    public Move? move;
    /// <summary>A use made by the computer opponent: run on the spot, never sent.</summary>
    public bool robot;
    /// <summary>A time-out's running number; 0 means "the next one" (replay files written before it existed).</summary>
    public int timeoutIndex;

    public static MatchInput Of(BoardInput b) => new MatchInput { type = b.type, deviceId = b.deviceId, from = b.from, to = b.to };

    public static MatchInput SwapBy(string deviceId, Cell from, Cell to) => new MatchInput { type = SwapType, deviceId = deviceId, from = from, to = to };

    public static MatchInput TimeoutOf(string deviceId, int index = 0) => new MatchInput { type = TimeoutType, deviceId = deviceId, timeoutIndex = index };

    public static MatchInput TurnChange(string deviceId) => new MatchInput { type = TurnChangeType, deviceId = deviceId };

    public static MatchInput Booster(string deviceId, BoosterType type, Cell? cell = null, Move? move = null) =>
        new MatchInput { type = BoosterUseType, deviceId = deviceId, boosterType = type, cell = cell, move = move };

    public static MatchInput AssistUse(string deviceId, FeatureType type, Cell? cell = null) =>
        new MatchInput { type = AssistType, deviceId = deviceId, assistType = type, cell = cell };

    public object? Payload => boosterType == BoosterType.DEVIL && type == BoosterUseType ? move : cell.HasValue ? cell.Value : null;

    public override string ToString() => type switch
    {
        "booster" => "booster " + boosterType + (cell.HasValue ? " " + cell.Value : "") + (move != null ? " " + move.peiceCell + ">" + move.targetCell : ""),
        "assist" => "assist " + assistType + (cell.HasValue ? " " + cell.Value : ""),
        _ => type + " " + from + ">" + to,
    };
}
