using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    /// <summary>
    /// The computer opponent. On its turn it waits, looks at the settled board, fires its booster when allowed and
    /// charged, and otherwise plays one of the matching swaps its level keeps, handed to the turn engine as if it had
    /// come from the network. Its choices use the engine's own random, never a seeded generator.
    /// </summary>
    public class RobotManager : Component
    {
        public GridNormal _grid;
        List<Move> _availabelMoves = new List<Move>();
        public BoosterButton _boosterButton;
        public int _level = 1;
        public bool _tutorialMode;
        public int _fixRandom;

        /// <summary>The signed-in user's trophies (the strong robot meets players above 200).</summary>
        public System.Func<int> trophy = () => User.Instance?.trophy ?? 0;

        readonly System.Random _random = new System.Random();

        /// <summary>Raised with each swap the robot hands to the turn engine (replay logs).</summary>
        public event System.Action<Move> onPlayed;
        readonly List<Move> _all = new List<Move>();

        public int Level { get => _level; set => _level = value; }
        public List<Move> AvailabelMoves => _availabelMoves;
        public static readonly Cell[] Neighbours = BoosterPlans.Neighbours;
        public Cell[] GetNeighbour => Neighbours;

        /// <summary>Seeds the robot's own choices, for reproducible headless runs; play uses an unseeded source.</summary>
        public void SeedChoices(int seed) => _choices = new System.Random(seed);
        System.Random _choices;

        int Uniform(int n) => (_choices ?? _random).Next(n);

        Move _pendingMove;

        public bool HasPendingMove => _pendingMove != null;

        /// <summary>The chosen swap is handed over at the next fixed update, the point of a step at which every
        /// other path hands its inputs to the board as well. The turn is checked again there: a time-out that passed
        /// the turn later in the step the swap was chosen in must keep it from being played.</summary>
        protected override void FixedUpdate()
        {
            if (_pendingMove == null) return;
            var move = _pendingMove;
            _pendingMove = null;
            var movement = MovementManager.Instance;
            if (movement == null || !StillMyTurn(movement))
            {
                Log.Info("robot swap dropped: the turn has passed");
                return;
            }
            onPlayed?.Invoke(move);
            movement.OnMoveReceive(move);
        }

        Routine _thinking;
        int _thinkTurn;

        /// <summary>
        /// Starts the think routine of this turn. A routine belongs to the turn it was started for: one still waiting
        /// when its turn ends, and the turn comes round again, would otherwise play a second input alongside the new
        /// turn's routine (even while a booster runs).
        /// </summary>
        public void Think()
        {
            Log.Info("THINK");
            if (_thinking != null) StopRoutine(_thinking);
            _thinkTurn = MovementManager.Instance?.TurnNumber ?? 0;
            _thinking = StartRoutine(ThinkDelay());
            if (!_tutorialMode) _level = RobotSearch.RaisedLevel(_level, trophy());
        }

        IEnumerator ThinkDelay()
        {
            var movement = MovementManager.Instance;
            while (movement != null && StillMyTurn(movement) && movement.MoveNumber < 2)
            {
                yield return BoardClock.Wait(1.5f);
                while (MovementManager.BoosterMode != BoosterState.NONE) yield return null;
                while (!IsBoardSettled(movement)) yield return null;
                yield return BoardClock.Wait(1.5f);
                if (!StillMyTurn(movement) || MovementManager.BoosterMode != BoosterState.NONE || !IsBoardSettled(movement)) continue;
                if (!ThinkBooster())
                {
                    GetAvailabelMoves();
                    Log.Info("OnThink " + _availabelMoves.Count);
                    if (_availabelMoves.Count > 0)
                    {
                        int index = RobotSearch.ChooseIndex(_availabelMoves.Count, _tutorialMode, _fixRandom, Uniform);
                        if (StillMyTurn(movement)) _pendingMove = _availabelMoves[index];
                    }
                }
                yield return BoardClock.Wait(3f);
            }
        }

        bool StillMyTurn(MovementManager movement) =>
            movement.TurnType == TurnType.OPPONENT && movement.TurnNumber == _thinkTurn && !movement.EndGame;

        /// <summary>The board has settled and nothing started by the engine is still on its way. Waiting for that, not
        /// only for a stable board, keeps the robot's inputs at the points a remote opponent's would be applied.</summary>
        bool IsBoardSettled(MovementManager movement) =>
            (_grid ?? GridNormal.Instance) is { IsStable: true } && movement.IsSettled
            // Inputs still waiting come first (a resumed match replaying the robot's own earlier ones).
            && !MovementManager.InputsWaiting;

        public bool ThinkBooster()
        {
            if (_level <= 0 || _boosterButton == null || !_boosterButton.IsBoosterReady) return false;
            _boosterButton.ChangeToDefault();
            switch (_boosterButton.Booster.boosterType)
            {
                case BoosterType.GOLDEN_WOOD:
                case BoosterType.LASER_BOMB:
                case BoosterType.GREEN_MONSTER:
                    BoosterSelectRandomCell();
                    break;
                case BoosterType.DEVIL:
                    BoosterMoveCell();
                    break;
                default:
                    NormalBoosterRun();
                    break;
            }
            return true;
        }

        public void NormalBoosterRun() => Fire(null);

        /// <summary>Runs the robot's use on the board, and on the match's board core beside it (nothing is sent).</summary>
        void Fire(object payload)
        {
            var message = new BoosterMessage { boosterType = _boosterButton.Booster.boosterType, deviceId = RobotSearch.DeviceId, payload = payload };
            MatchBoosterManager.Instance?.Run(message);
            MatchContext.Current.PlayOnBoard(WireInputs.Use(message));
        }

        public void BoosterSelectRandomCell()
        {
            var grid = _grid ?? GridNormal.Instance;
            int x = Uniform(grid.totalCol);
            int y = Uniform(grid.totalRow);
            Fire(new Cell(x + 1, y + 1));
        }

        public void BoosterMoveCell()
        {
            GetAvailabelMoves();
            if (_availabelMoves.Count == 0) return;
            int index = RobotSearch.ChooseIndex(_availabelMoves.Count, _tutorialMode, _fixRandom, Uniform);
            Fire(_availabelMoves[index]);
        }

        public void GetAvailabelMoves()
        {
            var grid = _grid ?? GridNormal.Instance;
            var movement = MovementManager.Instance;
            grid.RefreshPiece();
            var rules = BoardMatcher.Sorted(movement.MatchingRules);
            _availabelMoves = RobotSearch.GetAvailabelMoves(grid.ToGrid(), rules, _level, _all, new List<Move>());
        }
    }
}
