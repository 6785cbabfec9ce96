/*
 * Adapts the game's IGameStore to the IEventStore that the event server works against, holding no
 * state but the store reference. Account lookups and match outcomes are translated between the two
 * sides' types, friendship is worked out here from the stored list, and the remaining calls hand
 * back the store's answer unchanged. It is registered as a singleton, so concurrent callers share
 * one instance.
 */
using Models;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Events
{
    /// <summary>The event server's view of the game's storage.</summary>
    public sealed class GameStoreEvents : IEventStore
    {
        readonly IGameStore _store;

        public GameStoreEvents(IGameStore store)
        {
            _store = store;
        }

        /// <summary>
        /// Null passes through, so an unknown device or id reaches the caller as null. Trophy and
        /// SelectedCharacter are copied at lookup and do not follow later changes.
        /// </summary>
        static EventIdentity Identity(StoredUser u) =>
            u == null ? null : new EventIdentity { UserId = u.ID, DeviceId = u.deviceId, Name = u.name, Trophy = u.trophy, SelectedCharacter = u.selectedCharacter };

        public async Task<EventIdentity> FindUserByDeviceAsync(string deviceId) => Identity(await _store.FindUserByDeviceAsync(deviceId));

        public async Task<EventIdentity> FindUserByIdAsync(uint userId) => Identity(await _store.FindUserByIdAsync(userId));

        /// <summary>
        /// Accepts a friendship stored in either direction: for users 7 and 9, a row with friendId
        /// 9 matches, and so does one with userId 9 and friendId 7.
        /// </summary>
        public async Task<bool> AreFriendsAsync(uint userId, uint otherId) =>
            (await _store.GetFriendsAsync(userId)).Any(f => f.friendId == otherId || (f.userId == otherId && f.friendId == userId));

        public Task<FriendRequest> AddFriendRequestAsync(uint fromUserId, string friendTag) => _store.AddFriendRequestAsync(fromUserId, friendTag);

        public Task<Friend> AcceptFriendRequestAsync(uint requesterId, uint accepterId) => _store.AcceptFriendRequestAsync(requesterId, accepterId);

        public Task<bool> RejectFriendRequestAsync(uint requesterId, uint rejecterId) => _store.RejectFriendRequestAsync(requesterId, rejecterId);

        public Task<Friend> RemoveFriendAsync(uint userId, uint friendId) => _store.RemoveFriendAsync(userId, friendId);

        public Task<bool> OwnsCharacterAsync(uint userId, uint characterId) => _store.OwnsCharacterAsync(userId, characterId);

        public Task<bool> ConsumeBoosterAsync(uint userId, uint boosterId) => _store.ConsumeBoosterAsync(userId, boosterId);

        /// <summary>
        /// True means only that the store did not answer AlreadyRecorded, not that a winner was
        /// credited.
        /// </summary>
        public async Task<bool> RecordMatchAsync(MatchOutcome outcome) =>
            await _store.RecordMatchAsync(new MatchResult
            {
                MatchId = outcome.MatchId,
                MatchName = outcome.MatchName,
                PlayerOneDeviceId = outcome.PlayerOneDeviceId,
                PlayerTwoDeviceId = outcome.PlayerTwoDeviceId,
                WinnerDeviceId = outcome.WinnerDeviceId,
                Note = outcome.Note,
            }) != MatchCredit.AlreadyRecorded;
    }
}
