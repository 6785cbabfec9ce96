/// <summary>The log text of a refusal.</summary>
public static class RefusalText
{
    /// <summary>
    /// Never gives null: None reads "accepted", so InputRules.Reason turns None into null before
    /// asking here, since its callers take any text as a refusal. One text can cover several
    /// causes: BoosterNotReady means a gauge not full or a TNT with no special on the board, and
    /// CellRequired also a devil use without its move. A value without an arm yields its enum name
    /// instead of throwing.
    /// </summary>
    public static string Of(Refusal r) => r switch
    {
        Refusal.None => "accepted",
        Refusal.UnknownInput => "not an input of the board",
        Refusal.DeviceNotInMatch => "the device is not in this match",
        Refusal.MatchEnded => "the match has ended",
        Refusal.NotYourTurn => "not this side's turn",
        Refusal.NoMovesLeft => "both moves of the turn are used",
        Refusal.Busy => "a booster or assist is in progress",
        Refusal.OutOfRange => "a cell outside the board",
        Refusal.NotNeighbours => "the two cells are not neighbours",
        Refusal.NoPiece => "no piece there",
        Refusal.NoBooster => "this side brought no booster",
        Refusal.WrongBooster => "not this side's booster",
        Refusal.BoosterNotReady => "the booster is not ready",
        Refusal.TooLateInTurn => "boosters fire only before the second move",
        Refusal.CellRequired => "the use needs a cell",
        Refusal.AssistUsed => "the assist was already used",
        Refusal.StaleTimeout => "a time-out already applied",
        Refusal.TurnNotPassed => "the turn has not passed",
        _ => r.ToString(),
    };
}
