using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;
using Views.Social;

namespace Autoplay
{
    // Friends and friendly matches, through the pages as a player goes through them: the friends button, the tag
    // field and its add button, a request's accept, a friend row and its tooltip, the banner, the profile.
    public partial class AutoPlayer
    {
        /// <summary>How often (frames) an open friends page is shown again, which asks every friend's state anew.</summary>
        const int PresenceRefreshFrames = 150;
        /// <summary>How long (frames) the inviter watches for the friend's own match before ending the friendship.</summary>
        const int WatchFrames = 60 * 240;

        bool _asked;
        bool _invitedSent;
        uint _friendId;
        int _sinceRefresh;
        int _watched;
        bool _sawBusyAfterMatches;
        bool _removing;
        bool _hadFriend;
        bool _bannerSettling;
        readonly Dictionary<uint, UserState> _seen = new Dictionary<uint, UserState>();
        readonly HashSet<uint> _known = new HashSet<uint>();

        /// <summary>Whether the run goes on after its matches: to end a friendship, or to see it ended.</summary>
        bool StaysForFriends => (inviteTag != null && unfriend) || acceptInvites;

        void OnMenuEntry()
        {
            // Each entry into the menu builds the pages again: their rows start from the login's record.
            _seen.Clear();
            _sinceRefresh = 0;
        }

        void Note(string line)
        {
            Log.Info(line);
            headers.Add(line);
        }

        /// <summary>One step of the social script; false when the menu's own play control should be used.</summary>
        bool Social(MatchMakingManager making)
        {
            var pages = SocialPages.Instance;
            var friends = FriendManager.Instance;
            if (pages == null || friends == null || MatchSocketManager.Instance?.isConnect != true) return true;
            WatchRows(friends);
            if (IsShown(DialogBox.Instance?._infoPanelGo))
            {
                ClickUi(DialogBox.Instance._infoPanelGo.transform.Find("Close"));
                return true;
            }
            if (pages.banner != null && pages.banner.gameObject.activeInHierarchy)
            {
                if (!acceptInvites) return true;
                // The banner slides in; it is pressed once it has come to rest.
                if (!_bannerSettling) { _bannerSettling = true; return true; }
                _bannerSettling = false;
                Count("accept invitation " + pages.banner.InviteMatchModel?.matchName);
                ClickUi(pages.banner.transform.Find("Holder/Accept"));
                _cooldown = 60;
                return true;
            }
            bool done = matches > 0 && MatchesDone >= matches;
            if (acceptInvites) return AcceptSide(pages, friends, done);
            return InviteSide(pages, friends, done);
        }

        bool AcceptSide(SocialPages pages, FriendManager friends, bool done)
        {
            if (done && _hadFriend && friends._friends.Count == 0)
            {
                Finish();
                return true;
            }
            var request = friends.RequestRows.FirstOrDefault();
            if (request != null)
            {
                if (!OpenFriends(pages)) return true;
                Count("accept friendship " + request.FriendRequestModel.userId);
                ClickUi(request.transform.Find("Accept"));
                return true;
            }
            // After the friendly match, further matches are normal searches, from the home page's play control.
            if (MatchesDone >= 1 && !done) return false;
            if (!OpenFriends(pages)) return true;
            RefreshPresence(pages);
            return true;
        }

        bool InviteSide(SocialPages pages, FriendManager friends, bool done)
        {
            if (!OpenFriends(pages)) return true;
            if (!_asked)
            {
                _asked = true;
                Count("ask friendship " + inviteTag);
                ClickUi(pages.tagInput.transform);
                Then(2, () => Input.InjectText(inviteTag));
                ClickUi(pages.addButton.transform);
                return true;
            }
            var row = friends._friends.FirstOrDefault();
            if (row == null && done && _removing)
            {
                Finish();
                return true;
            }
            if (row == null) { RefreshPresence(pages); return true; }
            _friendId = row.FriendModel.friendId;
            if (done)
            {
                if (!unfriend) { Finish(); return true; }
                return Unfriend(pages, row);
            }
            if (_invitedSent || row.State != UserState.ONLINE) { RefreshPresence(pages); return true; }
            _invitedSent = true;
            Count("invite invite_" + _friendId);
            ClickUi(row.transform);
            Then(10, () => { });
            Then(0, () => ClickUi(pages.tooltip._inviteButton.transform));
            _cooldown = 90;
            return true;
        }

        /// <summary>Waits to see the friend in a match of their own and back, then ends the friendship from the profile.</summary>
        bool Unfriend(SocialPages pages, Views.Social.Friend row)
        {
            if (_removing) return true; // the row goes when the server's friend-remove comes back
            if (row.State == UserState.IN_GAME) _sawBusyAfterMatches = true;
            _watched += 30;
            bool ready = (_sawBusyAfterMatches && row.State == UserState.ONLINE) || _watched > WatchFrames;
            if (!ready) { RefreshPresence(pages); return true; }
            var info = PlayerInfoManager.Instance;
            if (IsShown(info?._page) && info.PlayerInfo?.ID == _friendId)
            {
                _removing = true;
                Count("remove friend " + _friendId);
                ClickUi(info._removeFriendGo.transform);
                return true;
            }
            ClickUi(row.transform);
            Then(10, () => { });
            Then(0, () => ClickUi(pages.tooltip.transform.Find("Box/Profile")));
            _cooldown = 90;
            return true;
        }

        /// <summary>Brings the friends page into the row by its footer; true once the row shows it.</summary>
        bool OpenFriends(SocialPages pages)
        {
            if (SocialPages.IsShown(pages.friendsPage) && !Sliding()) return true;
            ClickFooter(pages.friendsPage);
            _sinceRefresh = 0;
            return false;
        }

        /// <summary>Leaves the friends page and comes back now and then: the row settling on it asks every
        /// friend's state anew.</summary>
        void RefreshPresence(SocialPages pages)
        {
            _sinceRefresh += 30;
            if (_sinceRefresh < PresenceRefreshFrames) return;
            _sinceRefresh = 0;
            var row = PageController.Instance;
            int away = row._pages.IndexOf(pages.friendsPage) > 0 ? row._pages.IndexOf(pages.friendsPage) - 1 : 1;
            ClickFooter(row._pages[away]);
            Then(40, () => { });
            Then(0, () => ClickFooter(pages.friendsPage));
        }

        void ClickFooter(GameObject page)
        {
            var row = PageController.Instance;
            int index = row != null ? row._pages.IndexOf(page) : -1;
            if (index < 0) return;
            ClickUi(FooterController.Instance._footers[index]._iconSpite.transform);
        }

        /// <summary>Whether the row is still moving toward a page (a press now could land on the wrong one).</summary>
        static bool Sliding()
        {
            var row = PageController.Instance;
            return row != null && row._centerOnchiled.GetComponentInParent<UIScrollView>().TryGetComponent<SpringPanel>(out var spring) && spring.enabled;
        }

        /// <summary>Notes every friend's state as it changes, and every friend who leaves the list.</summary>
        void WatchRows(FriendManager friends)
        {
            var now = new HashSet<uint>();
            foreach (var row in friends._friends)
            {
                if (row.FriendModel == null) continue;
                uint id = row.FriendModel.friendId;
                now.Add(id);
                _known.Add(id);
                _hadFriend = true;
                bool noted = _seen.TryGetValue(id, out var last);
                // A fresh row shows offline until its first answer: that is not news.
                if ((noted && last == row.State) || (!noted && row.State == UserState.OFFLINE)) continue;
                _seen[id] = row.State;
                Note("autoplay: friend " + id + " " + row.State);
            }
            // A friend is gone once neither the page nor the signed-in record has them (rows are built again
            // at each entry into the menu, and the record may already come without them).
            foreach (var gone in _known.Where(id => !now.Contains(id) && (User.Instance.friends == null || User.Instance.friends.All(f => f.friendId != id))).ToList())
            {
                _known.Remove(gone);
                _seen.Remove(gone);
                Note("autoplay: friend " + gone + " removed");
            }
        }

        void Finish()
        {
            if (Finished) return;
            Finished = true;
            onFinished?.Invoke();
        }

        static bool IsShown(GameObject go) => go != null && go.activeInHierarchy;
    }
}
