using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Autoplay
{
    /// <summary>
    /// Plays as the local user through the pointer, as a person would: on its own turn, once the board has settled,
    /// it swaps a random matching pair (press, drag, release), fires its booster when the button is ready (with a
    /// random piece or swap when the booster asks for one), now and then uses an assist or sends an emoji, and on
    /// the result screen presses OK. Its choices come from its own unseeded random. Lives across scene loads.
    /// </summary>
    public partial class AutoPlayer : Component
    {
        /// <summary>Matches to play before <see cref="Finished"/> (0: no end).</summary>
        public int matches = 1;
        /// <summary>Own turns (counted from 1 within a match) on which it does nothing, so the turn runs out.</summary>
        public HashSet<int> idleTurns = new HashSet<int>();
        public double emojiChance = 0.06;
        public double assistChance = 0.12;
        /// <summary>The inviting friend: asks the user with this tag for friendship on the friends page, then
        /// invites them from their row once they show online.</summary>
        public string inviteTag;
        /// <summary>The invited friend: accepts friend requests and the invitation banner as they arrive; after its
        /// first match it searches normally, and it stays until its friendships are ended.</summary>
        public bool acceptInvites;
        /// <summary>With <see cref="inviteTag"/>: after its matches, watches the friend play a match of their own,
        /// then ends the friendship from the friend's profile.</summary>
        public bool unfriend;
        /// <summary>Steps the menu toward the next match when no match is on screen; the main menu's driver
        /// unless set.</summary>
        public Action driveMenu;
        /// <summary>The catalogue id of the booster to take while the player holds one (0: any, at random).</summary>
        public uint preferredBooster;
        /// <summary>The booster kind to take while the player holds one (null: any, at random), so a soak can give
        /// each client its kind in turn.</summary>
        public BoosterType? preferredKind;
        /// <summary>Raised once after the last match's OK.</summary>
        public event Action onFinished;

        readonly System.Random _r = new System.Random();
        readonly Queue<(int frames, Action act)> _script = new Queue<(int, Action)>();
        int _wait;
        int _cooldown;
        MatchScreenHandles _match;
        TurnType _lastTurn = TurnType.OTHER;
        int _localTurn;
        bool _okPressed;

        MainManager _menu;
        /// <summary>The header as each entry into the menu showed it ("menu gold G trophies T").</summary>
        public readonly List<string> headers = new List<string>();

        public int MatchesDone { get; private set; }
        public bool Finished { get; private set; }
        public readonly Dictionary<string, int> used = new Dictionary<string, int>();

        void Count(string what)
        {
            used[what] = used.TryGetValue(what, out int n) ? n + 1 : 1;
            Log.Info("autoplay: " + what);
        }

        int _selectorFrames;
        /// <summary>Whether the selector last opened asks for a swap (the devil's) rather than a piece.</summary>
        bool _selectorSwaps;
        int _retryFrames;
        const int RetryAfterFrames = 90;

        protected override void Update()
        {
            if (Finished) return;
            if (_wait > 0) { _wait--; return; }
            if (_script.Count > 0)
            {
                var (frames, act) = _script.Dequeue();
                act();
                _wait = frames;
                return;
            }
            if (OkDialogSays(out var retry, "connection_lost"))
            {
                // Start-up could not reach the server: press OK, which starts over, after a moment's reading as a player would.
                if (++_retryFrames < RetryAfterFrames) return;
                _retryFrames = 0;
                Log.Info("autoplay: connection lost dialog, trying again");
                ClickUi(retry);
                return;
            }
            _retryFrames = 0;
            if (OkDialogSays(out var ok, MatchOverNotice.TextKeys.Append("match_gone").Append("match_gone_ended").ToArray()))
            {
                if (_cooldown-- > 0) return;
                _cooldown = 60;
                Log.Info("autoplay: match gone dialog, back to the menu");
                bool inMenu = !InMatch();
                headers.Add("autoplay: match gone");
                ClickUi(ok);
                // The match is over for this player: it counts as played.
                MatchesDone++;
                // Told at start-up, in the menu already: no new entry into the menu comes to end the run.
                if (inMenu && matches > 0 && MatchesDone >= matches && !StaysForFriends)
                {
                    Finished = true;
                    onFinished?.Invoke();
                }
                return;
            }
            var s = MatchScreen.Current;
            if (InMatch())
            {
                if (s.hud.hud._tutorialMode) PlayTutorial(s);
                else PlayMatch(s);
            }
            else if (!DriveTutorialMenu()) (driveMenu ?? DriveMenu)();
        }

        static bool InMatch()
        {
            var s = MatchScreen.Current;
            return s != null && IsAlive(s.board.root) && s.board.root.activeInHierarchy;
        }

        /// <summary>The OK dialog showing one of these texts (by key), with its OK button.</summary>
        static bool OkDialogSays(out Transform ok, params string[] keys)
        {
            ok = null;
            var dialogs = DialogBox.Instance;
            if (dialogs == null || dialogs.allGo == null || !dialogs.allGo.activeInHierarchy || !dialogs.okPanelGo.activeInHierarchy) return false;
            var text = dialogs.descriptionLabel?.text;
            if (!keys.Any(k => text == Localization.Get(k))) return false;
            ok = dialogs.okButton?.transform;
            return ok != null;
        }

        /// <summary>The menu, as a player goes through it: the play control, which swipes to the booster page,
        /// then a booster held and its play button; then the waiting and hint pages run by themselves up to the match.</summary>
        void DriveMenu()
        {
            if (!MainManager.LoginCompelete) return;
            var main = MainManager.Instance;
            if (main == null) return;
            if (main != _menu)
            {
                // A fresh entry into the menu: after a match it shows the record as the server now has it.
                _menu = main;
                var header = "autoplay: menu gold " + main._goldLabel?.text + " trophies " + main._trophyLabel?.text;
                Log.Info(header);
                headers.Add(header);
                if (headers.Count == 1)
                {
                    Console.Out.WriteLine("autoplay: user " + User.Instance.ID + " tag " + User.Instance.tag);
                    Console.Out.Flush();
                }
                OnMenuEntry();
                if (matches > 0 && MatchesDone >= matches && !StaysForFriends)
                {
                    Finished = true;
                    onFinished?.Invoke();
                    return;
                }
            }
            var making = MatchMakingManager.Instance;
            if (making == null) return;
            if (_cooldown-- > 0) return;
            _cooldown = 30;
            if (making._matchMakingPage != null && making._matchMakingPage.activeInHierarchy) return;
            if (making._hintPage != null && making._hintPage.gameObject.activeInHierarchy) return;
            if (OnBoosterPage(out var boosters))
            {
                ChooseBooster(boosters);
                return;
            }
            if ((inviteTag != null || acceptInvites) && Social(making)) return;
            var pages = PageController.Instance;
            var home = pages?._pages.FirstOrDefault(p => p.name == Scenes.Main.HomePageScene.Name);
            if (home == null) return;
            int homeIndex = pages._pages.IndexOf(home);
            if (pages.CurrentPage != homeIndex)
            {
                ClickUi(FooterController.Instance._footers[homeIndex]._iconSpite.transform);
                _cooldown = 60;
                return;
            }
            var play = home.transform.Find("Play");
            if (play == null || !play.gameObject.activeInHierarchy) return;
            ClickUi(play);
            _cooldown = 60;
        }

        BoosterCard _pick;

        /// <summary>Whether the menu's row shows the booster page now.</summary>
        static bool OnBoosterPage(out BoosterManager boosters)
        {
            boosters = GameObject.FindFirst<BoosterManager>();
            var pages = PageController.Instance;
            return boosters != null && pages != null && pages.CurrentPage >= 0
                && pages._pages[pages.CurrentPage] == boosters.gameObject && boosters._boosters.Count > 0;
        }

        /// <summary>Uniform among the boosters held, so many matches reach every kind: scrolls the list until the
        /// card takes a tap, taps it, then taps its play button once that takes a tap too.</summary>
        void ChooseBooster(BoosterManager boosters)
        {
            var ready = boosters._boosters.Where(c => IsAlive(c) && c.IsReady).ToList();
            if (ready.Count == 0) return;
            var preferred = ready.FirstOrDefault(c => c.BoosterModel.ID == preferredBooster || c.BoosterModel.boosterType == preferredKind);
            if (preferred != null) _pick = preferred;
            else if (_pick == null || !ready.Contains(_pick)) _pick = ready[_r.Next(ready.Count)];
            var list = _pick.GetComponentInParent<UIScrollView>();
            var play = _pick.PlayButton.transform;
            // The list's window reaches under the footer: a card or its play button drawn there takes no tap.
            var card = _pick._button.transform;
            if (list != null && !TourPointer.Reachable(card, card, out _))
            {
                ScrollToward(list, card);
                return;
            }
            if (!_pick.IsSelected)
            {
                ClickUi(_pick._button.transform);
                _cooldown = 40;
                return;
            }
            if (play.localScale.X < 0.99f) return;
            if (list != null && !TourPointer.Reachable(play, play, out _))
            {
                ScrollToward(list, play);
                return;
            }
            Count("chose " + _pick.BoosterModel.boosterType);
            ClickUi(play);
            _pick = null;
            _cooldown = 120;
        }

        /// <summary>Drags the list a little toward a widget: up when it lies below the window's middle, down when above.</summary>
        void ScrollToward(UIScrollView list, Transform widget)
        {
            var centre = list.transform.TransformPoint(new Vector3(list.panel.clipRect.center, 0));
            float dir = widget.position.Y < centre.Y ? -1 : 1;
            var from = TourPointer.Centre(list) + new Vector2(0, -dir * 150);
            Then(1, () => { Input.InjectPointerMove(from); Input.InjectPointerDown(from); });
            for (int k = 1; k <= 12; k++)
            {
                var p = from + new Vector2(0, dir * 25 * k);
                Then(1, () => Input.InjectPointerMove(p));
            }
            Then(20, () => Input.InjectPointerUp(from + new Vector2(0, dir * 300)));
            _cooldown = 20;
        }

        void PlayMatch(MatchScreenHandles s)
        {
            if (s != _match)
            {
                _match = s;
                _localTurn = 0;
                _lastTurn = TurnType.OTHER;
                _okPressed = false;
                _cooldown = 30;
            }
            var hud = s.hud.hud;
            var mm = s.board.movement;
            if (hud.IsEndGame)
            {
                var result = s.hud.endGame;
                if (_okPressed || !result.gameObject.activeInHierarchy) return;
                if (result.Animation != null && result.Animation.IsActive) return;
                _okPressed = true;
                var line = "autoplay: result " + (result.Shown == TurnType.PLAYER ? "win" : "loss") + " " + hud.PlayerScore.GetScore + ":" + hud.OpponentScore.GetScore
                    + " trophies " + (result._trophyGo != null && result._trophyGo.activeInHierarchy ? "shown" : "none");
                Log.Info(line);
                headers.Add(line);
                Then(45, () => { });
                ClickUi(s.hud.okButton.transform);
                Then(1, () => MatchesDone++);
                return;
            }
            if (mm.TurnType != _lastTurn)
            {
                _lastTurn = mm.TurnType;
                if (_lastTurn == TurnType.PLAYER) { _localTurn++; _cooldown = _r.Next(20, 50); }
            }
            // The selector has no cancel: a pick that missed (a press that found no piece) is tried again.
            if (s.boosters.selector.IsShown && mm.TurnType == TurnType.PLAYER)
            {
                if (++_selectorFrames % 120 == 0)
                {
                    Log.Info("autoplay: selector still open, picking again");
                    // The devil's selector takes only a swap that matches; the others a press on a piece.
                    var moves = _selectorSwaps ? MatchingMoves(s) : null;
                    if (moves is { Count: > 0 })
                    {
                        var m = moves[_r.Next(moves.Count)];
                        Drag(s, m.peiceCell, m.targetCell);
                    }
                    else ClickCell(s, RandomCell());
                }
                return;
            }
            _selectorFrames = 0;
            if (mm.TurnType != TurnType.PLAYER || mm.DenyMove || !ChecksumLog.Settled(s)) return;
            if ((MatchSocketManager.Instance?.PendingCount ?? 0) > 0) return;
            if (idleTurns.Contains(_localTurn)) return;
            if (_cooldown-- > 0) return;
            _cooldown = _r.Next(15, 45);

            if (s.hud.emoji.buttons.Count > 0 && _r.NextDouble() < emojiChance) { Emoji(s); return; }
            if (s.boosters.playerButton.IsPressable && Booster(s)) return;
            if (_r.NextDouble() < assistChance && Assist(s)) return;
            Swap(s);
        }

        void Then(int frames, Action act) => _script.Enqueue((frames, act));

        // ---- choices ----

        static List<Move> MatchingMoves(MatchScreenHandles s) => BoardCore.AvailableMoves(MatchContext.Current.Board);

        void Swap(MatchScreenHandles s)
        {
            var moves = MatchingMoves(s);
            Cell from, to;
            if (moves.Count > 0)
            {
                var m = moves[_r.Next(moves.Count)];
                (from, to) = (m.peiceCell, m.targetCell);
            }
            else
            {
                // No matching swap: any neighbouring pair is still a legal move (it swaps back).
                from = new Cell(_r.Next(1, 7), _r.Next(1, 8));
                to = new Cell(from.x + 1, from.y);
            }
            Count("move");
            Drag(s, from, to);
        }

        bool Booster(MatchScreenHandles s)
        {
            var type = s.boosters.playerButton.Booster.boosterType;
            List<Move> moves = null;
            if (type == BoosterType.DEVIL)
            {
                moves = MatchingMoves(s);
                if (moves.Count == 0) return false; // its selector has no cancel
            }
            Count("booster " + type);
            _selectorSwaps = type == BoosterType.DEVIL;
            Click(s.boosters.playerButton.transform.position);
            switch (type)
            {
                case BoosterType.GOLDEN_WOOD:
                case BoosterType.LASER_BOMB:
                case BoosterType.GREEN_MONSTER:
                    Then(8, () => { });
                    Then(0, () => ClickCell(s, RandomCell()));
                    break;
                case BoosterType.DEVIL:
                    var m = moves[_r.Next(moves.Count)];
                    Then(8, () => { });
                    Then(0, () => Drag(s, m.peiceCell, m.targetCell));
                    break;
            }
            return true;
        }

        bool Assist(MatchScreenHandles s)
        {
            var open = s.boosters.assists._assists.Where(a => a != null && a.gameObject.activeInHierarchy && !a.IsLock).ToList();
            if (open.Count == 0) return false;
            var assist = open[_r.Next(open.Count)];
            Count("assist " + assist.assist.assistType);
            _selectorSwaps = false;
            Click(assist.transform.position);
            if (assist.assist.assistType == FeatureType.HAMMER)
            {
                Then(8, () => { });
                Then(0, () => ClickCell(s, RandomCell()));
            }
            return true;
        }

        void Emoji(MatchScreenHandles s)
        {
            var buttons = s.hud.emoji.buttons;
            var pick = buttons[_r.Next(buttons.Count)];
            Count("emoji");
            ClickUi(s.hud.emojiButton.transform);
            Then(10, () => { });
            Then(0, () => ClickUi(pick.transform));
        }

        Cell RandomCell() => new Cell(_r.Next(1, 8), _r.Next(1, 8));

        // ---- pointer ----

        static Vector3 CellCentre(MatchScreenHandles s, Cell c) => s.board.grid.GridToWorld(c.x, c.y);

        void ClickCell(MatchScreenHandles s, Cell c) => Click(CellCentre(s, c));

        /// <summary>A press and release on a world point.</summary>
        void Click(Vector3 world)
        {
            var p = MatchScreen.ToInput(world);
            Then(1, () => { Input.InjectPointerMove(p); Input.InjectPointerDown(p); });
            Then(2, () => Input.InjectPointerUp(p));
        }

        /// <summary>A press on one cell and a drag of 60 pixels toward its neighbour, then the release.</summary>
        void Drag(MatchScreenHandles s, Cell from, Cell to) => DragWorld(CellCentre(s, from), CellCentre(s, to));

        /// <summary>A click on a widget: its place on the design canvas mapped to the window.</summary>
        void ClickUi(Transform widget)
        {
            var p = UiToInput(widget);
            Then(1, () => { Input.InjectPointerMove(p); Input.InjectPointerDown(p); });
            Then(2, () => Input.InjectPointerUp(p));
        }

        static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Screen.width && p.Y < Screen.height;

        public static Vector2 UiToInput(Transform widget)
        {
            var root = UIRoot.Of(widget);
            var v = root != null ? root.transform.InverseTransformPoint(widget.position) : widget.position;
            float k = UICamera.Scale;
            return new Vector2(Screen.width / 2f + v.X * k, Screen.height / 2f - v.Y * k);
        }
    }
}
