using Models;

/// <summary>
/// The one rule by which every side accepts or refuses an input: the sender before it sends, the receiver before it
/// applies, the replay and the server alike. An input is refused when its device is not in the match, when the match
/// has ended, out of its side's turn, while a use is in progress, and for what each kind needs: a swap of two
/// neighbouring cells of the board that both hold a piece, with a move left in the turn; a booster use of the side's
/// own booster, full (a TNT also needs a special on the board), before the second move, with its cell or drag where
/// the kind takes one; an assist not yet used in the match, the hammer with a piece to hit; a time-out newer than the
/// last one applied. The form of an input (its cells on the board, a time-out naming a player, a use carrying what
/// its kind reads) is checked by the same functions whether or not a board state is at hand: the match scene's
/// sender and receiver ask the form, the core asks form and state.
/// </summary>
public static class InputRules
{
    public const int Columns = BoardState.Cols;
    public const int Rows = BoardState.Rows;

    // ---- the form of an input, without a board ----

    public static bool OnBoard(Cell c) => BoardState.IsInside(c);

    /// <summary>Two cells of the board that share a side.</summary>
    public static Refusal PairForm(Cell from, Cell to)
    {
        if (!OnBoard(from) || !OnBoard(to)) return Refusal.OutOfRange;
        if (Math.Abs(from.x - to.x) + Math.Abs(from.y - to.y) != 1) return Refusal.NotNeighbours;
        return Refusal.None;
    }

    public static Refusal CellForm(Cell? cell)
    {
        if (!cell.HasValue) return Refusal.CellRequired;
        return OnBoard(cell.Value) ? Refusal.None : Refusal.OutOfRange;
    }

    /// <summary>A use that acts on a chosen piece carries its cell; the devil carries a swap the swap rule allows;
    /// the other kinds carry nothing that is read.</summary>
    public static Refusal BoosterForm(BoosterType kind, Cell? cell, Move? move)
    {
        if (TakesCell(kind)) return CellForm(cell);
        if (kind == BoosterType.DEVIL) return move == null ? Refusal.CellRequired : PairForm(move.peiceCell, move.targetCell);
        return Enum.IsDefined(kind) ? Refusal.None : Refusal.UnknownInput;
    }

    /// <summary>The hammer carries the cell it strikes; the shuffle nothing.</summary>
    public static Refusal AssistForm(FeatureType kind, Cell? cell) => kind switch
    {
        FeatureType.HAMMER => CellForm(cell),
        FeatureType.SHUFFLE => Refusal.None,
        _ => Refusal.UnknownInput,
    };

    public static bool IsMatchPlayer(string? deviceId, IReadOnlyList<TinyUser>? users)
    {
        if (string.IsNullOrEmpty(deviceId) || users == null) return false;
        foreach (var u in users)
            if (u != null && u.deviceId == deviceId) return true;
        return false;
    }

    // The form rules as the match scene asks them: the reason, or null when the input may go on.

    public static string? SwapRefusal(Cell from, Cell to) => Reason(PairForm(from, to));

    public static string? SwapRefusal(Move? move) => move == null ? RefusalText.Of(Refusal.CellRequired) : SwapRefusal(move.peiceCell, move.targetCell);

    /// <summary>A time-out names one of the match's two players: any other name would pass the turn to the local
    /// player on each client.</summary>
    public static string? TimeOutRefusal(string? deviceId, IReadOnlyList<TinyUser>? users)
        => IsMatchPlayer(deviceId, users) ? null : RefusalText.Of(Refusal.DeviceNotInMatch);

    public static string? BoosterRefusal(BoosterMessage? message)
    {
        if (message == null) return RefusalText.Of(Refusal.UnknownInput);
        var use = WireInputs.Use(message);
        return Reason(BoosterForm(use.boosterType, use.cell, use.move));
    }

    public static string? AssistRefusal(AssistMessage? message) => message == null
        ? RefusalText.Of(Refusal.UnknownInput)
        : Reason(AssistForm(message.assistType, BoosterPayload.ReadCell(message.payload)));

    static string? Reason(Refusal r) => r == Refusal.None ? null : RefusalText.Of(r);

    // ---- form and state ----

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
        var r = PairForm(from, to);
        if (r != Refusal.None) return r;
        return s.At(from) == null || s.At(to) == null ? Refusal.NoPiece : Refusal.None;
    }

    static Refusal CheckCell(BoardState s, Cell? cell)
    {
        var r = CellForm(cell);
        if (r != Refusal.None) return r;
        return s.At(cell!.Value) == null ? Refusal.NoPiece : Refusal.None;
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
        var form = BoosterForm(input.boosterType, input.cell, input.move);
        if (form != Refusal.None) return form;
        if (TakesCell(input.boosterType)) return CheckCell(s, input.cell);
        if (input.boosterType == BoosterType.DEVIL) return CheckPair(s, input.move!.peiceCell, input.move.targetCell);
        return Refusal.None;
    }

    static Refusal CheckAssist(BoardState s, int seat, MatchInput input)
    {
        var r = CheckMover(s, seat);
        if (r != Refusal.None) return r;
        var form = AssistForm(input.assistType, input.cell);
        if (form != Refusal.None) return form;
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
