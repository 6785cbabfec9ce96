using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // Invitations across nodes: an invitation lives on the inviter's node, as on one node. The invited player's
    // node remembers who invited them, and hands their answer, and their "startMatch" for the invitation, to the
    // inviter's node; the match is then formed and owned there like any other.
    public sealed partial class EventHub
    {
        // Invited user connected here → the inviter, connected to another node, whose invitation they were shown.
        readonly ConcurrentDictionary<uint, uint> _invitedFromElsewhere = new ConcurrentDictionary<uint, uint>();

        /// <summary>Invites a friend connected to another node; false when they are connected to none.</summary>
        async Task<bool> InviteElsewhereAsync(InviteMatch invite, string json)
        {
            try
            {
                if (!await _cluster.IsOnlineElsewhereAsync(invite.invitedId).ConfigureAwait(false)) return false;
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "User {User} could not be invited on another node", invite.invitedId);
                return false;
            }
            lock (_gate)
            {
                _invites[(invite.originId, invite.invitedId)] = invite;
            }
            if (await SendElsewhereAsync(invite.invitedId, "invite-match", json).ConfigureAwait(false)) return true;
            lock (_gate)
            {
                if (_invites.TryGetValue((invite.originId, invite.invitedId), out var kept) && kept == invite) _invites.Remove((invite.originId, invite.invitedId));
            }
            return false;
        }

        void InvitedFromElsewhere(uint invitedId, string json)
        {
            var invite = Json.Deserialize<InviteMatch>(json);
            if (invite != null && invite.invitedId == invitedId) _invitedFromElsewhere[invitedId] = invite.originId;
        }

        /// <summary>
        /// An invited user connected here has gone: the inviter's node, which holds the invitation, voids it and tells
        /// the inviter, as one node does when an invited user leaves.
        /// </summary>
        async Task TellInviterGoneAsync(uint inviter, uint invited)
        {
            try
            {
                var node = await _cluster.NodeOfAsync(inviter).ConfigureAwait(false);
                if (node != null && node != NodeId) await _cluster.PublishToNodeAsync(node, Message('I', invited.ToString(), inviter.ToString())).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // The invitation then stays until the inviter answers it, leaves or is paired.
                _log.LogWarning(e, "The inviter of user {User} could not be told they left", invited);
            }
        }

        /// <summary>On the inviter's node: the invited user left their node; an invitation still open is void.</summary>
        void InvitedGone(uint origin, uint invited)
        {
            InviteMatch invite;
            lock (_gate)
            {
                if (!_invites.TryGetValue((origin, invited), out invite)) return;
                ForgetInvite(invite);
            }
            SendTo(origin, "invite-match-reject", Json.Serialize(invite));
        }

        /// <summary>An invited player's answer or start for an invitation held on the inviter's node goes there (true).</summary>
        async Task<bool> InviteRoutedElsewhereAsync(EventConnection c, string name, JsonElement? arg)
        {
            if (c.IsRemote || !(name == "invite-match-accept" || name == "invite-match-reject" || name == "startMatch")) return false;
            var self = c.Identity.UserId;
            uint origin;
            if (name == "startMatch")
            {
                var s = Read<StartMatchStruct>(arg);
                if (s?.matchName != InviteName(self) || !_invitedFromElsewhere.TryGetValue(self, out origin)) return false;
            }
            else
            {
                var invite = Read<InviteMatch>(arg);
                if (invite == null || invite.invitedId != self) return false;
                origin = invite.originId;
                if (name == "invite-match-reject") _invitedFromElsewhere.TryRemove(self, out _);
            }
            lock (_gate)
            {
                if (_invites.ContainsKey((origin, self))) return false;
            }
            try
            {
                var node = await _cluster.NodeOfAsync(origin).ConfigureAwait(false);
                if (node == null || node == NodeId) return false;
                var message = Message('E', NodeId, Json.Serialize(c.Identity), name, arg?.GetRawText() ?? "null");
                if (await _cluster.PublishToNodeAsync(node, message).ConfigureAwait(false) == 0) return false;
                _seatedElsewhere[self] = node;
                return true;
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "The {Event} of user {User} could not reach the inviter's node", name, self);
                return false;
            }
        }
    }
}
