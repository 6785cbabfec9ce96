using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views.Social
{
    /// <summary>A pending friend request on the friends page: the requester's name, accept and reject.</summary>
    public class FriendRequest : Component
    {
        public UILabel _friendName;
        public Models.FriendRequest _friendRequest;

        /// <summary>The connection; the scene's event connection unless set.</summary>
        public MatchSocketManager socket;

        /// <summary>Raised once the row has gone (answered or settled by the other side); scene data.</summary>
        public Action onClosed;

        MatchSocketManager Socket => socket ??= MatchSocketManager.Instance;

        public Models.FriendRequest FriendRequestModel => _friendRequest;

        /// <summary>Set once answered: the row is on its way out and counts no longer.</summary>
        public bool IsAnswered { get; private set; }

        public void Set(Models.FriendRequest request)
        {
            _friendRequest = request;
            _friendName.text = request.userName ?? "";
        }

        public void Accept() => Answer("friend-accept");

        public void Reject() => Answer("friend-reject");

        void Answer(string eventName)
        {
            if (IsAnswered || _friendRequest == null) return;
            Socket?.Send(eventName, new AcceptFriendStruct { userId = _friendRequest.userId, friendId = _friendRequest.friendId });
            User.Instance.friendRequests?.RemoveAll(r => r.userId == _friendRequest.userId);
            Close();
        }

        public void Close()
        {
            if (IsAnswered) return;
            IsAnswered = true;
            gameObject.SetActive(false);
            GameObject.Destroy(gameObject);
            onClosed?.Invoke();
        }
    }
}
