using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;
using FriendRow = Views.Social.Friend;
using FriendRequestRow = Views.Social.FriendRequest;

namespace Controllers
{
    /// <summary>
    /// The friends page: the player's own tag, the add-by-tag field, one row per pending request and one per
    /// friend. It owns the friends' events of the connection; a friend leaves the page only when the server's
    /// "friend-remove" comes back, never on sending it.
    /// </summary>
    public class FriendManager : SceneSingleton<FriendManager>
    {
        /// <summary>The badge shown when something new arrives while the page is out of view; scene data.</summary>
        public GameObject _notificationGo;
        /// <summary>The friends page in the menu's row; scene data.</summary>
        public GameObject _page;
        public UILabel _playerTag;
        public UIInput _tagInput;
        /// <summary>Row factories: make an unset row under the given list.</summary>
        public Func<Transform, FriendRow> _friendPrefab;
        public Func<Transform, FriendRequestRow> _friendRequestPrefab;
        public Transform _friendGrid;
        public Transform _friendRequestGrid;
        /// <summary>Lays the two lists out again after a row comes or goes; scene data.</summary>
        public Action onRowsChanged;

        public List<FriendRow> _friends = new List<FriendRow>();

        /// <summary>The connection; the scene's event connection unless set.</summary>
        public MatchSocketManager socket;

        MatchSocketManager Socket => socket ??= MatchSocketManager.Instance;

        static uint OwnId => User.Instance.ID;

        protected override void Start()
        {
            // Every entry into the menu logs in again: the rows follow the record that login brings.
            var main = MainManager.Instance;
            if (main != null) main.onLogin += Rebuild;
            if (main == null || MainManager.LoginCompelete) Rebuild();
            var s = Socket;
            if (s == null) return;
            s.onFriendAdd = OnFriendAdd;
            s.onFriendAccept = OnFriendAccept;
            s.onFriendReject = _ => { };
            s.onFriendRemove = OnFriendRemove;
            s.onPlayerState = OnPlayerState;
            // A connection that came back may have missed friends coming and going: their states are asked again.
            s.onConnect += AskStates;
        }

        /// <summary>The page from the signed-in user's record: the tag, the friends, the pending requests.</summary>
        public void Rebuild()
        {
            foreach (var row in _friends) Drop(row);
            _friends = new List<FriendRow>();
            foreach (var row in RequestRows.ToList()) row.Close();
            if (_playerTag != null) _playerTag.text = User.Instance.tag ?? "";
            SetFriends(User.Instance.friends);
            SetFriendRequest(User.Instance.friendRequests);
            onRowsChanged?.Invoke();
        }

        /// <summary>Bound to the add-friend field's button: an empty tag is not sent.</summary>
        public void SendRequest() => SendRequest(_tagInput != null ? _tagInput.value : "");

        public void SendRequest(string tag)
        {
            tag = tag?.Trim();
            if (string.IsNullOrEmpty(tag)) return;
            // The server would file a request to oneself without a word; "sent" would be no answer either.
            if (string.Equals(tag, User.Instance.tag, StringComparison.OrdinalIgnoreCase))
            {
                DialogBox.Instance?.ShowError(Localization.Get("own_tag"));
                return;
            }
            Socket?.Send("friend-add", new AddFriendStruct { userId = OwnId, friendTag = tag });
            if (_tagInput != null) _tagInput.value = "";
            DialogBox.Instance?.ShowInfo(Localization.Get("request_sent"));
        }

        /// <summary>Puts the own tag where the player can paste it into a message to a friend.</summary>
        public void CopyTag()
        {
            if (string.IsNullOrEmpty(User.Instance.tag)) return;
            Platform.CopyText(User.Instance.tag);
            DialogBox.Instance?.ShowInfo(Localization.Get("tag_copied"));
        }

        public void AddFriend(Models.Friend friend)
        {
            if (friend == null || _friendPrefab == null) return;
            // One row per friend: an accept seen twice (a crossing request, a second device) adds nothing.
            if (_friends.Any(r => r.FriendModel?.friendId == friend.friendId)) return;
            var row = _friendPrefab(_friendGrid);
            row.Set(friend);
            _friends.Add(row);
            onRowsChanged?.Invoke();
        }

        public void AddFriendRequest(Models.FriendRequest request)
        {
            if (request == null || _friendRequestPrefab == null) return;
            // A second request from the same player (asked twice) keeps its one row.
            if (RequestRows.Any(r => r.FriendRequestModel?.userId == request.userId)) return;
            var row = _friendRequestPrefab(_friendRequestGrid);
            row.Set(request);
            onRowsChanged?.Invoke();
        }

        public IEnumerable<FriendRequestRow> RequestRows => _friendRequestGrid == null
            ? Enumerable.Empty<FriendRequestRow>()
            : _friendRequestGrid.Children.Select(c => c.GetComponent<FriendRequestRow>()).Where(r => r != null && !r.IsAnswered);

        public void RemoveFriend(Models.Friend friend)
        {
            int index = _friends.FindIndex(r => r.FriendModel?.friendId == friend.friendId);
            Log.Info("Remove Friend " + index + " " + Json.Serialize(friend));
            if (index < 0) return;
            var row = _friends[index];
            _friends.RemoveAt(index);
            Drop(row);
            User.Instance.friends?.RemoveAll(f => f.friendId == friend.friendId);
            onRowsChanged?.Invoke();
        }

        public void SetFriends(List<Models.Friend> list)
        {
            if (list == null) return;
            foreach (var f in list) AddFriend(Oriented(f));
        }

        public void SetFriendRequest(List<Models.FriendRequest> list)
        {
            if (list == null) return;
            foreach (var r in list) AddFriendRequest(r);
        }

        /// <summary>Seconds between presence questions while the page is in view. The server tells nobody when a friend
        /// comes, starts a match or leaves: a player watching the list would otherwise see it stand still.</summary>
        public const float PresenceSeconds = 5f;

        float _sinceAsked;

        protected override void Update()
        {
            if (_friends.Count == 0 || !Views.Social.SocialPages.IsShown(_page))
            {
                _sinceAsked = 0;
                return;
            }
            _sinceAsked += Time.deltaTime;
            if (_sinceAsked < PresenceSeconds) return;
            _sinceAsked = 0;
            AskStates();
        }

        /// <summary>Asks every friend's state again (the page has come into view).</summary>
        public void AskStates()
        {
            foreach (var row in _friends) row.GetState();
        }

        /// <summary>The row of a friend, or null.</summary>
        public FriendRow RowOf(uint friendId) => _friends.FirstOrDefault(r => r.FriendModel?.friendId == friendId);

        /// <summary>The record as this client keeps it: <c>friendId</c> names the other user.</summary>
        public static Models.Friend Oriented(Models.Friend friend)
        {
            if (friend != null && friend.friendId == OwnId) friend.Swap();
            return friend;
        }

        void OnFriendAdd(Models.FriendRequest request)
        {
            // Only a request addressed to this player is one to answer.
            if (request == null || request.friendId != OwnId || request.userId == OwnId) return;
            AddFriendRequest(request);
            ShowBadge();
        }

        void OnFriendAccept(Models.Friend friend)
        {
            friend = Oriented(friend);
            if (friend == null || friend.friendId == OwnId) return;
            DropRequestFrom(friend.friendId);
            var user = User.Instance;
            user.friends ??= new List<Models.Friend>();
            if (!user.friends.Any(f => f.friendId == friend.friendId)) user.friends.Add(friend);
            AddFriend(friend);
            ShowBadge();
        }

        void OnFriendRemove(Models.Friend friend)
        {
            friend = Oriented(friend);
            if (friend != null) RemoveFriend(friend);
        }

        void OnPlayerState(PlayerState state)
        {
            if (state == null || _friends.Count == 0) return;
            RowOf(state.userId)?.ChangeState(state.userState);
        }

        /// <summary>A crossing request is settled by the other side's accept: its row has nothing left to answer.</summary>
        void DropRequestFrom(uint userId)
        {
            foreach (var row in RequestRows.Where(r => r.FriendRequestModel?.userId == userId).ToList()) row.Close();
            User.Instance.friendRequests?.RemoveAll(r => r.userId == userId);
        }

        static void Drop(FriendRow row)
        {
            // Hidden at once: the destruction itself waits for the end of the frame, the layout does not.
            row.gameObject.SetActive(false);
            GameObject.Destroy(row.gameObject);
        }

        void ShowBadge()
        {
            if (_notificationGo != null && !Views.Social.SocialPages.IsShown(_page)) _notificationGo.SetActive(true);
        }
    }
}
