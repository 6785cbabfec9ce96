using System.Collections;
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The match board as a view of the board core. Every input is applied to the core first (by whoever makes or
    /// receives it); the events it returns are handed here and played in order with the board's animations: pieces
    /// swap, matches swell and burst, fuses burn and blast, columns fall, refills drop in, specials appear, and the
    /// turn engine's counters move on. A booster or assist use is handed whole to its playback. The core never
    /// waits for any of it; the next input waits only until this view has played everything it was given
    /// (<see cref="IsIdle"/>).
    ///
    /// The view keeps one element per live core piece, keyed by the piece's id; after the last event of an input
    /// its cells and colours are the core's (colours as this client sees them: the two player colours change places
    /// on the second user's client).
    /// </summary>
    public class BoardEventPlayer : Component, IBoardEventView
    {
        // ---- timing (seconds) ----
        public const float SwapSeconds = 0.2f;
        public const float MatchSwellSeconds = 0.2f;
        public const float MatchHoldSeconds = 0.35f;
        public const float FuseSeconds = 0.6f;
        /// <summary>A combined blast's beams: wider than a five's laser and gone a little sooner.</summary>
        public const float CombinedBeamWidth = 0.08f;
        public const float CombinedBeamSeconds = 0.5f;
        public const float FallSeconds = 0.22f;
        public const float FallSecondsPerRow = 0.035f;
        public const float RewardSeconds = 0.45f;
        public const float ReceivedGestureSeconds = 0.35f;
        public const float TurnPieceStepSeconds = 0.1f;
        /// <summary>Between two new pieces entering one column.</summary>
        public const float EntrySeconds = 0.12f;

        readonly Dictionary<int, Element> _views = new Dictionary<int, Element>();
        readonly Queue<List<BoardEvent>> _batches = new Queue<List<BoardEvent>>();
        readonly Queue<bool> _gesture = new Queue<bool>();
        bool _playing;

        GridNormal _grid;
        MovementManager _movement;
        MatchManager _match;
        int _localSeat;
        string _localDeviceId;

        /// <summary>The playback of a use, by its opening event (a booster's or an assist's); the plain one when unset.</summary>
        public Func<BoardEvent, IUsePlayback> playbackFor;
        /// <summary>The playback of the board's own rearrangement when no move is left (its moves and the closing
        /// event); the pieces simply slide when unset.</summary>
        public IUsePlayback reshuffle;
        /// <summary>A use has been played to its end (or refused): the booster part closes its overlay.</summary>
        public Action onUseEnd;

        /// <summary>Nothing is left to play: the next input may be applied.</summary>
        public bool IsIdle => !_playing && _batches.Count == 0;

        /// <summary>The seat of the client this view is drawn for.</summary>
        public int LocalSeat => _localSeat;

        /// <summary>The live views by core piece id.</summary>
        public IReadOnlyDictionary<int, Element> Views => _views;

        /// <summary>
        /// Makes <paramref name="grid"/>'s board a view of <paramref name="state"/> for the client of seat
        /// <paramref name="localSeat"/>: the pieces are laid from the state and the match may run.
        /// </summary>
        public static BoardEventPlayer Attach(GridNormal grid, MovementManager movement, MatchManager match, BoardState state, int localSeat)
        {
            var player = grid.GetComponent<BoardEventPlayer>() ?? grid.AddComponent<BoardEventPlayer>();
            player._grid = grid;
            player._movement = movement;
            player._match = match;
            player._localSeat = Math.Max(0, localSeat);
            player._localDeviceId = state.setup.deviceIds != null && localSeat >= 0 && localSeat < state.setup.deviceIds.Length ? state.setup.deviceIds[localSeat] : null;
            grid.Player = player;
            match?.Laid();
            player.Lay(state);
            MatchContext.Current.played = player.OnPlayed;
            return player;
        }

        /// <summary>An input the core applied (its events are played) or refused (a use waiting for it is closed).</summary>
        public void OnPlayed(MatchInput input, Refusal refusal, List<BoardEvent> events)
        {
            if (!IsAlive(this)) return;
            if (refusal != Refusal.None)
            {
                if (input.type is MatchInput.BoosterUseType or MatchInput.AssistType && MovementManager.BoosterMode == BoosterState.START)
                {
                    MovementManager.BoosterMode = BoosterState.NONE;
                    onUseEnd?.Invoke();
                }
                return;
            }
            Play(events, received: input.type == MatchInput.SwapType && input.deviceId != _localDeviceId);
        }

        /// <summary>Removes whatever the board shows and lays a view of every piece of the state, at rest.</summary>
        public void Lay(BoardState state)
        {
            foreach (var child in _grid.PieceParent.Children.ToList()) GameObject.Destroy(child.gameObject);
            _views.Clear();
            foreach (var p in state.pieces)
            {
                var e = Make(p.id, p.cell, p.colour, p.special);
                e?.SnapTo(p.cell.x, p.cell.y);
            }
            _grid.RefreshPiece();
            _grid.ShowSettled();
        }

        /// <summary>Queues the events of one applied input. <paramref name="received"/>: another side's swap, shown
        /// with its gesture before it plays.</summary>
        public void Play(List<BoardEvent> events, bool received = false)
        {
            if (events == null || events.Count == 0) return;
            _batches.Enqueue(events);
            _gesture.Enqueue(received);
            _grid.IsStable = false;
            if (!_playing) StartRoutine(Run());
        }

        IEnumerator Run()
        {
            _playing = true;
            while (_batches.Count > 0)
            {
                var events = _batches.Dequeue();
                bool received = _gesture.Dequeue();
                if (received && events[0].kind == BoardEventKind.Swapped)
                {
                    var e = events[0];
                    _movement?.showMoveHand?.Invoke(WorldOf(e.from), WorldOf(e.to));
                    yield return BoardClock.Wait(ReceivedGestureSeconds);
                }
                yield return PlayAll(events);
                _movement?.ShowInputPlayed();
            }
            _grid.RefreshPiece();
            _playing = false;
            _grid.ShowSettled();
        }

        /// <summary>Plays a list of events in order; runs of one kind play together.</summary>
        IEnumerator PlayAll(List<BoardEvent> events)
        {
            int i = 0;
            while (i < events.Count)
            {
                var e = events[i];
                if (IsUseStart(e))
                {
                    int end = UseEnd(events, i);
                    var use = events.GetRange(i, end - i + 1);
                    var playback = playbackFor?.Invoke(e);
                    MovementManager.BoosterMode = BoosterState.SIMULATE;
                    yield return playback != null ? playback.Play(use, this) : PlayRuns(use);
                    MovementManager.BoosterMode = BoosterState.NONE;
                    _grid.RefreshPiece();
                    onUseEnd?.Invoke();
                    i = end + 1;
                    continue;
                }
                int j = i + 1;
                while (j < events.Count && TogetherWith(events[j], e)) j++;
                if (e.kind == BoardEventKind.Moved && reshuffle != null && j < events.Count && events[j].kind == BoardEventKind.Shuffled)
                {
                    // The board found no move left and rearranged itself.
                    yield return reshuffle.Play(events.GetRange(i, j - i + 1), this);
                    i = j + 1;
                    continue;
                }
                if (e.kind == BoardEventKind.Matched) Trails(events, i, j);
                if (e.kind == BoardEventKind.Created) yield return PlayCreated(events, i, j);
                else yield return Together(events, i, j);
                i = j;
            }
        }

        static bool IsUseStart(BoardEvent e) => (e.kind == BoardEventKind.BoosterFired && !e.flag) || e.kind == BoardEventKind.AssistUsed;

        /// <summary>The last event of the use opened at <paramref name="start"/>: a booster's closing event; an
        /// assist's shuffle or its one hit.</summary>
        static int UseEnd(List<BoardEvent> events, int start)
        {
            var open = events[start];
            if (open.kind == BoardEventKind.BoosterFired)
            {
                for (int k = start + 1; k < events.Count; k++)
                    if (events[k].kind == BoardEventKind.BoosterFired && events[k].flag) return k;
                return events.Count - 1;
            }
            if (open.assist == FeatureType.SHUFFLE)
            {
                for (int k = start + 1; k < events.Count; k++)
                    if (events[k].kind == BoardEventKind.Shuffled) return k;
                return events.Count - 1;
            }
            return Math.Min(start + 1, events.Count - 1);
        }

        static bool TogetherWith(BoardEvent next, BoardEvent first) => next.kind == first.kind && first.kind switch
        {
            BoardEventKind.Matched or BoardEventKind.Destroyed or BoardEventKind.FuseLit or BoardEventKind.Fell
                or BoardEventKind.Created or BoardEventKind.Moved or BoardEventKind.Repainted or BoardEventKind.SpecialMade => true,
            _ => false,
        };

        IEnumerator Together(List<BoardEvent> events, int from, int to)
        {
            if (to - from == 1)
            {
                yield return PlayPlain(events[from]);
                yield break;
            }
            var running = new List<Routine>();
            for (int k = from; k < to; k++) running.Add(StartRoutine(PlayPlain(events[k])));
            while (running.Any(r => !r.IsDone)) yield return null;
        }

        /// <summary>A use without a playback of its own (a bare tool board): its events in order with the board's own
        /// animations, a run of one kind at once (a blast's destructions, a shuffle's moves), a swap on its own.</summary>
        IEnumerator PlayRuns(List<BoardEvent> use)
        {
            int i = 0;
            while (i < use.Count)
            {
                int j = i + 1;
                while (j < use.Count && use[j].kind == use[i].kind && use[i].kind != BoardEventKind.Swapped) j++;
                yield return PlayTogether(use.GetRange(i, j - i));
                i = j;
            }
        }

        /// <summary>The board's own animation of several events at once (a run of falls, a shuffle's moves, a blast's
        /// destructions), ending when the last has.</summary>
        public IEnumerator PlayTogether(IReadOnlyList<BoardEvent> events)
        {
            if (events.Count > 0 && events[0].kind == BoardEventKind.Created)
                return PlayCreated(events as List<BoardEvent> ?? events.ToList(), 0, events.Count);
            return Together(events as List<BoardEvent> ?? events.ToList(), 0, events.Count);
        }

        /// <summary>New pieces enter at the top of their column one after another, in the order they come, popping in
        /// and falling to their cells; the board never shows them outside its frame.</summary>
        IEnumerator PlayCreated(List<BoardEvent> events, int from, int to)
        {
            var inColumn = new Dictionary<int, int>();
            var running = new List<Routine>();
            for (int k = from; k < to; k++)
            {
                var e = events[k];
                inColumn.TryGetValue(e.to.x, out int n);
                inColumn[e.to.x] = n + 1;
                bool entering = e.from.y > BoardState.Rows;
                running.Add(StartRoutine(Enter(e, entering ? n * EntrySeconds : 0, entering ? new Cell(e.to.x, BoardState.Rows) : e.to)));
            }
            while (running.Any(r => !r.IsDone)) yield return null;
            _grid.RefreshPiece();
        }

        IEnumerator Enter(BoardEvent e, float after, Cell start)
        {
            if (after > 0) yield return BoardClock.Wait(after);
            var view = Make(e.piece, start, e.colour, null);
            if (view == null) yield break;
            view.SnapTo(start.x, start.y);
            _grid.RefreshPiece();
            if (start != e.to) yield return BoardClock.Wait(view.Fall(e.to, FallTime(start.y - e.to.y)));
        }

        static float FallTime(int rows) => FallSeconds + FallSecondsPerRow * Math.Max(0, rows - 1);

        /// <summary>Sparks fly from a rewarded match to the cell where its special will appear.</summary>
        void Trails(List<BoardEvent> events, int from, int to)
        {
            var template = _movement?._trailPiece;
            if (template == null) return;
            for (int k = from; k < to; k++)
            {
                var m = events[k];
                if (m.cells == null || !RewardFollows(events, to, m.to)) continue;
                var target = WorldOf(m.to);
                foreach (var c in m.cells)
                {
                    if (c == m.to) continue;
                    var trail = GameObject.Instantiate(template, _grid.PieceParent);
                    if (!trail.activeSelf) trail.SetActive(true);
                    trail.transform.position = WorldOf(c);
                    trail.GetComponent<TrailPiece>()?.Set(target, LocalColour(m.colour), RewardSeconds * 0.6f, false, MatchHoldSeconds);
                }
            }
        }

        static bool RewardFollows(List<BoardEvent> events, int from, Cell cell)
        {
            for (int k = from; k < events.Count; k++)
            {
                var e = events[k];
                if (e.kind == BoardEventKind.SpecialMade && e.other < 0 && e.to == cell) return true;
                if (e.kind is BoardEventKind.Fell or BoardEventKind.Created) return false;
            }
            return false;
        }

        // ---- IBoardEventView ----

        public Element ViewOf(int pieceId) => _views.TryGetValue(pieceId, out var e) && IsAlive(e) ? e : null;

        public Vector3 WorldOf(Cell cell) => _grid.GridToWorld(cell.x, cell.y);

        public IEnumerator PlayPlain(BoardEvent e)
        {
            switch (e.kind)
            {
                case BoardEventKind.Swapped:
                case BoardEventKind.SwappedBack:
                    yield return Swap(e);
                    break;
                case BoardEventKind.Matched:
                    Swell(e);
                    yield return BoardClock.Wait(MatchHoldSeconds);
                    break;
                case BoardEventKind.Destroyed:
                    Destroy(e);
                    yield return BoardClock.Wait(0.05f);
                    break;
                case BoardEventKind.FuseLit:
                    (e.combined ? Combine(e) : ViewOf(e.piece) as Dynamite)?.ShowFuse();
                    break;
                case BoardEventKind.Blasted:
                    yield return Blast(e);
                    break;
                case BoardEventKind.Fell:
                case BoardEventKind.Moved:
                {
                    var view = ViewOf(e.piece);
                    if (view == null) break;
                    bool fell = e.kind == BoardEventKind.Fell;
                    float t = view.Fall(e.to, fell ? FallTime(e.from.y - e.to.y) : SwapSeconds * 2, slide: !fell);
                    _grid.RefreshPiece();
                    yield return BoardClock.Wait(t);
                    break;
                }
                case BoardEventKind.Created:
                    yield return Enter(e, 0, e.from.y > BoardState.Rows ? new Cell(e.to.x, BoardState.Rows) : e.to);
                    break;
                case BoardEventKind.SpecialMade:
                    yield return MakeSpecial(e);
                    break;
                case BoardEventKind.Repainted:
                    if (ViewOf(e.piece) is Piece piece)
                    {
                        piece.ChangPiece(LocalColour(e.colour));
                        piece.Pulse();
                    }
                    yield return BoardClock.Wait(0.1f);
                    break;
                case BoardEventKind.ExtraMove:
                    _movement?.ShowExtraMove();
                    break;
                case BoardEventKind.MoveCounted:
                    _movement?.ShowMoveCounted(e.to.x);
                    break;
                case BoardEventKind.TurnChanged:
                    yield return TurnChanged(e);
                    break;
                case BoardEventKind.Ended:
                    _movement?.ShowEnd();
                    break;
                case BoardEventKind.BoosterFired:
                case BoardEventKind.AssistUsed:
                case BoardEventKind.BoardCleared:
                case BoardEventKind.Shuffled:
                    break;
            }
        }

        IEnumerator Swap(BoardEvent e)
        {
            var a = ViewOf(e.piece);
            var b = ViewOf(e.other);
            float t = 0;
            if (a != null) t = a.Fall(e.to, SwapSeconds, slide: true);
            if (b != null) t = Math.Max(t, b.Fall(e.from, SwapSeconds, slide: true));
            _grid.RefreshPiece();
            yield return BoardClock.Wait(t);
        }

        void Swell(BoardEvent e)
        {
            if (e.cells == null) return;
            foreach (var c in e.cells)
            {
                var p = _grid.GetPiece(c);
                if (p != null && IsAlive(p)) p.Motion.ScaleTo(p.transform, new Vector3(1.2f, 1.2f, 1), MatchSwellSeconds);
            }
        }

        void Destroy(BoardEvent e)
        {
            var view = ViewOf(e.piece);
            _views.Remove(e.piece);
            if (view == null) return;
            view.Leave(scored: e.seat >= 0);
            _grid.RefreshPiece();
        }

        IEnumerator Blast(BoardEvent e)
        {
            var view = ViewOf(e.piece);
            yield return BoardClock.Wait(FuseSeconds);
            if (view is Dynamite d && e.cells != null)
            {
                var parent = _movement != null ? _movement.transform : transform;
                if (e.special == DynamiteType.FIVE_PIECE)
                    foreach (var c in e.cells)
                        Laser.Draw(parent, view.transform.position, WorldOf(c), d._laserMaterial, 0.05f, 0.7f);
                else if (e.combined)
                    // The wider blast shows its reach: a beam to every cell it takes.
                    foreach (var c in e.cells)
                        Laser.Draw(parent, view.transform.position, WorldOf(c), d._laserMaterial, CombinedBeamWidth, CombinedBeamSeconds);
                d.Blow();
            }
        }

        /// <summary>A special that takes the combined blast of its pair: its view becomes the combined kind's, in
        /// place, before its fuse burns.</summary>
        Dynamite Combine(BoardEvent e)
        {
            if (ViewOf(e.piece) is not Dynamite old) return null;
            if (old.IsCombined || old._comboDynamite == null) return old;
            _views.Remove(e.piece);
            old.Vanish();
            var view = MakeFrom(old._comboDynamite, e.piece, e.to, (int)BoardGeneration.Exchange(old.PieceType, _localSeat == 1)) as Dynamite;
            view?.SnapTo(e.to.x, e.to.y);
            _grid.RefreshPiece();
            return view;
        }

        IEnumerator MakeSpecial(BoardEvent e)
        {
            bool reward = e.other < 0;
            if (!reward)
            {
                // The hat's change, or its special plain again: the old view goes without a burst.
                var old = ViewOf(e.other);
                _views.Remove(e.other);
                old?.Vanish();
            }
            var view = Make(e.piece, e.to, e.colour, e.special);
            view?.SnapTo(e.to.x, e.to.y);
            _grid.RefreshPiece();
            if (reward && e.special.HasValue)
            {
                _movement?.ShowReward();
                yield return BoardClock.Wait(RewardSeconds);
            }
        }

        IEnumerator TurnChanged(BoardEvent e)
        {
            if (_movement == null) yield break;
            var turn = e.seat == _localSeat ? TurnType.PLAYER : TurnType.OPPONENT;
            _movement.ShowTurn(turn, e.to.x, afterTie: e.flag);
            bool leftToRight = turn == TurnType.PLAYER;
            for (int i = 0; i < BoardState.Cols; i++)
            {
                int col = leftToRight ? 1 + i : BoardState.Cols - i;
                for (int row = 1; row <= BoardState.Rows; row++)
                    _grid.GetPiece(col, row)?.ChangeTurn(turn);
            }
            yield return BoardClock.Wait(TurnPieceStepSeconds);
        }

        // ---- views ----

        /// <summary>A new view of a core piece (a special's template when it has a kind), unplaced.</summary>
        Element Make(int id, Cell cell, int colour, DynamiteType? special)
        {
            GameObject template = null;
            if (special is DynamiteType kind) _movement?._specials.TryGetValue(kind, out template);
            return MakeFrom(template ?? _match?._piecePrefab, id, cell, colour);
        }

        Element MakeFrom(GameObject template, int id, Cell cell, int colour)
        {
            if (template == null) return null;
            var go = GameObject.Instantiate(template, _grid.PieceParent);
            if (!go.activeSelf) go.SetActive(true);
            var piece = go.GetComponent<Piece>();
            if (piece == null) return null;
            piece.PieceId = id;
            piece.ChangPiece(LocalColour(colour));
            piece.ChangeTurn(_movement != null ? _movement.TurnType : TurnType.PLAYER);
            piece.Cell = cell;
            _views[id] = piece;
            return piece;
        }

        /// <summary>The colour this client draws for a core colour.</summary>
        public PieceType LocalColour(int colour) => BoardGeneration.Exchange((PieceType)colour, _localSeat == 1);

        /// <summary>The live views in creation order: the order the scene's piece index keeps.</summary>
        public List<Piece> Pieces()
        {
            var list = new List<Piece>(_views.Count);
            foreach (var (_, e) in _views.OrderBy(kv => kv.Key))
                if (e is Piece p && IsAlive(p) && !p.Leaving) list.Add(p);
            return list;
        }

        /// <summary>Whether the view shows exactly the state: one view per piece, at its cell, of its colour (unless
        /// <paramref name="colours"/> is false) and kind. Null when it does, else the first difference.</summary>
        public string Difference(BoardState state, bool colours = true)
        {
            var live = Pieces();
            if (live.Count != state.pieces.Count) return "views " + live.Count + ", pieces " + state.pieces.Count;
            foreach (var p in state.pieces)
            {
                if (ViewOf(p.id) is not Piece v) return "no view of " + p;
                if (v.Cell != p.cell) return p + " shown at " + v.Cell;
                if (colours && v.PieceType != LocalColour(p.colour)) return p + " shown as " + v.PieceType;
                DynamiteType? kind = v is Dynamite d ? d.DynamiteType : null;
                if (kind != p.special) return p + " shown as kind " + kind;
            }
            return null;
        }
    }
}
