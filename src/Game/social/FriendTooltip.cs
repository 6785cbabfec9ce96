using Controllers;
using Pelmaviston.Runtime;
using Utils;

namespace Views.Social
{
    /// <summary>The small menu over a friend row: invite to a match, or open the friend's profile.</summary>
    public class FriendTooltip : SceneSingleton<FriendTooltip>
    {
        public Friend _friend;
        /// <summary>The tooltip's box, moved next to the row it opens on; scene data.</summary>
        public Transform _box;
        /// <summary>The invite control, usable only while the friend is online; scene data.</summary>
        public UIButton _inviteButton;

        public Friend Friend => _friend;

        public void Show(Friend row)
        {
            _friend = row;
            if (_box != null)
            {
                var at = transform.InverseTransformPoint(row.transform.position);
                _box.localPosition = new System.Numerics.Vector3(0, at.Y, 0);
            }
            if (_inviteButton != null) _inviteButton.isEnabled = row.State == Models.UserState.ONLINE;
            gameObject.SetActive(true);
        }

        public void Hide() => gameObject.SetActive(false);

        public void StartMatch()
        {
            Hide();
            _friend?.InviteMatch();
        }

        public void ShowInfo()
        {
            Hide();
            if (_friend?.FriendModel != null) PlayerInfoManager.Instance?.ShowPLayerInfo(_friend.FriendModel.friendId);
        }
    }
}
