using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views.Social
{
    /// <summary>
    /// One friend on the friends page: the name and exactly one of three presence marks. It asks for the
    /// friend's state when it is set and every time it shows; a friend who does not answer keeps the last state.
    /// </summary>
    public class Friend : Component
    {
        public UILabel _friendName;
        public GameObject _onlineGo;
        public GameObject _offlineGo;
        public GameObject _inGameGo;
        public UserState _state = UserState.OFFLINE;
        public Models.Friend _friend;

        /// <summary>The tooltip a press opens; the menu's unless set.</summary>
        public FriendTooltip _tooltip;

        /// <summary>The connection; the scene's event connection unless set.</summary>
        public MatchSocketManager socket;

        MatchSocketManager Socket => socket ??= MatchSocketManager.Instance;

        public Models.Friend FriendModel => _friend;
        public UserState State => _state;

        protected override void OnEnable()
        {
            if (_friend != null) GetState();
        }

        public void Set(Models.Friend friend)
        {
            _friend = friend;
            _friendName.text = friend.friendName ?? "";
            ShowMark();
            GetState();
        }

        public void GetState()
        {
            if (_friend == null) return;
            Socket?.Send("player-state", new GetPlayerStateStruct { originId = User.Instance.ID, friendId = _friend.friendId });
        }

        public void ChangeState(UserState state)
        {
            _state = state;
            ShowMark();
        }

        void ShowMark()
        {
            if (_offlineGo != null) _offlineGo.SetActive(_state == UserState.OFFLINE);
            if (_onlineGo != null) _onlineGo.SetActive(_state == UserState.ONLINE);
            if (_inGameGo != null) _inGameGo.SetActive(_state == UserState.IN_GAME);
        }

        /// <summary>Bound to the row: its tooltip (invite, profile) opens over it.</summary>
        public void OnClick() => (_tooltip ?? SocialPages.Instance?.tooltip)?.Show(this);

        /// <summary>
        /// Invites this friend to a friendly match, only while they are shown online (someone offline or in a
        /// match cannot answer), then opens the booster choice with the invitation's match name.
        /// </summary>
        public void InviteMatch()
        {
            if (_friend == null || _state != UserState.ONLINE) return;
            // The friend has just invited this player: inviting back means yes to theirs, not a second match.
            var banner = MatchMakingManager.Instance?.BannerFrom(_friend.friendId);
            if (banner != null)
            {
                onInvited?.Invoke();
                banner.Accept();
                return;
            }
            var me = User.Instance;
            var invite = new Models.InviteMatch
            {
                originId = me.ID,
                invitedId = _friend.friendId,
                userName = me.name,
                matchName = "invite_" + _friend.friendId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            MatchMakingManager.InviteMatch = invite;
            Socket?.Send("invite-match", invite);
            onInvited?.Invoke();
            MatchMakingManager.Instance?.ShowBoosterPage(invite.matchName);
        }

        /// <summary>Raised when an invitation is sent from this row (the friends page closes); scene data.</summary>
        public Action onInvited;
    }
}
