using Models;

/// <summary>
/// The whole state of one match's board as plain data: the pieces in creation order, the refill queue, the three
/// seeded generators, the turn engine's counters, scores, booster gauges and phase, the assists used, the last
/// time-out and the pieces already counted. Colours and seats are those of the first match user's client, so two
/// clients hold equal states. Only <see cref="BoardCore"/> changes it; a view reads it and plays the events.
/// </summary>
public sealed class BoardState
{
    public const int Cols = 7;
    public const int Rows = 7;
    public const int MovesPerTurn = 2;

    public readonly MatchSetup setup;
    /// <summary>The live pieces in creation order: the order boosters pick by index.</summary>
    public readonly List<CorePiece> pieces = new List<CorePiece>(Cols * Rows + 8);
    readonly CorePiece?[] _at = new CorePiece?[Cols * Rows];
    /// <summary>Each column's refill queue: the entry at row 7 is the next to enter that column.</summary>
    public readonly List<PreInstancePiece> queue = new List<PreInstancePiece>();

    public readonly SeededRandom boardRandom;
    public readonly SeededRandom moveRandom;
    public readonly SeededRandom boosterRandom;

    /// <summary>Pieces created so far in this match; the next piece's id.</summary>
    public int created;
    /// <summary>The seat whose turn it is.</summary>
    public int mover;
    public int turnNumber;
    public int moveNumber;
    /// <summary>A reward was earned since the last counted move: the next resolved move is not counted.</summary>
    public bool extraMove;
    public bool ended;
    /// <summary>The winning seat once ended.</summary>
    public int winner = -1;
    public readonly int[] scores = new int[2];
    public readonly SeatGauge[] gauges = { new SeatGauge(), new SeatGauge() };
    public BoosterState phase;
    public bool charging;
    /// <summary>Assists are one use per match, whichever side makes it; indexed by <see cref="FeatureType"/>.</summary>
    public readonly bool[] assistsUsed = new bool[2];
    public int timeoutIndex;
    /// <summary>Every piece that has scored (and perhaps charged): each counts once in the match.</summary>
    public readonly CountedPieces counted = new CountedPieces();
    /// <summary>The magic hat's specials still on the board: plain again at the next change of turn.</summary>
    public readonly List<int> hatSpecials = new List<int>();

    public BoardState(MatchSetup setup)
    {
        this.setup = setup;
        boardRandom = new SeededRandom(setup.seed);
        moveRandom = new SeededRandom(setup.seed);
        boosterRandom = new SeededRandom(setup.seed);
        charging = setup.charging;
        for (int s = 0; s < 2; s++)
        {
            gauges[s].kind = setup.boosters[s];
            gauges[s].readyCount = Math.Max(1, setup.readyCounts[s]);
        }
    }

    BoardState(BoardState o)
    {
        setup = o.setup;
        foreach (var p in o.pieces)
            pieces.Add(new CorePiece { id = p.id, cell = p.cell, colour = p.colour, special = p.special, combined = p.combined, lit = p.lit });
        Reindex();
        foreach (var q in o.queue) queue.Add(new PreInstancePiece(q.cell, q.pieceType));
        boardRandom = o.boardRandom.Clone();
        moveRandom = o.moveRandom.Clone();
        boosterRandom = o.boosterRandom.Clone();
        created = o.created;
        mover = o.mover;
        turnNumber = o.turnNumber;
        moveNumber = o.moveNumber;
        extraMove = o.extraMove;
        ended = o.ended;
        winner = o.winner;
        o.scores.CopyTo(scores, 0);
        for (int i = 0; i < 2; i++)
            gauges[i] = new SeatGauge { kind = o.gauges[i].kind, readyCount = o.gauges[i].readyCount, amount = o.gauges[i].amount };
        phase = o.phase;
        charging = o.charging;
        o.assistsUsed.CopyTo(assistsUsed, 0);
        timeoutIndex = o.timeoutIndex;
        counted.CopyFrom(o.counted);
        hatSpecials.AddRange(o.hatSpecials);
    }

    /// <summary>
    /// A state holding the given pieces (the first of two in one cell wins) and nothing drawn yet: what a judge
    /// needs to ask <see cref="InputRules"/> about a board kept elsewhere. The caller sets the turn, gauges and the
    /// rest of the public fields; it is never resolved on, having no refill queue.
    /// </summary>
    public static BoardState Of(MatchSetup setup, IEnumerable<(Cell cell, int colour, DynamiteType? special)> pieces)
    {
        var s = new BoardState(setup);
        foreach (var (cell, colour, special) in pieces)
            if (IsInside(cell) && s.At(cell) == null) s.Add(cell, colour, special);
        return s;
    }

    /// <summary>An independent copy: what-if resolutions (a hint, a prediction) never touch the match's own state.</summary>
    public BoardState Clone() => new BoardState(this);

    public static bool IsInside(Cell c) => c.x >= 1 && c.x <= Cols && c.y >= 1 && c.y <= Rows;

    /// <summary>The colour a seat owns: PIECE_1 for the first user, PIECE_2 for the second.</summary>
    public static int ColourOf(int seat) => seat == 0 ? (int)PieceType.PIECE_1 : (int)PieceType.PIECE_2;

    public CorePiece? At(Cell c) => IsInside(c) ? _at[(c.y - 1) * Cols + c.x - 1] : null;
    public CorePiece? At(int x, int y) => At(new Cell(x, y));

    public bool IsFull => pieces.Count >= Cols * Rows;

    public bool HasSpecial
    {
        get
        {
            foreach (var p in pieces) if (p.IsSpecial) return true;
            return false;
        }
    }

    // Kept between inputs so that its working lists are reused; a copy makes its own.
    Resolver? _resolver;

    /// <summary>This board's resolver, ready for one input's resolution.</summary>
    internal Resolver ResolverFor(List<BoardEvent>? events) => (_resolver ??= new Resolver(this)).Begin(events);

    // ---- changes (the core's only writers) ----

    internal CorePiece Add(Cell cell, int colour, DynamiteType? special = null)
    {
        var p = new CorePiece { id = created++, cell = cell, colour = colour, special = special };
        pieces.Add(p);
        Put(p, cell);
        return p;
    }

    internal void Remove(CorePiece p)
    {
        pieces.Remove(p);
        if (At(p.cell) == p) _at[(p.cell.y - 1) * Cols + p.cell.x - 1] = null;
    }

    internal void MoveTo(CorePiece p, Cell to)
    {
        if (At(p.cell) == p) _at[(p.cell.y - 1) * Cols + p.cell.x - 1] = null;
        Put(p, to);
    }

    /// <summary>Exchanges the cells of two pieces.</summary>
    internal void Exchange(CorePiece a, CorePiece b)
    {
        var ca = a.cell;
        var cb = b.cell;
        a.cell = cb;
        b.cell = ca;
        _at[(cb.y - 1) * Cols + cb.x - 1] = a;
        _at[(ca.y - 1) * Cols + ca.x - 1] = b;
    }

    void Put(CorePiece p, Cell cell)
    {
        p.cell = cell;
        if (IsInside(cell)) _at[(cell.y - 1) * Cols + cell.x - 1] = p;
    }

    /// <summary>Places many pieces at once (a shuffle): the index is rebuilt from their new cells.</summary>
    internal void Reindex()
    {
        Array.Clear(_at);
        foreach (var p in pieces) if (IsInside(p.cell)) _at[(p.cell.y - 1) * Cols + p.cell.x - 1] = p;
    }

    // ---- read forms ----

    public BoardGrid ToGrid(BoardGrid? into = null)
    {
        into ??= new BoardGrid(Cols, Rows);
        for (int y = 1; y <= Rows; y++)
            for (int x = 1; x <= Cols; x++)
                into[x, y] = _at[(y - 1) * Cols + x - 1]?.colour ?? BoardGrid.Empty;
        return into;
    }

    /// <summary>The pieces as the booster plans read them: in creation order, specials marked.</summary>
    public BoardView ToView()
    {
        var list = new List<PieceInfo>(pieces.Count);
        foreach (var p in pieces) list.Add(new PieceInfo(p.cell, p.colour, p.IsSpecial));
        return new BoardView(list, Cols, Rows);
    }

    /// <summary>Top row first: a colour letter per cell followed by the special's mark ('-', '|', 'L', '*').</summary>
    public string BoardText()
    {
        var sb = new System.Text.StringBuilder();
        for (int y = Rows; y >= 1; y--)
        {
            for (int x = 1; x <= Cols; x++)
            {
                if (x > 1) sb.Append(' ');
                var p = At(x, y);
                if (p == null) { sb.Append(". "); continue; }
                sb.Append(BoardGrid.Letters[p.colour]);
                sb.Append(p.special is DynamiteType d ? "-|L*"[(int)d] : ' ');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// A digest of everything two clients must agree on: every piece in creation order (id, kind, colour, cell),
    /// the refill queue, the counters of the turn engine, the three generators, scores, gauges and phase, the
    /// assists used, the last time-out, the pieces counted and the hat's specials.
    /// </summary>
    public ulong Checksum()
    {
        ulong h = 1469598103934665603UL;
        void Mix(long v) { h ^= (ulong)v; h *= 1099511628211UL; }
        foreach (var p in pieces)
        {
            Mix(p.id);
            Mix(p.special.HasValue ? (int)p.special.Value : -1);
            Mix(p.combined ? 1 : 0);
            Mix(p.colour);
            Mix(p.cell.x);
            Mix(p.cell.y);
        }
        foreach (var q in queue)
        {
            Mix(q.cell.x);
            Mix(q.cell.y);
            Mix((int)q.pieceType);
        }
        Mix(created);
        Mix(turnNumber);
        Mix(moveNumber);
        Mix(mover);
        Mix(extraMove ? 1 : 0);
        Mix(ended ? 1 : 0);
        Mix(winner);
        Mix((long)boardRandom.StateHash());
        Mix((long)moveRandom.StateHash());
        Mix((long)boosterRandom.StateHash());
        Mix(scores[0]);
        Mix(scores[1]);
        foreach (var g in gauges)
        {
            Mix(g.kind.HasValue ? (int)g.kind.Value : -1);
            Mix(g.readyCount);
            Mix(g.amount);
        }
        Mix((int)phase);
        Mix(charging ? 1 : 0);
        Mix(assistsUsed[0] ? 1 : 0);
        Mix(assistsUsed[1] ? 1 : 0);
        Mix(timeoutIndex);
        Mix(counted.Count);
        foreach (int id in counted) Mix(id);
        foreach (int id in hatSpecials) Mix(id);
        return h;
    }
}
