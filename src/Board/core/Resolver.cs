using Models;

/// <summary>
/// Resolves one input on a state. Where the match scene spreads a resolution over time, the core fixes an order
/// of its own, by the board alone:
/// 1. the checks of a swap (or of a sweep) all read the board as it stands, then their pieces go: plain pieces
///    are destroyed, specials have their fuses lit;
/// 2. lit specials blow in the order they were lit, wave after wave (a special lit by a blast blows in the next);
/// 3. rewards are made at their subject cells;
/// 4. every column falls, then refills enter round by round, columns left to right, one piece per short column
///    per round;
/// 5. on a full board the piece that filled it checks itself first, then the sweep checks its lattice
///    (rows 1, 4, 7 of columns 1, 4, 7; 2, 5 of 2 and 5; 3, 6 of 3 and 6), stopping at the first check that
///    earns a reward; any match starts again at 2.
/// A settled board without a move is shuffled.
/// </summary>
internal sealed class Resolver
{
    /// <summary>A cascade longer than this stops sweeping: the refill queue repeats, so one could in principle loop.</summary>
    public const int MaxRounds = 500;

    readonly BoardState s;
    /// <summary>Where the events go; null when nobody plays them (the referee), so none is built.</summary>
    List<BoardEvent>? ev;
    readonly List<CorePiece> _fuses = new List<CorePiece>();
    readonly List<CorePiece> _wave = new List<CorePiece>();
    readonly List<CorePiece> _targets = new List<CorePiece>();
    readonly OrderedSet<CorePiece> _hit = new OrderedSet<CorePiece>();
    readonly List<(CorePiece subject, MatchCheck check)> _checks = new List<(CorePiece, MatchCheck)>();
    readonly List<HashSet<int>> _rewarded = new List<HashSet<int>>();
    readonly List<HashSet<int>> _sweepRewarded = new List<HashSet<int>>();
    readonly MatchScratch _scratch = new MatchScratch();
    readonly List<(Cell cell, int colour, DynamiteType kind)> _rewards = new List<(Cell, int, DynamiteType)>();
    /// <summary>The refill piece that made the board full, until the sweep has looked at it.</summary>
    CorePiece? _filler;
    /// <summary>The pieces as the round of checks that lit the current fuses began (the swap, the sweep or the use):
    /// a five-piece special picks among these by index, passing over any gone since.</summary>
    readonly List<CorePiece> _index = new List<CorePiece>();

    /// <summary>Takes the piece list a five-piece special will pick from.</summary>
    public void TakeIndex()
    {
        _index.Clear();
        _index.AddRange(s.pieces);
    }
    readonly BoardGrid _grid = new BoardGrid(BoardState.Cols, BoardState.Rows);
    bool _touched;

    /// <summary>A board keeps one resolver for all its inputs (see <see cref="BoardState"/>): its lists are reused.</summary>
    public Resolver(BoardState state) => s = state;

    /// <summary>Starts one input's resolution as a fresh resolver would, the events going to <paramref name="events"/>.</summary>
    public Resolver Begin(List<BoardEvent>? events)
    {
        ev = events;
        _fuses.Clear();
        _rewards.Clear();
        _index.Clear();
        _filler = null;
        _touched = false;
        return this;
    }

    public BoardState State => s;

    /// <summary>Whether events are wanted: every event is built behind this, so a referee's apply builds none.</summary>
    public bool Telling => ev != null;

    public void Emit(BoardEvent e) => ev?.Add(e);

    public bool Alive(CorePiece p) => s.At(p.cell) == p;

    // ---- destruction ----

    /// <summary>A piece is hit by a match, a blast or a booster: a plain piece goes, a special's fuse is lit.</summary>
    public void Hit(CorePiece? p)
    {
        if (p == null || !Alive(p)) return;
        if (p.IsSpecial)
        {
            if (p.lit) return;
            p.lit = true;
            _fuses.Add(p);
            if (Telling) Emit(new BoardEvent { kind = BoardEventKind.FuseLit, piece = p.id, to = p.cell, special = p.special, combined = p.combined });
            return;
        }
        Remove(p);
    }

    /// <summary>The piece leaves the board; the first time, it scores for the side to move and charges its gauge
    /// when it is that side's colour, charging is on and no use is in progress.</summary>
    public void Remove(CorePiece p)
    {
        s.Remove(p);
        _touched = true;
        bool charged = false;
        int seat = -1;
        if (s.counted.Add(p.id))
        {
            seat = s.mover;
            s.scores[seat]++;
            if (s.phase == BoosterState.NONE && s.charging && p.colour == BoardState.ColourOf(seat))
            {
                s.gauges[seat].Charge();
                charged = true;
            }
        }
        if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Destroyed, piece = p.id, to = p.cell, colour = p.colour, special = p.special, seat = seat, flag = charged });
    }

    /// <summary>Takes a piece off the board without scoring it (the hat replaces it).</summary>
    public void Lift(CorePiece p) => s.Remove(p);

    public void Blasts()
    {
        while (_fuses.Count > 0)
        {
            _wave.Clear();
            _wave.AddRange(_fuses);
            _fuses.Clear();
            foreach (var sp in _wave)
            {
                if (!Alive(sp)) continue;
                var targets = _targets;
                targets.Clear();
                if (sp.special == DynamiteType.FIVE_PIECE)
                {
                    var list = _index;
                    foreach (int i in MoveSearch.SelectRandoms(s.moveRandom, list.Count, i => Alive(list[i]) && !list[i].IsSpecial, BlastPattern.FivePieceTargets))
                        targets.Add(list[i]);
                }
                else
                {
                    foreach (var off in BlastPattern.Pattern(sp.special!.Value, sp.combined))
                    {
                        var t = s.At(sp.cell + off);
                        if (t != null && t != sp) targets.Add(t);
                    }
                }
                if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Blasted, piece = sp.id, to = sp.cell, special = sp.special, combined = sp.combined, cells = targets.ConvertAll(t => t.cell) });
                foreach (var t in targets) Hit(t);
                Remove(sp);
            }
        }
    }

    // ---- matches ----

    public MatchCheck Check(CorePiece subject)
    {
        s.ToGrid(_grid);
        return BoardMatcher.Check(_grid, subject.cell, subject.colour, BoardCore.Rules, _scratch);
    }

    /// <summary>
    /// Acts on checks made on one board: every confirmed line's pieces are hit, and the highest rule found earns its
    /// reward at the subject when a line holds the subject and the line pieces are not all of a group rewarded by an
    /// earlier check of the same set. Returns whether anything matched.
    /// </summary>
    public bool Act(List<(CorePiece subject, MatchCheck check)> checks)
    {
        var rewarded = _rewarded;
        rewarded.Clear();
        var hit = _hit;
        hit.Clear();
        bool any = false;
        foreach (var (subject, check) in checks)
        {
            if (check.matches.Count == 0) continue;
            // The cells are the event's alone.
            var cells = Telling ? new OrderedSet<Cell>() : null;
            foreach (var h in check.hits)
                foreach (var c in h.cells)
                {
                    var p = s.At(c);
                    if (p == null) continue;
                    hit.Add(p);
                    cells?.Add(c);
                }
            if (check.hits.Count > 0)
            {
                any = true;
                if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Matched, piece = subject.id, to = subject.cell, colour = subject.colour, cells = cells!.ToList(), rule = check.hits[^1].confirmed.name });
            }
            if (EarnsReward(check, rewarded)) _rewards.Add((subject.cell, subject.colour, check.LastFound!.reward!.Value));
        }
        foreach (var p in hit) Hit(p);
        return any;
    }

    void MakeRewards()
    {
        foreach (var (cell, colour, kind) in _rewards)
        {
            if (s.At(cell) != null) continue;
            var p = s.Add(cell, colour, kind);
            if (Telling) Emit(new BoardEvent { kind = BoardEventKind.SpecialMade, piece = p.id, to = cell, from = cell, colour = colour, special = kind });
            s.extraMove = true;
            if (Telling) Emit(new BoardEvent { kind = BoardEventKind.ExtraMove, seat = s.mover });
        }
        _rewards.Clear();
    }

    // ---- falling and refilling ----

    void Gravity()
    {
        for (int x = 1; x <= BoardState.Cols; x++)
        {
            int to = 1;
            for (int y = 1; y <= BoardState.Rows; y++)
            {
                var p = s.At(x, y);
                if (p == null) continue;
                if (y != to)
                {
                    var from = p.cell;
                    s.MoveTo(p, new Cell(x, to));
                    if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Fell, piece = p.id, from = from, to = p.cell });
                }
                to++;
            }
        }
    }

    void Refill()
    {
        Span<int> height = stackalloc int[BoardState.Cols + 1];
        bool shortColumn = false;
        for (int x = 1; x <= BoardState.Cols; x++)
        {
            int h = 0;
            while (h < BoardState.Rows && s.At(x, h + 1) != null) h++;
            height[x] = h;
            shortColumn |= h < BoardState.Rows;
        }
        if (!shortColumn) return;
        while (shortColumn)
        {
            shortColumn = false;
            for (int x = 1; x <= BoardState.Cols; x++)
            {
                if (height[x] >= BoardState.Rows) continue;
                var e = BoardGeneration.TakeRefill(s.queue, x, BoardState.Rows)
                    ?? throw new InvalidOperationException("column " + x + " has no refill entry at row " + BoardState.Rows);
                var cell = new Cell(x, ++height[x]);
                var p = s.Add(cell, (int)e.pieceType);
                _filler = p;
                if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Created, piece = p.id, from = new Cell(x, BoardState.Rows + 1), to = cell, colour = p.colour });
                shortColumn |= height[x] < BoardState.Rows;
            }
        }
    }

    /// <summary>
    /// The check of a full board: the piece that filled it first, then the lattice. A check that earns a reward
    /// ends the sweep there (the reward holds the board, and the cells after it are looked at again only once the
    /// board has refilled).
    /// </summary>
    bool Sweep()
    {
        if (!s.IsFull) { _filler = null; return false; }
        TakeIndex();
        s.ToGrid(_grid);
        var checks = _checks;
        checks.Clear();
        var rewarded = _sweepRewarded;
        rewarded.Clear();
        bool Look(CorePiece? p)
        {
            // Most lattice cells find no rule at all: that answer costs no check result.
            if (p == null || !BoardMatcher.Occurs(_grid, p.cell, p.colour, BoardCore.Rules, _scratch, confirmedOnly: false)) return false;
            var check = BoardMatcher.Check(_grid, p.cell, p.colour, BoardCore.Rules, _scratch);
            checks.Add((p, check));
            return EarnsReward(check, rewarded);
        }
        // The piece that filled the board looks first, as a piece that lands on a full board does.
        bool stop = Look(_filler);
        _filler = null;
        for (int x = 1; x <= BoardState.Cols && !stop; x++)
            for (int y = 1 + (x - 1) % 3; y <= BoardState.Rows && !stop; y += 3)
                stop = Look(s.At(x, y));
        return Act(checks);
    }

    /// <summary>Whether a check's highest rule earns its reward: a line holds the subject and its pieces are not all
    /// of a group rewarded before (<paramref name="rewarded"/>, which a reward joins).</summary>
    bool EarnsReward(MatchCheck check, List<HashSet<int>> rewarded)
    {
        if (check.LastFound?.reward == null || !check.containsElement) return false;
        var ids = new HashSet<int>();
        foreach (var h in check.hits)
            foreach (var c in h.cells)
                if (s.At(c) is { } p) ids.Add(p.id);
        foreach (var set in rewarded)
            if (ids.IsSubsetOf(set)) return false;
        rewarded.Add(ids);
        return true;
    }

    /// <summary>Runs the board until it settles. <paramref name="sweepFirst"/>: the use changed colours or places
    /// only, so the board is checked before anything falls.</summary>
    public void Settle(bool sweepFirst = false)
    {
        if (sweepFirst)
        {
            _touched = true;
            Sweep();
        }
        for (int round = 0; ; round++)
        {
            Blasts();
            MakeRewards();
            Gravity();
            Refill();
            if (round >= MaxRounds || !Sweep()) break;
        }
        if (_touched) DeadBoardCheck();
    }

    public void DeadBoardCheck()
    {
        if (s.ended || !s.IsFull) return;
        if (MoveSearch.HasAvailableMove(s.ToGrid(_grid), BoardCore.Rules, _scratch)) return;
        Shuffle();
    }

    /// <summary>Every piece to a cell drawn from the move generator: the pieces taken column by column from the bottom.</summary>
    public void Shuffle()
    {
        var cells = MoveSearch.ShuffleCells(s.moveRandom, BoardState.Cols, BoardState.Rows);
        var taken = new List<CorePiece?>(BoardState.Cols * BoardState.Rows);
        for (int x = 1; x <= BoardState.Cols; x++)
            for (int y = 1; y <= BoardState.Rows; y++)
                taken.Add(s.At(x, y));
        for (int k = 0; k < taken.Count; k++)
        {
            var p = taken[k];
            if (p == null) continue;
            var from = p.cell;
            p.cell = cells[k];
            if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Moved, piece = p.id, from = from, to = p.cell });
        }
        s.Reindex();
        if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Shuffled });
    }

    // ---- the swap ----

    public void Swap(Cell from, Cell to)
    {
        var p1 = s.At(from)!;
        var p2 = s.At(to)!;
        TakeIndex();
        s.moveNumber = Math.Max(0, s.moveNumber);
        s.Exchange(p1, p2);
        if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Swapped, piece = p1.id, other = p2.id, from = from, to = to, seat = s.mover });
        if (p1.IsSpecial && p2.IsSpecial)
        {
            if (p1.special == p2.special)
            {
                if (p2.special == DynamiteType.FIVE_PIECE) ClearBoard(p1, p2);
                else p2.combined = true;
            }
            Hit(p1);
            Hit(p2);
            Settle();
            NextMove();
            return;
        }
        s.ToGrid(_grid);
        var first = BoardMatcher.Check(_grid, p1.cell, p1.colour, BoardCore.Rules, _scratch);
        var second = BoardMatcher.Check(_grid, p2.cell, p2.colour, BoardCore.Rules, _scratch);
        if (!first.IsMatched && !second.IsMatched)
        {
            s.Exchange(p1, p2);
            if (Telling) Emit(new BoardEvent { kind = BoardEventKind.SwappedBack, piece = p1.id, other = p2.id, from = to, to = from, seat = s.mover });
            return;
        }
        _checks.Clear();
        _checks.Add((p1, first));
        _checks.Add((p2, second));
        Act(_checks);
        Settle();
        NextMove();
    }

    /// <summary>Two five-piece specials swapped together: every other piece goes at once, without blasts.</summary>
    void ClearBoard(CorePiece keepA, CorePiece keepB)
    {
        if (Telling) Emit(new BoardEvent { kind = BoardEventKind.BoardCleared, piece = keepB.id, other = keepA.id, to = keepB.cell });
        foreach (var p in s.pieces.ToArray())
            if (p != keepA && p != keepB) Remove(p);
    }

    // ---- the turn engine ----

    /// <summary>A resolved move counts unless it (or anything since the last counted move) earned a reward; the
    /// second counted move passes the turn.</summary>
    void NextMove()
    {
        bool counted = !s.extraMove;
        s.extraMove = false;
        if (!counted) return;
        s.moveNumber++;
        if (Telling) Emit(new BoardEvent { kind = BoardEventKind.MoveCounted, seat = s.mover, to = new Cell(s.moveNumber, 0) });
        if (s.moveNumber == BoardState.MovesPerTurn) ChangeTurn(-1);
    }

    /// <summary>
    /// The turn passes: the count goes on, and either the match ends (twice the arena's turns, six in the tutorial)
    /// or the side that did not time out moves (<paramref name="timedOut"/>), else the other side. A tie at the
    /// end gives one more turn each instead.
    /// </summary>
    public void ChangeTurn(int timedOut)
    {
        s.turnNumber++;
        s.moveNumber = 0;
        if (IsEndGame())
        {
            if (s.scores[0] == s.scores[1])
            {
                s.turnNumber -= 2;
                s.mover = 1 - s.mover;
                if (Telling) Emit(new BoardEvent { kind = BoardEventKind.TurnChanged, seat = s.mover, to = new Cell(s.turnNumber, 0), flag = true });
                RevertHat();
                return;
            }
            s.ended = true;
            s.winner = s.scores[0] > s.scores[1] ? 0 : 1;
            if (Telling) Emit(new BoardEvent { kind = BoardEventKind.Ended, seat = s.winner });
            return;
        }
        s.mover = timedOut < 0 ? 1 - s.mover : 1 - timedOut;
        if (Telling) Emit(new BoardEvent { kind = BoardEventKind.TurnChanged, seat = s.mover, to = new Cell(s.turnNumber, 0) });
        RevertHat();
    }

    bool IsEndGame() => (s.setup.tutorial && s.turnNumber > 5) || s.turnNumber > 2 * s.setup.arenaTurns - 1;

    /// <summary>The hat's specials left on the board become plain pieces of their colour again.</summary>
    void RevertHat()
    {
        if (s.hatSpecials.Count == 0) return;
        foreach (int id in s.hatSpecials.ToArray())
        {
            var sp = s.pieces.Find(p => p.id == id);
            if (sp == null || sp.lit) continue;
            var cell = sp.cell;
            s.Remove(sp);
            var plain = s.Add(cell, sp.colour);
            if (Telling) Emit(new BoardEvent { kind = BoardEventKind.SpecialMade, piece = plain.id, other = sp.id, to = cell, from = cell, colour = plain.colour });
        }
        s.hatSpecials.Clear();
    }
}
