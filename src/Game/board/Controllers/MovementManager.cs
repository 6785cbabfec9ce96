using Utils;
using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    /// <summary>
    /// The match screen's side of the moves and turns: the player's swap input, the view of the core's turn engine
    /// (whose turn, the move and turn counts, the end) and the events the HUD listens to. One per match scene.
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

        // ---- input ----
        Element _selectedElement;
        Element _neighbourElement;
        Vector2 _firstTouchPosition;

        // ---- events and hooks ----
        public event Action<TurnType> onChangeTurn;
        public event Action<Piece> onExplosion;
        /// <summary>Raised when the match ends: null when the turns run out, the server's record otherwise.</summary>
        public event Action<EndMatch> onEndGame;
        public event Action onReward;
        public event Action onExtraMove;
        /// <summary>The last turn ended in a tie: each side has one more turn.</summary>
        public event Action onTieExtraTurn;
        /// <summary>Sends "move" to the match server; unset when there is no connection.</summary>
        public Action<Move> sendMove;
        /// <summary>Sends "change-turn" to the match server.</summary>
        public Action sendChangeTurn;
        /// <summary>Tells the computer opponent to think.</summary>
        public Action robotThink;
        /// <summary>The UI camera's last event position, in screen pixels (y up).</summary>
        public Func<Vector2> lastEventPosition = () => UICamera.lastEventPosition;

        /// <summary>The match rules, for the hints and the robot's look at the board.</summary>
        public List<Match> MatchingRules => _matchingRules;

        internal void RaiseExplosion(Piece piece) => onExplosion?.Invoke(piece);
    }
}
