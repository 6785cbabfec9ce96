using Models;

/// <summary>
/// The one rule by which every side accepts or refuses an input: the sender before it sends, the receiver before it
/// applies, the replay and the server alike. An input is refused when its device is not in the match, when the match
/// has ended, out of its side's turn, while a use is in progress, and for what each kind needs: a swap of two
/// neighbouring cells of the board that both hold a piece, with a move left in the turn; a booster use of the side's
/// own booster, full (a TNT also needs a special on the board), before the second move, with its cell or drag where
/// the kind takes one; an assist not yet used in the match, the hammer with a piece to hit; a time-out newer than the
/// last one applied.
/// </summary>
public static class InputRules
{
    public static Refusal Check(BoardState s, MatchInput input)
    {
        if (input == null) return Refusal.UnknownInput;
        int seat = s.setup.SeatOf(input.deviceId);
        switch (input.type)
        {
            case MatchInput.SwapType: return CheckSwap(s, seat, input.from, input.to);
            case MatchInput.BoosterUseType: return CheckBooster(s, seat, input);
            case MatchInput.AssistType: return CheckAssist(s, seat, input);
            case MatchInput.TimeoutType: return CheckTimeout(s, seat, input.timeoutIndex);
            case MatchInput.TurnChangeType: return CheckTurnChange(s, seat);
            default: return Refusal.UnknownInput;
        }
    }

    /// <summary>The turn-holding conditions every use and swap shares.</summary>
    static Refusal CheckMover(BoardState s, int seat)
    {
        if (seat < 0) return Refusal.DeviceNotInMatch;
        if (s.ended) return Refusal.MatchEnded;
        if (seat != s.mover) return Refusal.NotYourTurn;
        if (s.phase != BoosterState.NONE) return Refusal.Busy;
        return Refusal.None;
    }

    public static Refusal CheckSwap(BoardState s, int seat, Cell from, Cell to)
    {
        var r = CheckMover(s, seat);
        if (r != Refusal.None) return r;
        if (s.moveNumber >= BoardState.MovesPerTurn) return Refusal.NoMovesLeft;
        return CheckPair(s, from, to);
    }

    /// <summary>Two neighbouring cells of the board, each holding a piece.</summary>
    static Refusal CheckPair(BoardState s, Cell from, Cell to)
    {
        if (!BoardState.IsInside(from) || !BoardState.IsInside(to)) return Refusal.OutOfRange;
        if (Math.Abs(from.x - to.x) + Math.Abs(from.y - to.y) != 1) return Refusal.NotNeighbours;
        if (s.At(from) == null || s.At(to) == null) return Refusal.NoPiece;
        return Refusal.None;
    }

    static Refusal CheckCell(BoardState s, Cell? cell)
    {
        if (!cell.HasValue) return Refusal.CellRequired;
        if (!BoardState.IsInside(cell.Value)) return Refusal.OutOfRange;
        if (s.At(cell.Value) == null) return Refusal.NoPiece;
        return Refusal.None;
    }

    /// <summary>Whether a kind of booster is fired at a chosen piece.</summary>
    public static bool TakesCell(BoosterType kind) => kind is BoosterType.GOLDEN_WOOD or BoosterType.LASER_BOMB or BoosterType.GREEN_MONSTER;

    static Refusal CheckBooster(BoardState s, int seat, MatchInput input)
    {
        var r = CheckMover(s, seat);
        if (r != Refusal.None) return r;
        var gauge = s.gauges[seat];
        if (!gauge.kind.HasValue) return Refusal.NoBooster;
        if (gauge.kind.Value != input.boosterType) return Refusal.WrongBooster;
        if (s.moveNumber > 1) return Refusal.TooLateInTurn;
        if (!gauge.IsFull) return Refusal.BoosterNotReady;
        if (input.boosterType == BoosterType.TNT && !s.HasSpecial) return Refusal.BoosterNotReady;
        if (TakesCell(input.boosterType)) return CheckCell(s, input.cell);
        if (input.boosterType == BoosterType.DEVIL)
            return input.move == null ? Refusal.CellRequired : CheckPair(s, input.move.peiceCell, input.move.targetCell);
        return Refusal.None;
    }

    static Refusal CheckAssist(BoardState s, int seat, MatchInput input)
    {
        var r = CheckMover(s, seat);
        if (r != Refusal.None) return r;
        if (input.assistType != FeatureType.HAMMER && input.assistType != FeatureType.SHUFFLE) return Refusal.UnknownInput;
        if (s.assistsUsed[(int)input.assistType]) return Refusal.AssistUsed;
        return input.assistType == FeatureType.HAMMER ? CheckCell(s, input.cell) : Refusal.None;
    }

    /// <summary>A time-out index of 0 stands for the next one.</summary>
    public static int TimeoutIndexOf(BoardState s, int index) => index <= 0 ? s.timeoutIndex + 1 : index;

    static Refusal CheckTimeout(BoardState s, int seat, int index)
    {
        if (seat < 0) return Refusal.DeviceNotInMatch;
        if (s.ended) return Refusal.MatchEnded;
        if (TimeoutIndexOf(s, index) <= s.timeoutIndex) return Refusal.StaleTimeout;
        return Refusal.None;
    }

    /// <summary>A side's report that the turn changed carries nothing the core does not derive itself: it is accepted
    /// from a device of the match once a turn has passed, and changes nothing.</summary>
    static Refusal CheckTurnChange(BoardState s, int seat)
    {
        if (seat < 0) return Refusal.DeviceNotInMatch;
        if (s.turnNumber == 0 && !s.ended) return Refusal.TurnNotPassed;
        return Refusal.None;
    }
}
