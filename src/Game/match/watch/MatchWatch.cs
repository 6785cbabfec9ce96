using Models;
using Pelmaviston.Runtime;
using Scenes.Main;

namespace Controllers
{
    /// <summary>
    /// Watching a finished match, from its record on the server (or, for a match against the computer, the one this
    /// profile kept: <see cref="RobotMatchRecords"/>): once "Main" is loaded and the player signed in,
    /// the record is fetched (signed as that player; the server keeps it from anyone else), the match is set up as
    /// matchmaking would set it — its users, id, name and seed — and the match root is shown, with an event
    /// connection that only plays the record back (<see cref="MatchPlayback"/>). Lives across the loads of "Main":
    /// the next load after the playback began (the result's OK or the close control) ends the watch.
    /// </summary>
    public sealed class MatchWatch : Component
    {
        public string matchId;
        /// <summary>Hand the ticks over as fast as the board takes them, with no controls (headless checks).</summary>
        public bool instant;

        /// <summary>The watch could not start: one line saying why.</summary>
        public Action<string> onFailed;
        /// <summary>Every tick has been played and the board has settled (raised once).</summary>
        public Action<MatchPlayback> onPlayed;

        enum Phase { SigningIn, Fetching, Building, Playing, Over }

        Phase _phase = Phase.SigningIn;
        LocalMatchConnection _connection;
        Models.MatchReplay _replay;
        MatchPlayback _playback;
        bool _reported;

        public MatchPlayback Playback => _playback;

        /// <summary>Starts watching a match: a component that outlives scene loads. The caller loads "Main" (or lets
        /// start-up do it).</summary>
        public static MatchWatch Begin(string matchId, bool instant = false)
        {
            var go = new GameObject("MatchWatch");
            GameObject.DontDestroyOnLoad(go);
            var watch = go.AddComponent<MatchWatch>();
            watch.matchId = matchId;
            watch.instant = instant;
            return watch;
        }

        protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;

        protected override void OnDestroy()
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            Time.pace = 1;
        }

        void OnSceneLoaded(string scene)
        {
            if (scene != MainScene.Name) return;
            if (_phase >= Phase.Building)
            {
                // The playback is over (OK on its result, or closed): this "Main" is the ordinary one.
                _phase = Phase.Over;
                GameObject.Destroy(gameObject);
                return;
            }
            // Built this step, started next: the scene's connection manager connects to the record, not the server.
            var socket = GameObject.FindFirst<MatchSocketManager>(includeInactive: true);
            if (socket == null) return;
            _connection = LocalMatchConnection.Unrelayed();
            socket.socketIoComponent = _connection;
        }

        protected override void Update()
        {
            switch (_phase)
            {
                case Phase.SigningIn:
                    if (_connection == null || SceneManager.ActiveSceneName != MainScene.Name || !MainManager.LoginCompelete) return;
                    var server = ServerManager.Instance;
                    if (server == null) return;
                    _phase = Phase.Fetching;
                    // A match against the computer is only in this profile; the server's records are the rest.
                    var kept = RobotMatchRecords.Find(matchId);
                    if (kept != null)
                    {
                        OnReplay(kept);
                        return;
                    }
                    if (matchId == RobotMatchRecords.Last)
                    {
                        Fail("watch: no match against the computer is kept in this profile");
                        return;
                    }
                    server.GetMatchReplay(matchId, OnReplay, status => Fail(status == 404
                        ? "watch: no match " + matchId + " that this player can watch (the server answered 404)"
                        : "watch: the match record could not be fetched (status " + status + ")"));
                    return;
                case Phase.Building:
                    var screen = MatchScreen.Current;
                    var socket = MatchSocketManager.Instance;
                    if (screen == null || socket == null || socket.board == null) return;
                    _playback = screen.board.root.AddComponent<MatchPlayback>();
                    _playback.replay = _replay;
                    _playback.connection = _connection;
                    _playback.screen = screen;
                    _playback.own = User.Instance.deviceId;
                    _playback.instant = instant;
                    _playback.HoldQueueWhilePaused(socket);
                    // The robot's inputs are in the record: it must not think up others.
                    screen.board.movement.robotThink = null;
                    if (!instant) Scenes.Match.WatchBar.Build(screen, _playback, Close);
                    _phase = Phase.Playing;
                    return;
                case Phase.Playing:
                    if (_reported || !IsAlive(_playback) || !_playback.Done) return;
                    _reported = true;
                    onPlayed?.Invoke(_playback);
                    return;
            }
        }

        void OnReplay(Models.MatchReplay replay)
        {
            string problem = Problem(replay, kept: RobotMatchRecords.Has(matchId));
            if (problem != null)
            {
                Fail("watch: match " + matchId + " cannot be played back: " + problem);
                return;
            }
            _replay = replay;
            // As matchmaking leaves it: the match known, its seed shared, the users in the server's order.
            MatchContext.Begin(replay.users, replay.matchName).PlayedBack = true;
            GameConstants.RandomSeed = replay.seed;
            GameConstants.CurrentMatchUsers = replay.users;
            _phase = Phase.Building;
            LoadSceneManager.Instance?.GoToMatch();
        }

        /// <summary>What keeps a record from being played back, or null. Only the profile's own record of a match
        /// against the computer (<paramref name="kept"/>) has the robot's inputs.</summary>
        public static string Problem(Models.MatchReplay replay, bool kept = false)
        {
            if (replay?.users == null || replay.users.Count != 2 || replay.users.Any(u => u == null)) return "it does not name two players";
            if (!kept && replay.users.Any(u => u.isBot)) return "a match against the computer is played on the client and only the profile that played it keeps its record";
            if (replay.ticks == null) return "it has no inputs";
            return null;
        }

        void Fail(string line)
        {
            Log.Warning(line);
            _phase = Phase.Over;
            if (onFailed != null) onFailed(line);
            else Views.DialogBox.Instance?.ShowInfo(Localization.Get("watch_unavailable"));
            GameObject.Destroy(gameObject);
        }

        /// <summary>The close control: back to the menu.</summary>
        public void Close()
        {
            Time.pace = 1;
            EndGameManager.goToMain?.Invoke();
        }
    }
}
