/*
 * Loads a player's statistics and shows them in a popup from which a friendship can be requested
 * or ended. ShowPLayerInfo asks the server, and its success callback passes the reply to Set,
 * which fills the labels and looks the player up in the user's friend list. AddFriend and
 * RemoveFriend then act on the _playerInfo and _friend that Set left behind.
 */
using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>
    /// The profile popup: a player's name, tag, trophies, wins and losses from "/user/stat", with the add or
    /// remove control chosen by friendship (neither for the player's own profile).
    /// </summary>
    public class PlayerInfoManager : SceneSingleton<PlayerInfoManager>
    {
        public UILabel _nameLabel;
        public UILabel _tagLabel;
        public UILabel _trophyLabel;
        public UILabel _winLabel;
        public UILabel _loseLabel;
        public GameObject _addFriendGo;
        public GameObject _removeFriendGo;
        public GameObject _page;
        public PlayerInfo _playerInfo;
        public Models.Friend _friend;

        /// <summary>The connection; the scene's event connection unless set.</summary>
        public MatchSocketManager socket;

        MatchSocketManager Socket => socket ??= MatchSocketManager.Instance;

        public PlayerInfo PlayerInfo => _playerInfo;

        public void ShowPLayerInfo(uint playerId)
        {
            var dialogs = DialogBox.Instance;
            var server = ServerManager.Instance;
            // Checked before the loading dialog opens, since without a request no callback would
            // come to close it.
            if (server == null) return;
            dialogs?.ShowLoading();
            server.GetUserStat(playerId, info =>
            {
                // The reply can arrive after this component is destroyed, when its labels must no
                // longer be touched.
                if (IsDestroyed) return;
                // Filled before the page is activated, so the previous player's data is not what
                // appears.
                Set(info);
                _page.SetActive(true);
                dialogs?.CloseLoading();
            }, () =>
            {
                dialogs?.CloseLoading();
                dialogs?.ShowError(Localization.Get("connection_lost"));
            });
        }

        public void Set(PlayerInfo info)
        {
            _playerInfo = info;
            _nameLabel.text = info.name ?? "";
            if (_tagLabel != null) _tagLabel.text = info.tag ?? "";
            _trophyLabel.text = Number(info.trophy);
            _winLabel.text = Number(info.win);
            _loseLabel.text = Number(info.lose);
            // Cleared first because the own-profile branch returns early; a friend left from the
            // last profile would otherwise still be removable.
            _friend = null;
            if (info.ID == User.Instance.ID)
            {
                _addFriendGo.SetActive(false);
                _removeFriendGo.SetActive(false);
                return;
            }
            // A friend list that is null counts as no match, so the add control is shown.
            _friend = User.Instance.friends?.FirstOrDefault(f => f.friendId == info.ID);
            _addFriendGo.SetActive(_friend == null);
            _removeFriendGo.SetActive(_friend != null);
        }

        public void AddFriend()
        {
            // The request identifies the other player by tag, so without one nothing is sent and
            // the control stays.
            if (_playerInfo == null || string.IsNullOrEmpty(_playerInfo.tag)) return;
            Socket?.Send("friend-add", new AddFriendStruct { userId = User.Instance.ID, friendTag = _playerInfo.tag });
            // Prevents a second press on this profile; the next Set decides the control's
            // visibility afresh.
            _addFriendGo.SetActive(false);
            DialogBox.Instance?.ShowInfo(Localization.Get("request_sent"));
        }

        /// <summary>Asks the server to end the friendship; the row goes when its "friend-remove" comes back.</summary>
        public void RemoveFriend()
        {
            if (_friend == null) return;
            // The local friend list is not changed here, so reopening the profile while the entry
            // remains shows the remove control again.
            Socket?.Send("friend-remove", _friend);
            Close();
        }

        public void Close() => _page.SetActive(false);

        static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
