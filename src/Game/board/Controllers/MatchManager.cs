using Utils;
using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    /// <summary>
    /// Generates the starting board from the match seed, places it, and keeps the per-column refill queue
    /// from which the top row is refilled for the rest of the match.
    /// </summary>
    public class MatchManager : SceneSingleton<MatchManager>
    {

        public GameObject _piecePrefab;
        public GridNormal _grid;
        SeededRandom _rand;
        public List<PreInstancePiece> _instancePiece = new List<PreInstancePiece>();
        bool _runGame;
        public List<string> levels = new List<string>();
        int _levelIndex;
        Routine _refill;
        bool _stoodDown;

        public bool RunGame => _runGame;
        public int LevelIndex { get => _levelIndex; set => _levelIndex = value; }
        public SeededRandom Rand => _rand;
        /// <summary>Every piece this board has created, in creation order (for lockstep checksums).</summary>
        public int CreatedCount { get; private set; }
        // The refill pieces since the board was last full, each with its column and its place in that column.
        readonly List<(int col, int nth, Piece piece)> _refills = new List<(int, int, Piece)>();
        readonly int[] _refillsPerColumn = new int[8];

        protected override void Awake()
        {
            _instancePiece = new List<PreInstancePiece>();
        }

        protected override void Start() => Restart();

        /// <summary>(Re)starts the refill routine: a new board from the seed, then refills until the match ends.</summary>
        public void Restart()
        {
            if (_stoodDown) return;
            if (_refill != null) StopRoutine(_refill);
            _refill = StartRoutine(RefillRoutine());
        }

        IEnumerator RefillRoutine()
        {
            _runGame = false;
            _rand = new SeededRandom(GameConstants.RandomSeed);
            RandomGenerate();
            ChangeAllPiece();
            RefreshGrid();
            while (true)
            {
                if (!_runGame) { yield return null; continue; }
                if (MovementManager.ExplosionAllPiece)
                {
                    yield return BoardClock.Wait(0.1f);
                    MovementManager.ExplosionAllPiece = false;
                    yield return null;
                    continue;
                }
                var mm = MovementManager.Instance;
                // An ended match refills nothing, but the routine stays: a tie clears the end flag for one more
                // turn each, and that turn's destroyed pieces must be refilled for the board to settle again.
                if (mm != null && mm.EndGame) { yield return null; continue; }
                if (!_grid.IsStable && !GridNormal.UseGravity) { yield return null; continue; }
                bool held = false;
                for (int col = 1; col <= _grid.totalCol; col++)
                {
                    if (GridNormal.WaitForAnimation || (mm != null && mm.EndGame)) { held = true; break; }
                    if (_grid.GetPiece(col, _grid.totalRow) == null)
                    {
                        AddPiece(col, 7);
                        _grid.RefreshPiece();
                    }
                }
                // Polled every step: a cadence of its own would be phased from the match start and make the
                // refill land on different gravity passes depending on when an input arrived.
                yield return null;
                if (held) continue;
            }
        }

        /// <summary>The board core drives this board from now on: nothing is generated or refilled here any more,
        /// and the match may run.</summary>
        public void StandDown()
        {
            _stoodDown = true;
            StopAllRoutines();
            _refill = null;
            _instancePiece.Clear();
            _refills.Clear();
            _runGame = true;
        }

        public void RefreshGrid() => _grid.RefreshPiece();

        public void RandomGenerate()
        {
            var parent = _grid.PieceParent;
            foreach (var child in parent.Children.ToList()) GameObject.Destroy(child.gameObject);
            var list = BoardGeneration.RandomGenerate(_rand, _grid.totalCol, _grid.totalRow);
            StartRoutine(AddPieceByEffect(list));
        }

        IEnumerator AddPieceByEffect(List<(Cell cell, PieceType pieceType)> pieces)
        {
            int count = 0;
            foreach (var (cell, type) in pieces)
            {
                if (cell.y <= _grid.totalRow)
                {
                    count++;
                    var piece = CreatePiece();
                    piece.ChangPiece(type);
                    ChengePiece(piece);
                    piece.SnapTo(cell.x, cell.y);
                    if (count % 7 == 0) yield return null;
                }
                else _instancePiece.Add(new PreInstancePiece(new Cell(cell.x, cell.y - _grid.totalRow), type));
            }
            _runGame = true;
        }

        Piece CreatePiece()
        {
            var go = GameObject.Instantiate(_piecePrefab, _grid.PieceParent);
            if (!go.activeSelf) go.SetActive(true);
            var piece = go.GetComponent<Piece>();
            CreatedCount++;
            return piece;
        }

        /// <summary>Counts a piece created elsewhere (a reward).</summary>
        public void NoteCreated() => CreatedCount++;

        public void AddPiece(int x, int y)
        {
            var piece = CreatePiece();
            var e = BoardGeneration.TakeRefill(_instancePiece, x, y);
            piece.ChangPiece(e.pieceType);
            ChengePiece(piece);
            piece.SnapTo(x, y);
            if (x >= 1 && x < _refillsPerColumn.Length) _refills.Add((x, ++_refillsPerColumn[x], piece));
        }

        /// <summary>
        /// The refill piece that completed the board, the one that checks itself before the sweep; null when no
        /// refill has entered since the board was last full. Refills enter round by round, columns left to right,
        /// one per short column a round, whatever step each piece actually landed on: the pieces of the pass take
        /// that place in the piece order (which a five-piece blast picks from), and the filler is the last of them.
        /// </summary>
        public Piece TakeFiller()
        {
            if (_refills.Count == 0) return null;
            var order = _refills.OrderBy(r => r.nth).ThenBy(r => r.col).ToList();
            _refills.Clear();
            Array.Clear(_refillsPerColumn);
            foreach (var r in order)
                if (IsAlive(r.piece)) r.piece.transform.SetAsLastSibling();
            _grid.RefreshPiece();
            return order[^1].piece;
        }

        /// <summary>True on the client of the second match user, where the two player colours change places.</summary>
        public static bool IsSecondUser
        {
            get
            {
                var users = GameConstants.CurrentMatchUsers;
                if (users == null) return false;
                if (users.Count < 2) throw new InvalidOperationException("the match needs two users");
                return users[1].deviceId == User.Instance.deviceId;
            }
        }

        public void ChengePiece(Piece piece)
        {
            var t = BoardGeneration.Exchange(piece.PieceType, IsSecondUser);
            if (t != piece.PieceType) piece.ChangPiece(t);
        }

        public void ChangeAllPiece()
        {
            if (_grid.Pieces == null) return;
            foreach (var p in _grid.Pieces) ChengePiece(p);
        }
    }
}
