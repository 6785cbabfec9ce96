/*
 * Answers the event server's storage questions from lists in memory. Tests seed users, friendships
 * and requests through the plain methods, and the interface methods then read and change the same
 * lists, doing their work synchronously and handing back finished tasks. One lock guards the
 * lists, since a test and the server it drives may reach them from different threads. Recorded
 * matches are read back as copies, next to a count of the attempts to write them.
 */
using Models;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>A storage stand-in that keeps everything in lists and counts what the event server asked of it.</summary>
    sealed class MemoryEventStore : IEventStore
    {
        readonly object _gate = new object();
        readonly List<(EventIdentity user, string tag)> _users = new List<(EventIdentity, string)>();
        readonly List<(uint from, uint to)> _requests = new List<(uint, uint)>();
        readonly List<(uint a, uint b)> _friends = new List<(uint, uint)>();
        readonly List<MatchOutcome> _recorded = new List<MatchOutcome>();
        /// <summary>
        /// Match ids already stored; this set is what makes a second record of the same match fail.
        /// </summary>
        readonly HashSet<string> _recordedIds = new HashSet<string>();
        public int RecordCalls;
        public bool BoostersAvailable = true;

        public EventIdentity AddUser(uint id, string deviceId, string name, string tag)
        {
            var u = new EventIdentity { UserId = id, DeviceId = deviceId, Name = name };
            lock (_gate) _users.Add((u, tag));
            return u;
        }

        public void MakeFriends(uint a, uint b)
        {
            lock (_gate) _friends.Add((a, b));
        }

        public void AddRequest(uint from, uint to)
        {
            lock (_gate) _requests.Add((from, to));
        }

        /// <summary>
        /// A copy taken under the lock, so a caller can enumerate it while further matches are
        /// being recorded.
        /// </summary>
        public List<MatchOutcome> Recorded
        {
            get
            {
                lock (_gate) return _recorded.ToList();
            }
        }

        /// <summary>The records once the first has arrived (or 5 s have passed) and <paramref name="settleMs"/> more.</summary>
        public async Task<List<MatchOutcome>> RecordedSettledAsync(int settleMs)
        {
            // Polls every 20 ms. The settle time after the first record leaves room for a late
            // second one to show up, and if nothing came the list is returned empty rather than an
            // exception thrown.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (Recorded.Count == 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
            await Task.Delay(settleMs);
            return Recorded;
        }

        public bool HasRequest(uint from, uint to)
        {
            lock (_gate) return _requests.Contains((from, to));
        }

        public Task<EventIdentity> FindUserByDeviceAsync(string deviceId)
        {
            // With no match FirstOrDefault gives a default tuple, whose user is null, so an
            // unknown device yields a null identity.
            lock (_gate) return Task.FromResult(_users.FirstOrDefault(u => u.user.DeviceId == deviceId).user);
        }

        public Task<EventIdentity> FindUserByIdAsync(uint userId)
        {
            lock (_gate) return Task.FromResult(_users.FirstOrDefault(u => u.user.UserId == userId).user);
        }

        /// <summary>
        /// A friendship is stored once, in the order it was made, so both orders are checked.
        /// Callers must hold the lock.
        /// </summary>
        bool Friends(uint a, uint b) => _friends.Contains((a, b)) || _friends.Contains((b, a));

        public Task<bool> AreFriendsAsync(uint userId, uint otherId)
        {
            lock (_gate) return Task.FromResult(Friends(userId, otherId));
        }

        public Task<FriendRequest> AddFriendRequestAsync(uint fromUserId, string friendTag)
        {
            lock (_gate)
            {
                var from = _users.First(u => u.user.UserId == fromUserId).user;
                var to = _users.FirstOrDefault(u => string.Equals(u.tag, friendTag, StringComparison.OrdinalIgnoreCase)).user;
                // An unknown tag, the sender's own tag and an existing friend all give null, and
                // nothing is stored. With users 1 (TAGA) and 2 (TAGB), "tagb" sent by 1 stores (1,
                // 2), because tags are compared without regard to case.
                if (to == null || to.UserId == fromUserId || Friends(fromUserId, to.UserId)) return Task.FromResult<FriendRequest>(null);
                // A repeated request is not stored twice but still gets a full answer.
                if (!_requests.Contains((fromUserId, to.UserId))) _requests.Add((fromUserId, to.UserId));
                return Task.FromResult(new FriendRequest { userId = from.UserId, userName = from.Name, friendId = to.UserId, friendName = to.Name });
            }
        }

        public Task<Friend> AcceptFriendRequestAsync(uint requesterId, uint accepterId)
        {
            lock (_gate)
            {
                // Accepting needs a pending request in exactly this direction; without one no
                // friendship is made.
                if (!_requests.Remove((requesterId, accepterId))) return Task.FromResult<Friend>(null);
                // As the database store: a request the other way is settled by the friendship too.
                _requests.Remove((accepterId, requesterId));
                _friends.Add((requesterId, accepterId));
                return Task.FromResult(FriendOf(requesterId, accepterId));
            }
        }

        Friend FriendOf(uint a, uint b) => new Friend
        {
            userId = a, userName = _users.First(u => u.user.UserId == a).user.Name,
            friendId = b, friendName = _users.First(u => u.user.UserId == b).user.Name,
        };

        public Task<bool> RejectFriendRequestAsync(uint requesterId, uint rejecterId)
        {
            lock (_gate) return Task.FromResult(_requests.Remove((requesterId, rejecterId)));
        }

        public Task<Friend> RemoveFriendAsync(uint userId, uint friendId)
        {
            lock (_gate)
            {
                // The second removal runs only if the first found nothing, so the stored order
                // does not matter. The answer uses the caller's order.
                if (!_friends.Remove((userId, friendId)) && !_friends.Remove((friendId, userId))) return Task.FromResult<Friend>(null);
                return Task.FromResult(FriendOf(userId, friendId));
            }
        }

        public Task<bool> ConsumeBoosterAsync(uint userId, uint boosterId) => Task.FromResult(BoostersAvailable);

        /// <summary>Characters each user owns; a user not listed owns every character.</summary>
        public readonly Dictionary<uint, uint[]> Characters = new Dictionary<uint, uint[]>();

        public Task<bool> OwnsCharacterAsync(uint userId, uint characterId)
        {
            lock (_gate) return Task.FromResult(!Characters.TryGetValue(userId, out var owned) || owned.Contains(characterId));
        }

        public Task<bool> RecordMatchAsync(MatchOutcome outcome)
        {
            lock (_gate)
            {
                RecordCalls++;
                // The call is counted before the duplicate check: two calls with one MatchId leave
                // RecordCalls at 2 and a single entry in the records, and the second call answers
                // false.
                if (!_recordedIds.Add(outcome.MatchId)) return Task.FromResult(false);
                _recorded.Add(outcome);
                return Task.FromResult(true);
            }
        }
    }
}
