using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// Takes the player from the menu into a match: the booster choice, "startMatch", the waiting page with the
    /// two cards, and on "join" the opponent's card, the hint page, the shared seed and the match root.
    /// </summary>
    public class MatchMakingManager : SceneSingleton<MatchMakingManager>
    {
        public const float OpponentSeconds = 3f;
        public const float HintSeconds = 3f;

        /// <summary>The match name sent with "startMatch": "normal_" + arena, or "invite_" + the invited user's id.</summary>
        public static string MatchName;

        /// <summary>The invitation last sent or received.</summary>
        public static InviteMatch InviteMatch;

        static MatchMakingManager() => Engine.resetting += () =>
        {
            MatchName = null;
            InviteMatch = null;
        };

        public GameObject _matchMakingPage;
        public GameObject _boosterPage;
        public HintPageController _hintPage;
        public Views.Social.InviteMatch _inviteMatch;
        public MatchMakingInfo _playerInfo;
        public MatchMakingInfo _opponentInfo;
        /// <summary>The waiting page's title: searching, then found; scene data.</summary>
        public UILabel _statusLabel;
        /// <summary>The waiting page's cancel button, hidden once the opponent is shown (a cancel is ignored then); scene data.</summary>
        public GameObject _cancelButton;
        /// <summary>The waiting page's clock, stopped once the opponent is shown; scene data.</summary>
        public EstimateTime _estimateTime;

        /// <summary>Brings the booster page into view (the menu's page row sets it); without it the booster page
        /// object is shown.</summary>
        public Action showBoosterPage;

        /// <summary>Takes the booster page out of view when it is the page shown (the menu's page row sets it);
        /// without it the booster page object is hidden.</summary>
        public Action hideBoosterPage;

        /// <summary>The connection; the scene's event connection unless set.</summary>
        public MatchSocketManager socket;

        Routine _goToMatch;
        uint _boosterId;

        MatchSocketManager Socket => socket ??= MatchSocketManager.Instance;

        public static string OwnDeviceId
        {
            get
            {
                var server = ServerManager.Instance;
                return server != null && !string.IsNullOrEmpty(server.deviceId) ? server.deviceId : Device.UniqueIdentifier;
            }
        }

        protected override void Start()
        {
            MatchSocketManager.MatchMakingName = () => MatchName;
            var s = Socket;
            if (s == null) return;
            s.onConnect += ResendAfterReconnect;
            s.onJoin = GoToMatch;
            s.onMatchLive = ResumeMatch;
            s.onRebuild = RebuildMatch;
            s.onMatchGone = () => LoadSceneManager.Instance?.GoToMain();
            s.onReject = CloseMatchMakingPage;
            s.onInviteMatch = OnInviteMatch;
            s.onInviteMatchAccept = OnInviteMatchAccept;
            s.onInviteMatchReject = OnInviteMatchReject;
        }

        public void StartMatchMaking(uint boosterId) => StartMatchMaking(MatchName, boosterId);

        public void StartMatchMaking(string matchName, uint boosterId)
        {
            var socket = Socket;
            if (socket?.socketIoComponent != null && !socket.socketIoComponent.Connected)
            {
                // No server answers: say so rather than search for an opponent that cannot come.
                socket.dialogs?.ShowServerDown(Localization.Get("server_down"));
                return;
            }
            MatchName = matchName;
            _boosterId = boosterId;
            if (_boosterPage != null) _boosterPage.SetActive(false);
            _matchMakingPage.SetActive(true);
            var user = User.Instance;
            _playerInfo.Set(GameConstants.GetAssetPicPath(user.selectedCharacter, BundleType.CHARACTER), user.name);
            _opponentInfo.Lock();
            if (_statusLabel != null) _statusLabel.text = Localization.Get("searching_opponent");
            if (_cancelButton != null) _cancelButton.SetActive(true);
            SendStartMatch();
        }

        void SendStartMatch()
        {
            var user = User.Instance;
            Socket?.Send("startMatch", new StartMatchStruct
            {
                boosterId = _boosterId == 0 ? 1 : _boosterId,
                characterId = user.selectedCharacter,
                deviceId = OwnDeviceId,
                matchName = MatchName,
                trophy = user.trophy,
            });
        }

        /// <summary>Raised when the booster choice opens: pages over the menu make way for it.</summary>
        public event Action onShowBoosterPage;

        /// <summary>
        /// A server that lost the connection (or was restarted) forgot the request: a player still searching asks again.
        /// </summary>
        void ResendAfterReconnect()
        {
            if (_matchMakingPage == null || !_matchMakingPage.activeSelf || _goToMatch != null) return;
            SendStartMatch();
        }

        public void ShowBoosterPage(string matchName)
        {
            MatchName = matchName;
            onShowBoosterPage?.Invoke();
            if (showBoosterPage != null) showBoosterPage();
            else if (_boosterPage != null) _boosterPage.SetActive(true);
        }

        /// <summary>Leaves matchmaking; the server's "reject" closes the page.</summary>
        public void Reject()
        {
            if (_goToMatch != null) return; // the opponent is already shown: the match is starting
            if (MatchName != null && MatchName.StartsWith("invite", StringComparison.Ordinal))
            {
                Socket?.Send("invite-match-reject", InviteMatch);
                // The invitation is over on this side too: a play pressed next is a normal search, not a request
                // for the friendly match the server has just forgotten (it would refuse it without a word).
                MatchName = null;
                InviteMatch = null;
            }
            Socket?.Send("reject", "");
        }

        void CloseMatchMakingPage()
        {
            if (_goToMatch != null) return; // the match is already starting
            _matchMakingPage.SetActive(false);
        }

        /// <summary>The "join" handler.</summary>
        public void GoToMatch(List<TinyUser> tinyUsers)
        {
            if (tinyUsers == null || tinyUsers.Count < 2 || _goToMatch != null) return;
            _goToMatch = StartRoutine(GoToMatchDelay(tinyUsers));
            // An invitation still on the banner can no longer be taken: the friend hears so now, not never.
            if (_inviteMatch != null && _inviteMatch.gameObject.activeSelf) _inviteMatch.Reject();
        }

        /// <summary>A match is starting or on screen: an invitation cannot be taken up now.</summary>
        bool InMatch => _goToMatch != null || LoadSceneManager.Instance?._matchRoot is { } root && root.activeSelf;

        IEnumerator GoToMatchDelay(List<TinyUser> tinyUsers)
        {
            var own = OwnDeviceId;
            var opponent = tinyUsers.FirstOrDefault(u => u.deviceId != own) ?? tinyUsers[1];
            _opponentInfo.Set(GameConstants.GetAssetPicPath(opponent.characterId, BundleType.CHARACTER), opponent.name);
            FetchFigure(opponent.characterId);
            if (_statusLabel != null) _statusLabel.text = Localization.Get("opponent_found");
            if (_cancelButton != null) _cancelButton.SetActive(false);
            if (_estimateTime != null) _estimateTime.Stop();
            yield return new WaitForSeconds(OpponentSeconds);
            _hintPage.gameObject.SetActive(true);
            _hintPage.Set(tinyUsers, own);
            yield return new WaitForSeconds(HintSeconds);
            GameConstants.RandomSeed = DeriveSeed(tinyUsers);
            GameConstants.CurrentMatchUsers = tinyUsers;
            _goToMatch = null;
            LoadSceneManager.Instance?.GoToMatch();
        }

        /// <summary>Fetches a character's figure into the cache while the opponent and hint pages show, so the match
        /// opens with it instead of the drawn stand-in. It runs on the asset loader, which outlives the menu root.</summary>
        static void FetchFigure(uint characterId)
        {
            var character = GameConstants.Characters?.FirstOrDefault(c => c.ID == characterId);
            if (character == null || string.IsNullOrEmpty(character.prefabPath)) return;
            var import = ImportObject.Ensure();
            import.StartRoutine(import.GetAsset(character.prefabPath, character.name, _ => { }));
        }

        /// <summary>
        /// Back into a match that still runs: straight to its board, without the opponent and hint pages; the full
        /// tick list asked for replays it there from the seed to where it stands.
        /// </summary>
        public void ResumeMatch(LiveMatch live)
        {
            if (_goToMatch != null) StopRoutine(_goToMatch);
            _goToMatch = null;
            // A search begun meanwhile would start another match and leave this one: it is called off.
            if (_matchMakingPage != null && _matchMakingPage.activeSelf) Socket?.Send("reject", "");
            MatchName = live.matchName;
            if (_boosterPage != null) _boosterPage.SetActive(false);
            if (_hintPage != null) _hintPage.gameObject.SetActive(false);
            if (_matchMakingPage != null) _matchMakingPage.SetActive(false);
            GameConstants.RandomSeed = DeriveSeed(live.users);
            GameConstants.CurrentMatchUsers = live.users;
            LoadSceneManager.Instance?.GoToMatch();
        }

        /// <summary>
        /// The shared seed: the first four hex digits of the SHA-256 of the users' JSON text, taken as four ASCII
        /// bytes and read as a little-endian signed 32-bit number.
        /// </summary>
        public static int DeriveSeed(List<TinyUser> users) => MatchSeed.Of(Json.Serialize(users));

        /// <summary>The match on screen is built again in place (its board goes its own way from the server's): the
        /// same scene, session and connection; a scene without a match root of its own is loaded again instead.</summary>
        void RebuildMatch()
        {
            var root = LoadSceneManager.Instance?._matchRoot?.GetComponent<Scenes.Main.MatchRoot>();
            if (root != null && root.gameObject.activeInHierarchy) root.Rebuild();
            else LoadSceneManager.Instance?.GoToMain();
        }

        public static int SeedOfDigest(string digest) => MatchSeed.OfDigest(digest);

        // Invitations: the view itself belongs to the friends pages.
        void OnInviteMatch(InviteMatch invite)
        {
            if (invite == null) return;
            if (InMatch)
            {
                Socket?.Send("invite-match-reject", invite);
                return;
            }
            if (Crossing(invite)) return;
            // Kept apart from the invitation this side sent (the banner holds its own copy): a cancel withdraws that one.
            if (!Inviting) InviteMatch = invite;
            if (_inviteMatch == null) return;
            _inviteMatch.gameObject.SetActive(true);
            _inviteMatch.Set(invite);
        }

        /// <summary>The invitation on the banner from this user, if one is shown.</summary>
        public Views.Social.InviteMatch BannerFrom(uint userId) =>
            _inviteMatch != null && _inviteMatch.gameObject.activeSelf && _inviteMatch.InviteMatchModel?.originId == userId ? _inviteMatch : null;

        /// <summary>This side has invited a friend and waits for them.</summary>
        static bool Inviting => InviteMatch != null && User.Instance != null && InviteMatch.originId == User.Instance.ID
            && MatchName == InviteMatch.matchName;

        /// <summary>
        /// Two friends who invite each other at once would each wait for the other in a match of their own. The
        /// invitation of the lower user id stands: that side turns the other's down without a word, and the other
        /// side withdraws its own and accepts it.
        /// </summary>
        bool Crossing(InviteMatch invite)
        {
            if (!Inviting || InviteMatch.invitedId != invite.originId) return false;
            if (User.Instance.ID < invite.originId)
            {
                Socket?.Send("invite-match-reject", invite);
                return true;
            }
            var own = InviteMatch;
            MatchName = null;
            InviteMatch = invite;
            Socket?.Send("invite-match-reject", own);
            if (_matchMakingPage.activeSelf) Socket?.Send("reject", "");
            _matchMakingPage.SetActive(false);
            Socket?.Send("invite-match-accept", invite);
            return true;
        }

        void OnInviteMatchAccept(InviteMatch invite)
        {
            if (invite == null) return;
            // Accepted just as a search found someone else: the friend is told instead of waiting for nobody.
            if (InMatch)
            {
                Socket?.Send("invite-match-reject", invite);
                return;
            }
            InviteMatch = invite;
            ShowBoosterPage(invite.matchName);
        }

        /// <summary>
        /// The other side called the invitation off (or the friend could not be asked): its banner, waiting page and
        /// booster choice close, the player is told why, and the next play is a normal search again rather than a
        /// request for a friendly match nobody will join.
        /// </summary>
        void OnInviteMatchReject(InviteMatch invite)
        {
            if (_goToMatch != null) return; // the match is already starting
            // Only the invitation this side is part of: one withdrawn in a crossing leaves the other standing.
            bool onBanner = _inviteMatch != null && _inviteMatch.gameObject.activeSelf && _inviteMatch.InviteMatchModel is { } shown
                && invite != null && shown.originId == invite.originId && shown.matchName == invite.matchName;
            if (invite != null && invite.matchName != MatchName && !onBanner) return;
            if (onBanner || invite == null) _inviteMatch?.gameObject.SetActive(false);
            _matchMakingPage.SetActive(false);
            if (hideBoosterPage != null) hideBoosterPage();
            else if (_boosterPage != null) _boosterPage.SetActive(false);
            if (MatchName != null && MatchName.StartsWith("invite", StringComparison.Ordinal)) MatchName = null;
            InviteMatch = null;
            if (invite == null) return;
            bool mine = User.Instance != null && invite.originId == User.Instance.ID;
            Socket?.dialogs?.ShowNotification(mine
                ? Localization.Get("invite_not_accepted")
                : Localization.Format("invite_called_off", invite.userName ?? ""));
        }
    }
}
