using Models;

/// <summary>
/// Whether an input may be applied at all, by one rule for each kind, asked on every side: the sender before it
/// sends, the receiver before it applies, the tools before they replay. What one side refuses every side refuses,
/// so a malformed or forged input can never leave the two boards apart. Each rule answers the reason it refuses,
/// or null when the input may go on (the game's <c>InputChecks</c> logs refusals with the side that made them).
/// </summary>
public static class InputRules
{
    public const int Columns = 7;
    public const int Rows = 7;

    /// <summary>A swap exchanges two cells of the board that share a side.</summary>
    public static string? SwapRefusal(Cell from, Cell to)
    {
        if (!OnBoard(from) || !OnBoard(to)) return "a cell outside the board";
        var d = to - from;
        if (System.Math.Abs(d.x) + System.Math.Abs(d.y) != 1) return "the cells are not neighbours";
        return null;
    }

    public static string? SwapRefusal(Move? move) => move == null ? "no move" : SwapRefusal(move.peiceCell, move.targetCell);

    /// <summary>A time-out names one of the match's two players: any other name would pass the turn to the
    /// local player on each client.</summary>
    public static string? TimeOutRefusal(string? deviceId, IReadOnlyList<TinyUser>? users)
        => IsMatchPlayer(deviceId, users) ? null : "it names no player of the match";

    /// <summary>A use that acts on a chosen piece carries that cell, on the board (the sender's selector cannot
    /// send without one); the devil carries a swap the swap rule allows; the others carry nothing that is read.</summary>
    public static string? BoosterRefusal(BoosterMessage? message)
    {
        if (message == null) return "no use";
        switch (message.boosterType)
        {
            case BoosterType.GOLDEN_WOOD:
            case BoosterType.LASER_BOMB:
            case BoosterType.GREEN_MONSTER:
                return CellRefusal(message.payload);
            case BoosterType.DEVIL:
                var move = BoosterPayload.ReadMove(message.payload);
                return move == null ? "it carries no swap" : SwapRefusal(move);
            default:
                return System.Enum.IsDefined(message.boosterType) ? null : "an unknown booster kind";
        }
    }

    /// <summary>The hammer carries the cell it strikes; the shuffle nothing.</summary>
    public static string? AssistRefusal(AssistMessage? message)
    {
        if (message == null) return "no use";
        return message.assistType switch
        {
            FeatureType.HAMMER => CellRefusal(message.payload),
            FeatureType.SHUFFLE => null,
            _ => "an unknown assist kind",
        };
    }

    public static bool IsMatchPlayer(string? deviceId, IReadOnlyList<TinyUser>? users)
    {
        if (string.IsNullOrEmpty(deviceId) || users == null) return false;
        foreach (var u in users)
            if (u != null && u.deviceId == deviceId) return true;
        return false;
    }

    public static bool OnBoard(Cell c) => c.x >= 1 && c.x <= Columns && c.y >= 1 && c.y <= Rows;

    static string? CellRefusal(object? payload)
    {
        var cell = BoosterPayload.ReadCell(payload);
        if (cell == null) return "it carries no cell";
        return OnBoard(cell.Value) ? null : "its cell is outside the board";
    }
}
