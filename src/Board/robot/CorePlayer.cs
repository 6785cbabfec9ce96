using Models;

/// <summary>
/// Picks an input for the side to move on a core state, from a random source of its own: mostly a matching swap,
/// sometimes one that does not match, a booster use once full (with the cell or drag it takes), an assist, a
/// time-out, or — when <see cref="Mischief"/> is on — an input the rule must refuse. Drives whole random matches
/// for the lockstep checks, the benchmarks and the soak.
/// </summary>
public sealed class CorePlayer
{
    readonly Random _rand;
    /// <summary>Also make inputs that must be refused (diagonal, out of turn, out of range, stale time-outs).</summary>
    public bool Mischief;

    public CorePlayer(int seed, bool mischief = false)
    {
        _rand = new Random(seed);
        Mischief = mischief;
    }

    public MatchInput Next(BoardState s)
    {
        string me = s.setup.deviceIds[s.mover];
        int roll = _rand.Next(100);
        if (Mischief && roll < 6) return Refusable(s, me);
        var gauge = s.gauges[s.mover];
        if (gauge.kind is BoosterType kind && gauge.IsFull && s.moveNumber <= 1 && roll < 40) return Booster(s, me, kind);
        if (roll < 43 && !s.assistsUsed[(int)FeatureType.HAMMER]) return MatchInput.AssistUse(me, FeatureType.HAMMER, AnyPiece(s));
        if (roll < 44 && !s.assistsUsed[(int)FeatureType.SHUFFLE]) return MatchInput.AssistUse(me, FeatureType.SHUFFLE);
        if (roll < 45) return MatchInput.TimeoutOf(s.setup.deviceIds[_rand.Next(2)], s.timeoutIndex + 1);
        if (roll < 60) return AnySwap(s, me);
        var moves = BoardCore.AvailableMoves(s);
        if (moves.Count == 0) return AnySwap(s, me);
        var m = moves[_rand.Next(moves.Count)];
        return MatchInput.SwapBy(me, m.peiceCell, m.targetCell);
    }

    MatchInput Booster(BoardState s, string me, BoosterType kind)
    {
        if (InputRules.TakesCell(kind)) return MatchInput.Booster(me, kind, AnyPiece(s));
        if (kind != BoosterType.DEVIL) return MatchInput.Booster(me, kind);
        var moves = BoardCore.AvailableMoves(s);
        var swap = moves.Count > 0 ? moves[_rand.Next(moves.Count)] : new Move(me, new Cell(1, 1), new Cell(1, 2));
        return MatchInput.Booster(me, kind, move: new Move(me, swap.peiceCell, swap.targetCell));
    }

    Cell AnyPiece(BoardState s) => s.pieces.Count == 0 ? new Cell(1, 1) : s.pieces[_rand.Next(s.pieces.Count)].cell;

    MatchInput AnySwap(BoardState s, string me)
    {
        var from = new Cell(_rand.Next(1, BoardState.Cols + 1), _rand.Next(1, BoardState.Rows + 1));
        var d = MovementDirectionExtensions.Neighbours[_rand.Next(4)];
        var to = from + d;
        if (!BoardState.IsInside(to)) to = from - d;
        return MatchInput.SwapBy(me, from, to);
    }

    MatchInput Refusable(BoardState s, string me)
    {
        var c = new Cell(_rand.Next(1, 7), _rand.Next(1, 7));
        return _rand.Next(5) switch
        {
            0 => MatchInput.SwapBy(me, c, c + new Cell(1, 1)),
            1 => MatchInput.SwapBy(s.setup.deviceIds[1 - s.mover], c, c + new Cell(1, 0)),
            2 => MatchInput.SwapBy(me, new Cell(0, c.y), new Cell(1, c.y)),
            3 => MatchInput.TimeoutOf("stranger", s.timeoutIndex + 1),
            _ => MatchInput.TimeoutOf(me, s.timeoutIndex),
        };
    }

    /// <summary>Plays a whole match on <paramref name="s"/>: returns the inputs made (refused ones included).</summary>
    public List<MatchInput> PlayOut(BoardState s, int maxInputs = 3000, Action<MatchInput, Refusal>? applied = null, List<BoardEvent>? events = null)
    {
        var inputs = new List<MatchInput>();
        while (!s.ended && inputs.Count < maxInputs)
        {
            var input = Next(s);
            inputs.Add(input);
            var r = BoardCore.Apply(s, input, events);
            applied?.Invoke(input, r);
        }
        return inputs;
    }
}
