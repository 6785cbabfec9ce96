using Models;

namespace Pelmaviston.Server.Storage
{
    /// <summary>
    /// Everything the game keeps about players, behind one interface for the REST API and the event server.
    /// Each call that changes more than one row runs in one transaction; implementations are thread-safe.
    /// </summary>
    public interface IGameStore
    {
        /// <summary>The account bound to a device, or null.</summary>
        Task<StoredUser> FindUserByDeviceAsync(string deviceId);

        /// <summary>The account with this player id, or null.</summary>
        Task<StoredUser> FindUserByIdAsync(uint userId);

        /// <summary>The account with this public tag (case-insensitive), or null.</summary>
        Task<StoredUser> FindUserByTagAsync(string tag);

        /// <summary>Friends of a user, each oriented so that <c>userId</c> is the asking user.</summary>
        Task<List<Friend>> GetFriendsAsync(uint userId);

        /// <summary>Requests waiting for this user's answer (<c>friendId</c> is this user).</summary>
        Task<List<FriendRequest>> GetFriendRequestsAsync(uint userId);

        /// <summary>
        /// Records a request from <paramref name="fromUserId"/> to the player with <paramref name="friendTag"/>.
        /// Null when the tag is unknown, is the sender's own, or the two are already friends. A repeated
        /// request answers the pending one again.
        /// </summary>
        Task<FriendRequest> AddFriendRequestAsync(uint fromUserId, string friendTag);

        /// <summary>
        /// <paramref name="accepterId"/> accepts the pending request of <paramref name="requesterId"/>: the request
        /// goes and the friendship is stored. Answers the friendship oriented from the requester
        /// (<c>userId</c> = requester, <c>friendId</c> = accepter), or null when no such request was pending.
        /// </summary>
        Task<Friend> AcceptFriendRequestAsync(uint requesterId, uint accepterId);

        /// <summary>Drops the pending request of <paramref name="requesterId"/> to <paramref name="rejecterId"/>; false if there was none.</summary>
        Task<bool> RejectFriendRequestAsync(uint requesterId, uint rejecterId);

        /// <summary>Ends a friendship; answers it oriented from <paramref name="userId"/>, or null if they were not friends.</summary>
        Task<Friend> RemoveFriendAsync(uint userId, uint friendId);

        /// <summary>Whether the user owns the character with this catalogue id.</summary>
        Task<bool> OwnsCharacterAsync(uint userId, uint characterId);

        /// <summary>
        /// Takes one unit of a booster into a match. False (nothing changed) when the user holds none.
        /// A free booster that runs out starts its refill timer.
        /// </summary>
        Task<bool> ConsumeBoosterAsync(uint userId, uint boosterId);

        /// <summary>
        /// Records the outcome of a match and credits it, once per <see cref="MatchResult.MatchId"/>: a second
        /// call for the same match changes nothing and answers <see cref="MatchCredit.AlreadyRecorded"/>.
        /// </summary>
        Task<MatchCredit> RecordMatchAsync(MatchResult result);
    }
}
