using Models;

/// <summary>
/// The board core's entry points. <see cref="Create"/> builds a match's state from its setup; <see cref="Apply"/>
/// validates one input by <see cref="InputRules"/> and, when accepted, resolves it completely — swap, matches,
/// blasts, falls, refills and cascades, the counted move and any change of turn — appending the events a view plays.
/// The state never waits on an animation: when Apply returns, the board has settled.
/// </summary>
public static class BoardCore
{
    /// <summary>The match rules in rank order.</summary>
    public static List<Match> Rules => RuleTable.Sorted;

    public static BoardState Create(MatchSetup setup, List<BoardEvent>? events = null)
    {
        var s = new BoardState(setup);
        foreach (var (cell, type) in BoardGeneration.RandomGenerate(s.boardRandom, BoardState.Cols, BoardState.Rows))
        {
            if (cell.y <= BoardState.Rows)
            {
                var p = s.Add(cell, (int)type);
                events?.Add(new BoardEvent { kind = BoardEventKind.Created, piece = p.id, to = cell, from = cell, colour = p.colour });
            }
            else s.queue.Add(new PreInstancePiece(new Cell(cell.x, cell.y - BoardState.Rows), type));
        }
        // The starting board settles like any other: a board without a move is shuffled.
        s.ResolverFor(events).DeadBoardCheck();
        return s;
    }

    public static Refusal Check(BoardState s, MatchInput input) => InputRules.Check(s, input);

    /// <summary>Applies one input if the rule accepts it; returns the refusal otherwise (and changes nothing).</summary>
    public static Refusal Apply(BoardState s, MatchInput input, List<BoardEvent>? events = null)
    {
        var refusal = InputRules.Check(s, input);
        if (refusal != Refusal.None) return refusal;
        // Without a list nobody plays the events (the referee), so none is built.
        var r = s.ResolverFor(events);
        int seat = s.setup.SeatOf(input.deviceId);
        switch (input.type)
        {
            case MatchInput.SwapType: r.Swap(input.from, input.to); break;
            case MatchInput.BoosterUseType: BoosterEffects.Fire(r, seat, input); break;
            case MatchInput.AssistType: BoosterEffects.Assist(r, seat, input); break;
            case MatchInput.TimeoutType:
                s.timeoutIndex = InputRules.TimeoutIndexOf(s, input.timeoutIndex);
                r.ChangeTurn(seat);
                break;
            case MatchInput.TurnChangeType: break;
        }
        return Refusal.None;
    }

    /// <summary>The swaps the side to move could make that match, as the robot and the hint search them.</summary>
    public static List<Move> AvailableMoves(BoardState s) => MoveSearch.GetAvailableMoves(s.ToGrid(), Rules);
}
