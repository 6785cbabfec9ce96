using Utils;
using System.Collections;
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    /// <summary>
    /// The move engine: swap input, the match check and rewards, and the turn engine. One per match scene.
    /// </summary>
    public partial class MovementManager : SceneSingleton<MovementManager>
    {

        // ---- scene data ----
        public List<Match> _matchingRules = new List<Match>();
        /// <summary>The special-piece template of each reward kind.</summary>
        public Dictionary<DynamiteType, GameObject> _specials = new Dictionary<DynamiteType, GameObject>();
        public GameObject _explosionEffect;
        public GameObject _trailPiece;
        public bool _tutorialMode;
        /// <summary>The computer opponent's object, switched on exactly when the opponent is the computer.</summary>
        public GameObject _robotManager;

        // ---- the match's, reached from anywhere (forwards to the match context) ----
        public static BoosterState BoosterMode
        {
            get => MatchContext.Current.BoosterMode;
            set => MatchContext.Current.BoosterMode = value;
        }

        public static bool ExplosionAllPiece
        {
            get => MatchContext.Current.ExplosionAllPiece;
            set => MatchContext.Current.ExplosionAllPiece = value;
        }

        // ---- matching ----
        public List<HashSet<int>> matchesSet = new List<HashSet<int>>();
        SeededRandom _random;
        readonly BoardGrid _grid = new BoardGrid();

        // ---- input ----
        Element _selectedElement;
        Element _neighbourElement;
        Vector2 _firstTouchPosition;
        int _movesInFlight;

        // ---- events and hooks ----
        public event Action<TurnType> onChangeTurn;
        public event Action<Piece> onExplosion;
        /// <summary>Raised when the match ends: null when the turns run out, the server's record otherwise.</summary>
        public event Action<EndMatch> onEndGame;
        public event Action onReward;
        public event Action onExtraMove;
        /// <summary>The last turn ended in a tie: each side has one more turn.</summary>
        public event Action onTieExtraTurn;
        public Action refreshGravity = () => { };
        /// <summary>Sends "move" to the match server; unset when there is no connection.</summary>
        public Action<Move> sendMove;
        /// <summary>Sends "change-turn" to the match server.</summary>
        public Action sendChangeTurn;
        /// <summary>Tells the computer opponent to think.</summary>
        public Action robotThink;
        /// <summary>The UI camera's last event position, in screen pixels (y up).</summary>
        public Func<Vector2> lastEventPosition = () => UICamera.lastEventPosition;

        public List<Match> MatchingRules => _matchingRules;
        public SeededRandom Random => _random;
        public bool IsMoveInFlight => _movesInFlight > 0;

        protected override void Start()
        {
            _random = new SeededRandom(GameConstants.RandomSeed);
        }

        internal void RaiseExplosion(Piece piece) => onExplosion?.Invoke(piece);

        // ---- the match check ----

        public void CheckMatching(Element piece, ref MatchPieceResult result, bool fake)
        {
            if (piece == null) return;
            _matchingRules = BoardMatcher.Sorted(_matchingRules);
            if (piece is not Piece subject) return;
            var grid = GridNormal.Instance;
            grid.ToGrid(_grid);
            var check = BoardMatcher.Check(_grid, subject.Cell, (int)subject.PieceType, _matchingRules);
            if (!fake) RefreshParents(grid, check.pattern);
            if (check.matches.Count == 0) return;
            MapPattern(grid, check, subject, result, fake);
        }

        void RefreshParents(GridNormal grid, List<Cell> pattern)
        {
            foreach (var c in pattern) grid.GetPiece(c.x, c.y)?.GetParents(null);
        }

        void MapPattern(GridNormal grid, MatchCheck check, Piece element, MatchPieceResult result, bool fake)
        {
            var ids = new OrderedSet<int>();
            var positions = new OrderedSet<Vector3>();
            foreach (var hit in check.hits)
            {
                foreach (var cell in hit.cells)
                {
                    var p = grid.GetPiece(cell.x, cell.y);
                    if (p == null) continue;
                    ids.Add(p.gameObject.GetInstanceID());
                    result.pieces.Add(p);
                    result.isMatched = true;
                    result.rule = hit.confirmed;
                    if (fake) continue;
                    positions.Add(grid.GridToWorld(p.Cell.x, p.Cell.y));
                    if (!hit.rule.HasReward) p.Motion.ScaleTo(p.transform, new Vector3(1.2f, 1.2f, 1), p.MoveDuration);
                    StartRoutine(DestroyPieceDelay(p));
                }
            }
            if (fake) return;
            var last = check.LastFound;
            if (last.HasReward)
            {
                if (check.containsElement && !HasMatchContain(ids))
                {
                    matchesSet.Add(new HashSet<int>(ids));
                    StartRoutine(AddReward(positions.ToList(), last, element));
                }
            }
            else refreshGravity();
        }

        /// <summary>The group of an element: every element joined to it through same-coloured orthogonal
        /// neighbours, itself first; each member's neighbour set is refreshed on the way.</summary>
        public OrderedSet<Element> FindParents(Element rootElement)
        {
            var result = new OrderedSet<Element>();
            if (rootElement == null) return result;
            result.Add(rootElement);
            var frontier = new List<Element> { rootElement };
            for (int i = 0; i < frontier.Count; i++)
            {
                var e = frontier[i];
                e.GetParents(null);
                foreach (var n in e.parents)
                    if (result.Add(n)) frontier.Add(n);
            }
            return result;
        }

        /// <summary>Adds the cells of the piece's group to <paramref name="pattern"/>: its own cell first.</summary>
        public void GetParentAndChilds(Element piece, ref OrderedSet<Cell> pattern)
        {
            pattern ??= new OrderedSet<Cell>();
            if (piece == null) return;
            pattern.Add(piece.Cell);
            foreach (var e in FindParents(piece)) pattern.Add(e.Cell);
        }

        /// <summary>Whether rule <paramref name="m"/> occurs in the group: each vector lies between two of its
        /// cells, however the run between them is broken; the unbroken runs of the colour are its pieces.</summary>
        public (bool found, OrderedSet<Piece> pieces) CheckMapPattern(Match m, IEnumerable<Cell> pattern, PieceType pieceType)
        {
            var grid = GridNormal.Instance;
            var cells = pattern.ToList();
            var found = new HashSet<int>();
            var pieces = new OrderedSet<Piece>();
            foreach (var c1 in cells)
                foreach (var c2 in cells)
                {
                    var d = new Cell(Math.Abs(c2.x - c1.x), Math.Abs(c2.y - c1.y));
                    for (int v = 0; v < m.vectors.Count; v++)
                    {
                        if (m.vectors[v] != d) continue;
                        found.Add(v);
                        pieces.AddRange(grid.GetPieceFromTo(c1.x, c1.y, c2.x, c2.y, pieceType));
                    }
                }
            return (found.Count >= m.vectors.Count, pieces);
        }

        /// <summary>The rule confirmation over the pieces of a found rule's lines, or null.</summary>
        public Match PassRules(List<Match> matches, OrderedSet<Piece> checkPatternResult)
        {
            var cells = new OrderedSet<Cell>();
            foreach (var p in checkPatternResult) cells.Add(p.Cell);
            return BoardMatcher.PassRules(matches, cells);
        }

        /// <summary>The first entry of <paramref name="ruleCells"/> equal to the distance between two cells.</summary>
        public (bool found, Cell entry) CheckRule(List<Cell> ruleCells, Cell p1, Cell p2)
        {
            int i = BoardMatcher.CheckRule(ruleCells, p1, p2);
            return i < 0 ? (false, default) : (true, ruleCells[i]);
        }

        public bool HasMatchContain(IEnumerable<int> hash)
        {
            foreach (var set in matchesSet)
                if (hash.All(set.Contains)) return true;
            return false;
        }

        IEnumerator DestroyPieceDelay(Piece piece)
        {
            yield return BoardClock.Wait(2 * piece.MoveDuration);
            DestroyElement(piece);
        }

        public void DestroyElement(Element element)
        {
            if (IsAlive(element) && IsAlive(element.gameObject)) element.Explosion(true);
        }

        // ---- rewards ----

        static bool AnyFuseBurning(GridNormal grid)
        {
            // Read from the scene itself: refreshing the piece index here would move when it is taken.
            foreach (var child in grid.PieceParent.Children)
                if (child.gameObject.GetComponent<Dynamite>() is { IsFuseBurning: true }) return true;
            return false;
        }

        IEnumerator AddReward(List<Vector3> positions, Match rule, Piece element)
        {
            onReward?.Invoke();
            var grid = GridNormal.Instance;
            int id = element.gameObject.GetInstanceID();
            grid.SetWaitForAnimation(true, id);
            var target = grid.GridToWorld(element.Cell.x, element.Cell.y);
            var colour = element.PieceType;
            if (_trailPiece != null)
                foreach (var pos in positions)
                {
                    var trail = GameObject.Instantiate(_trailPiece, grid.PieceParent);
                    trail.transform.position = pos;
                    trail.GetComponent<TrailPiece>()?.Set(target, colour, 0.2f, false, 1.0f);
                }
            yield return BoardClock.Wait(1.2f);
            // Specials lit by this match blow before the reward lands, so no blast can take the new special.
            while (AnyFuseBurning(grid)) yield return null;
            grid.SetWaitForAnimation(false, id);
            if (rule.reward is DynamiteType kind && _specials.TryGetValue(kind, out var template))
            {
                var go = GameObject.Instantiate(template, grid.PieceParent, grid.PieceParent.InverseTransformPoint(target));
                if (!go.activeSelf) go.SetActive(true);
                var special = go.GetComponent<Piece>();
                special?.Snap();
                special?.ChangPiece(colour);
                MatchManager.Instance?.NoteCreated();
            }
            ExtraMove();
            yield return BoardClock.Wait(0.1f);
            refreshGravity();
            grid.CheckGravity(false);
        }
    }
}

namespace Controllers
{
    public partial class MovementManager
    {
        /// <summary>Every piece to a cell drawn from the move generator, identically on both clients.</summary>
        public void Shuffle()
        {
            var grid = GridNormal.Instance;
            var cells = MoveSearch.ShuffleCells(_random, grid.totalCol, grid.totalRow);
            Log.Info("MovementManager::Shuffle shuffleCells:: " + Json.Serialize(cells));
            var taken = new List<Piece>();
            for (int col = 1; col <= grid.totalCol; col++)
                for (int row = 1; row <= grid.totalRow; row++)
                    taken.Add(grid.GetPiece(col, row));
            for (int k = 0; k < taken.Count; k++) taken[k]?.Move(cells[k]);
            refreshGravity();
        }
    }
}
