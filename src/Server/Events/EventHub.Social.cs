/*
 * Each handler here reads the event's payload, drops it unless the sender is the user it claims to
 * be, then emits the outcome to the other user and often back to the sender. Presence is a
 * question and an answer: OnPlayerStateAsync records who asked whom, and OnSetPlayerStateAsync
 * uses that record up to pass the answer on. Friend changes go to the store first and are
 * announced only when it reports a result. Invitations stay in memory from OnInviteMatchAsync
 * until a reject, or a user going offline, leads to ForgetInvite. The dictionaries are touched
 * here under _gate, while awaits and emits stay outside it.
 */
using System.Text.Json;
using Models;

namespace Pelmaviston.Server.Events
{
    // Presence, friends and invitations: routed between the users the records name, and only on behalf of the
    // socket's own user.
    public sealed partial class EventHub
    {
        /// <summary>
        /// Measured on the tag as sent, before it is trimmed, so surrounding blanks count.
        /// </summary>
        const int MaxTagLength = 64;
        /// <summary>
        /// Reaching this count starts a prune; the new question is stored whatever the prune
        /// removes.
        /// </summary>
        const int MaxPendingQuestions = 10000;
        /// <summary>
        /// In milliseconds, compared with Now; age is looked at only during a prune.
        /// </summary>
        const long QuestionLifetimeMs = 60000;

        /// <summary>
        /// The value is the Now of the latest question. Asking the same friend again overwrites it,
        /// so one answer settles both.
        /// </summary>
        readonly Dictionary<(uint origin, uint friend), long> _questions = new Dictionary<(uint, uint), long>();
        /// <summary>
        /// A second invitation to the same user replaces the first, while invitations to different
        /// users stand side by side.
        /// </summary>
        readonly Dictionary<(uint origin, uint invited), InviteMatch> _invites = new Dictionary<(uint, uint), InviteMatch>();
        // Invited user → the inviter whose invitation they accepted; their "startMatch" pairs with that inviter.
        readonly Dictionary<uint, uint> _acceptedInvites = new Dictionary<uint, uint>();

        /// <summary>
        /// Either answers OFFLINE at once or forwards the question; in the second case the reply
        /// arrives later through OnSetPlayerStateAsync.
        /// </summary>
        async Task OnPlayerStateAsync(EventConnection c, JsonElement? arg)
        {
            var q = Read<GetPlayerStateStruct>(arg);
            var self = c.Identity.UserId;
            if (q == null || q.originId != self)
            {
                Dropped(c, "player-state");
                return;
            }
            // Presence is only told to friends; anyone else looks offline.
            var friends = q.friendId != self && await _store.AreFriendsAsync(self, q.friendId).ConfigureAwait(false);
            EventConnection target = null;
            lock (_gate)
            {
                if (friends && _online.TryGetValue(q.friendId, out target))
                {
                    if (_questions.Count >= MaxPendingQuestions) PruneQuestions();
                    // Recorded before the question is emitted below, so that even an immediate
                    // answer finds it.
                    _questions[(self, q.friendId)] = Now;
                }
            }
            // Built from the checked ids rather than by passing on the client's own payload.
            var question = Json.Serialize(new GetPlayerStateStruct { originId = self, friendId = q.friendId });
            // Other nodes are tried only for a friend not connected here. True means one took the
            // question, and its answer comes back by way of Redis.
            if (target == null && friends && _cluster != null && await AskElsewhereAsync(self, q.friendId, question).ConfigureAwait(false)) return;
            if (target == null)
            {
                // A stranger, the asker's own id and a friend who is offline all get this same
                // reply, so it does not reveal which case it was.
                c.Emit("player-state", Json.Serialize(new PlayerState { originId = self, userId = q.friendId, userState = UserState.OFFLINE }));
                return;
            }
            target.Emit("set-player-state", question);
        }

        /// <summary>Asks a friend connected to another node; false when they are connected to none.</summary>
        async Task<bool> AskElsewhereAsync(uint self, uint friendId, string question)
        {
            try
            {
                if (!await _cluster.IsOnlineElsewhereAsync(friendId).ConfigureAwait(false)) return false;
                // Left in Redis before the question goes out, because the answering node looks for
                // it there with TakeQuestionAsync.
                await _cluster.AskAsync(self, friendId).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "Presence of user {User} could not be asked on another node", friendId);
                return false;
            }
            // Still false if no node takes the event, for instance when the friend has left since
            // the check; the caller then answers OFFLINE.
            return await SendElsewhereAsync(friendId, "set-player-state", question).ConfigureAwait(false);
        }

        /// <summary>
        /// Call under the gate. With Now at 100000 the cutoff is 40000: a question from 39999 goes,
        /// one from 40000 stays.
        /// </summary>
        void PruneQuestions()
        {
            var cutoff = Now - QuestionLifetimeMs;
            foreach (var key in _questions.Where(kv => kv.Value < cutoff).Select(kv => kv.Key).ToList()) _questions.Remove(key);
        }

        async Task OnSetPlayerStateAsync(EventConnection c, JsonElement? arg)
        {
            var s = Read<PlayerState>(arg);
            var self = c.Identity.UserId;
            // Enum.IsDefined turns away numbers that deserialize into the enum without naming one
            // of its states.
            if (s == null || s.userId != self || !Enum.IsDefined(s.userState))
            {
                Dropped(c, "set-player-state");
                return;
            }
            EventConnection asker = null;
            bool asked;
            lock (_gate)
            {
                // Only an answer to a question actually asked is passed on.
                asked = _questions.Remove((s.originId, self));
                // The asker may have gone since; the answer is then used up and reaches nobody.
                if (asked) _online.TryGetValue(s.originId, out asker);
            }
            if (asked)
            {
                asker?.Emit("player-state", Json.Serialize(s));
                return;
            }
            if (_cluster == null) return;
            try
            {
                // A question asked on another node waits in Redis.
                if (!await _cluster.TakeQuestionAsync(s.originId, self).ConfigureAwait(false)) return;
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "A presence answer of user {User} could not be checked", self);
                return;
            }
            await SendElsewhereAsync(s.originId, "player-state", Json.Serialize(s)).ConfigureAwait(false);
        }

        async Task OnFriendAddAsync(EventConnection c, JsonElement? arg)
        {
            var a = Read<AddFriendStruct>(arg);
            if (a == null || a.userId != c.Identity.UserId || string.IsNullOrWhiteSpace(a.friendTag) || a.friendTag.Length > MaxTagLength)
            {
                Dropped(c, "friend-add");
                return;
            }
            // A null result ends the event without telling either user.
            var request = await _store.AddFriendRequestAsync(a.userId, a.friendTag.Trim()).ConfigureAwait(false);
            if (request == null) return;
            // Two players asking each other (crossing requests) both want the friendship: the second request
            // accepts the first, and both hear the accept as if the first had been answered.
            var crossed = await _store.AcceptFriendRequestAsync(request.friendId, request.userId).ConfigureAwait(false);
            // If 7 has already asked 5 and 5 now adds 7, the call above is made with (7, 5):
            // requester first, accepter second, as in OnFriendAcceptAsync.
            if (crossed != null)
            {
                var json = Json.Serialize(crossed);
                SendTo(request.friendId, "friend-accept", json);
                c.Emit("friend-accept", json);
                return;
            }
            // Only the asked user gets the request; the asker's client would show it as one of its own.
            SendTo(request.friendId, "friend-add", Json.Serialize(request));
        }

        /// <summary>
        /// In the payload userId is the one who asked and friendId the one who accepts, so the
        /// sender must be friendId.
        /// </summary>
        async Task OnFriendAcceptAsync(EventConnection c, JsonElement? arg)
        {
            var a = Read<AcceptFriendStruct>(arg);
            if (a == null || a.friendId != c.Identity.UserId || a.userId == a.friendId)
            {
                Dropped(c, "friend-accept");
                return;
            }
            var friend = await _store.AcceptFriendRequestAsync(a.userId, a.friendId).ConfigureAwait(false);
            if (friend == null) return;
            var json = Json.Serialize(friend);
            SendTo(a.userId, "friend-accept", json);
            c.Emit("friend-accept", json);
        }

        async Task OnFriendRejectAsync(EventConnection c, JsonElement? arg)
        {
            var a = Read<AcceptFriendStruct>(arg);
            if (a == null || a.friendId != c.Identity.UserId || a.userId == a.friendId)
            {
                Dropped(c, "friend-reject");
                return;
            }
            // Without a request that the store could reject, neither side hears anything.
            if (!await _store.RejectFriendRequestAsync(a.userId, a.friendId).ConfigureAwait(false)) return;
            var requester = await _store.FindUserByIdAsync(a.userId).ConfigureAwait(false);
            // The requester's name comes from the store and is empty when the account is not
            // found.
            var json = Json.Serialize(new FriendRequest
            {
                userId = a.userId, userName = requester?.Name ?? "", friendId = a.friendId, friendName = c.Identity.Name,
            });
            SendTo(a.userId, "friend-reject", json);
            c.Emit("friend-reject", json);
        }

        async Task OnFriendRemoveAsync(EventConnection c, JsonElement? arg)
        {
            var f = Read<Friend>(arg);
            var self = c.Identity.UserId;
            // The sender may stand on either side of the friendship. Equal ids are refused, so the
            // other user worked out below is never the sender.
            if (f == null || (f.userId != self && f.friendId != self) || f.userId == f.friendId)
            {
                Dropped(c, "friend-remove");
                return;
            }
            var other = f.userId == self ? f.friendId : f.userId;
            var removed = await _store.RemoveFriendAsync(self, other).ConfigureAwait(false);
            if (removed == null) return;
            var json = Json.Serialize(removed);
            SendTo(other, "friend-remove", json);
            c.Emit("friend-remove", json);
        }

        async Task OnInviteMatchAsync(EventConnection c, JsonElement? arg)
        {
            var invite = Read<InviteMatch>(arg);
            var self = c.Identity.UserId;
            // The client must name the match exactly as InviteName does: an invitation to user 7
            // has to carry "invite_7".
            if (invite == null || invite.originId != self || invite.invitedId == self || invite.matchName != InviteName(invite.invitedId))
            {
                Dropped(c, "invite-match");
                return;
            }
            var friends = await _store.AreFriendsAsync(self, invite.invitedId).ConfigureAwait(false);
            // The banner shows the server's name for the inviter, not what the client claims.
            invite.userName = (await _store.FindUserByDeviceAsync(c.Identity.DeviceId).ConfigureAwait(false))?.Name ?? c.Identity.Name;
            EventConnection target = null;
            lock (_gate)
            {
                // Stored only when the friend is connected here, and with the server's name
                // already filled in, since accept and reject send this stored copy.
                if (friends && _online.TryGetValue(invite.invitedId, out target)) _invites[(self, invite.invitedId)] = invite;
            }
            var json = Json.Serialize(invite);
            // False here, like a target who is no friend, falls through to the reject below.
            if (target == null && friends && _cluster != null && await InviteElsewhereAsync(invite, json).ConfigureAwait(false)) return;
            if (target == null)
            {
                // Nobody to ask: close the inviter's pages at once instead of leaving them waiting.
                c.Emit("invite-match-reject", json);
                return;
            }
            target.Emit("invite-match", json);
        }

        /// <summary>
        /// Marks the invitation as accepted and keeps it in _invites; the match itself waits for
        /// "startMatch".
        /// </summary>
        void OnInviteAccept(EventConnection c, JsonElement? arg)
        {
            var invite = Read<InviteMatch>(arg);
            var self = c.Identity.UserId;
            if (invite == null || invite.invitedId != self)
            {
                Dropped(c, "invite-match-accept");
                return;
            }
            InviteMatch stored;
            lock (_gate)
            {
                // The invited half of the key is the sender's own id, so a user can accept only
                // what was addressed to them.
                if (!_invites.TryGetValue((invite.originId, self), out stored)) return;
                // One entry per invited user: accepting a second inviter replaces the first.
                _acceptedInvites[self] = invite.originId;
            }
            c.Emit("invite-match-accept", Json.Serialize(stored));
        }

        /// <summary>
        /// Serves both the invited user who declines and the inviter who withdraws.
        /// </summary>
        void OnInviteReject(EventConnection c, JsonElement? arg)
        {
            var invite = Read<InviteMatch>(arg);
            var self = c.Identity.UserId;
            if (invite == null || (invite.invitedId != self && invite.originId != self))
            {
                Dropped(c, "invite-match-reject");
                return;
            }
            InviteMatch stored;
            lock (_gate)
            {
                // A repeated reject finds nothing and ends here, so the other side hears of it
                // once.
                if (!_invites.TryGetValue((invite.originId, invite.invitedId), out stored)) return;
                ForgetInvite(stored);
            }
            // If 5 invited 7, a reject from 7 goes to 5 and one from 5 goes to 7.
            SendTo(self == stored.originId ? stored.invitedId : stored.originId, "invite-match-reject", Json.Serialize(stored));
        }

        static string InviteName(uint invitedId) => "invite_" + invitedId;

        /// <summary>Under the gate: an invitation and everything waiting on it go.</summary>
        void ForgetInvite(InviteMatch invite)
        {
            _invites.Remove((invite.originId, invite.invitedId));
            // If the invited user has since accepted someone else, that newer acceptance must
            // survive.
            if (_acceptedInvites.TryGetValue(invite.invitedId, out var origin) && origin == invite.originId)
                _acceptedInvites.Remove(invite.invitedId);
            if (_pools.TryGetValue(InvitePool(invite.originId, invite.invitedId), out var waiting))
            {
                // Walks a copy, so the loop holds even when RemoveSeeker changes the pool.
                foreach (var s in waiting.ToList()) RemoveSeeker(s);
            }
        }

        /// <summary>Under the gate: the invitations of a user who went offline, already forgotten.</summary>
        List<InviteMatch> DropInvitesOf(uint userId)
        {
            // Stays null when the user had no invitations, which OnLeft checks for.
            List<InviteMatch> dropped = null;
            foreach (var invite in _invites.Values)
            {
                if (invite.originId == userId || invite.invitedId == userId) (dropped ??= new List<InviteMatch>()).Add(invite);
            }
            if (dropped != null)
            {
                // A second pass, because ForgetInvite removes from _invites, which the loop above
                // is still enumerating.
                foreach (var invite in dropped) ForgetInvite(invite);
            }
            // Handed back so that OnLeft can tell the other side of each one after releasing the
            // gate.
            return dropped;
        }
    }
}
