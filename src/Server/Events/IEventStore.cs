using Models;

namespace Pelmaviston.Server.Events
{
    /// <summary>What the event server needs from storage: accounts, friendships, boosters and match records.</summary>
    public interface IEventStore
    {
        /// <summary>The account bound to a device, or null.</summary>
        Task<EventIdentity> FindUserByDeviceAsync(string deviceId);

        /// <summary>The account with this player id, or null.</summary>
        Task<EventIdentity> FindUserByIdAsync(uint userId);

        Task<bool> AreFriendsAsync(uint userId, uint otherId);

        /// <summary>A request from <paramref name="fromUserId"/> to the owner of the tag, or null when refused.</summary>
        Task<FriendRequest> AddFriendRequestAsync(uint fromUserId, string friendTag);

        /// <summary>The new friendship (<c>userId</c> = requester), or null when no request was pending.</summary>
        Task<Friend> AcceptFriendRequestAsync(uint requesterId, uint accepterId);

        Task<bool> RejectFriendRequestAsync(uint requesterId, uint rejecterId);

        /// <summary>The ended friendship oriented from <paramref name="userId"/>, or null if there was none.</summary>
        Task<Friend> RemoveFriendAsync(uint userId, uint friendId);

        /// <summary>Whether the user owns the character with this catalogue id.</summary>
        Task<bool> OwnsCharacterAsync(uint userId, uint characterId);

        /// <summary>Takes one booster into a match; false when the user holds none.</summary>
        Task<bool> ConsumeBoosterAsync(uint userId, uint boosterId);

        /// <summary>Records and credits a match once per match id; false if it had been recorded before.</summary>
        Task<bool> RecordMatchAsync(MatchOutcome outcome);
    }

    /// <summary>How a match ended, as the event server decided it. A null winner credits nobody.</summary>
    public sealed class MatchOutcome
    {
        public string MatchId = "";
        public string MatchName = "";
        public string PlayerOneDeviceId = "";
        public string PlayerTwoDeviceId = "";
        public string WinnerDeviceId;
        public string Note = "";
    }
}
