using System.Numerics;
using Art.Board;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Match
{
    /// <summary>
    /// The match scene on a local board, before the network exists: the local player swaps with the mouse;
    /// Space plays a swap for the opponent on the opponent's turn, T times out the side whose turn it is.
    /// </summary>
    public static class MatchSandbox
    {
        public const string Name = "MatchSandbox";
        public const string PlayerDevice = "sandbox-player";
        public const string OpponentDevice = "sandbox-opponent";
        public const float TurnSeconds = 22f;

        public static int Seed;

        /// <summary>Adds to the scene before the turn engine starts (the booster part and the computer opponent).</summary>
        public static Action<MatchSceneHandles, Camera> Decorate;

        public static void Register(int seed)
        {
            Seed = seed;
            SceneManager.Register(Name, () => Build());
        }

        public static MatchSceneHandles Build()
        {
            GameConstants.RandomSeed = Seed;
            GameConstants.CurrentMatchUsers = new List<TinyUser>
            {
                new TinyUser { matchId = "sandbox", deviceId = PlayerDevice, name = "player" },
                new TinyUser { matchId = "sandbox", deviceId = OpponentDevice, name = "opponent" },
            };
            if (User.Instance.deviceId != PlayerDevice) new User { deviceId = PlayerDevice, name = "player" };

            var h = MatchScene.Build(new BoardArt());
            h.movement.showMoveHand = HandScene.Build<MoveHand>(h.root.transform, "MoveHand").Set;
            // Whose turn, in words, on the UI camera.
            Utils.GameTexts.Load();
            var ui = UIRoot.Create();
            var labelGo = new GameObject("TurnLabel", ui.transform);
            labelGo.transform.localPosition = new Vector3(0, 600, 0);
            var label = labelGo.AddComponent<UILabel>();
            label.font = Font.Default;
            label.fontSize = 36;
            label.color = new Color(1, 0.93f, 0.75f, 1);
            label.SetDimensions(680, 48);
            label.outline = true;
            h.moveMarkers._turnLabel = new LabelText { label = label };
            var hintGo = new GameObject("Hint", ui.transform);
            hintGo.transform.localPosition = new Vector3(0, -624, 0);
            var hint = hintGo.AddComponent<UILabel>();
            hint.font = Font.Default;
            hint.fontSize = 20;
            hint.color = new Color(1, 1, 1, 0.55f);
            hint.SetDimensions(680, 28);
            hint.text = Localization.Get("sandbox_hint");

            var controller = h.root.AddComponent<SandboxController>();
            controller.handles = h;
            Decorate?.Invoke(h, Camera.main);
            // Without the booster part the board is still the view of a core of its own.
            if (h.grid.Player == null)
            {
                var match = MatchContext.Current;
                match.Users = GameConstants.CurrentMatchUsers;
                match.Seed = Seed;
                match.Board = BoardCore.Create(MatchSetup.Of(Seed, match.Users));
                BoardEventPlayer.Attach(h.grid, h.movement, h.match, match.Board, 0);
            }
            h.movement.StartGame(TurnType.PLAYER);
            return h;
        }

        sealed class LabelText : ITextTarget
        {
            public UILabel label;
            public string text { get => label.text; set => label.text = value; }
        }
    }

    /// <summary>The opponent's key, the time-out key, the turn timer bar and the scores of the sandbox. The
    /// player's swaps need nothing here: the pointer reaches the pieces through the UI camera's events.</summary>
    public class SandboxController : Component
    {
        public MatchSceneHandles handles;
        // The opponent's choice is local, like the computer opponent's: never a seeded generator.
        readonly Random _choice = new Random();
        float _turnLeft = MatchSandbox.TurnSeconds;
        bool _timedOut;

        protected override void Start()
        {
            var mm = handles.movement;
            mm.onExplosion += _ => (mm.TurnType == TurnType.PLAYER ? handles.playerScore : handles.opponentScore).Add();
            mm.onChangeTurn += t =>
            {
                _turnLeft = MatchSandbox.TurnSeconds;
                _timedOut = false;
                handles.timer.ChangeType(t);
            };
            handles.timer.ChangeType(TurnType.PLAYER);
        }

        protected override void Update()
        {
            var mm = handles.movement;
            if (Input.GetKeyDown(Key.Space) && mm.TurnType == TurnType.OPPONENT && mm.IsSettled) PlayOpponent();
            if (Input.GetKeyDown(Key.T) && mm.IsSettled) TimeOut();

            if (!mm.EndGame)
            {
                _turnLeft -= Time.deltaTime;
                if (_turnLeft <= 0 && !_timedOut && mm.IsSettled) TimeOut();
            }
            handles.timer.Set(Math.Clamp(_turnLeft / MatchSandbox.TurnSeconds, 0, 1));
        }

        void TimeOut()
        {
            _timedOut = true;
            var mm = handles.movement;
            string device = mm.TurnType == TurnType.PLAYER ? MatchSandbox.PlayerDevice : MatchSandbox.OpponentDevice;
            // The turn engine hands the time-out to the core.
            mm.OnTimeOut(device);
        }

        void PlayOpponent()
        {
            var moves = BoardCore.AvailableMoves(MatchContext.Current.Board);
            if (moves.Count == 0) { TimeOut(); return; }
            var m = moves[_choice.Next(moves.Count)];
            handles.movement.OnMoveReceive(new Move(MatchSandbox.OpponentDevice, m.peiceCell, m.targetCell));
        }
    }
}
