using System.Text.Json;
using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // Pairing by match name: "normal_" names pool the players of one arena and fall back to the computer
    // opponent after a wait; "invite_" names pair exactly an inviter with the friend who accepted.
    public sealed partial class EventHub
    {
        public const string RobotDeviceId = "robot";
        const string NormalPrefix = "normal_";
        const string InvitePrefix = "invite_";

        sealed class Seeker
        {
            public EventConnection Connection;
            public TinyUser User;
            public uint UserId;
            public string MatchName;
            public string Pool;
            public bool IsInvite;
            public bool BoosterTaken;
            /// <summary>Connected to another node: its connection is a stand-in, its wait for the computer runs there.</summary>
            public bool Remote;
            public CancellationTokenSource BotTimer;
        }

        readonly Dictionary<string, Seeker> _seekers = new Dictionary<string, Seeker>();
        readonly Dictionary<string, List<Seeker>> _pools = new Dictionary<string, List<Seeker>>();

        static string InvitePool(uint origin, uint invited) => "invite:" + origin + ":" + invited;

        async Task OnStartMatchAsync(EventConnection c, JsonElement? arg)
        {
            var s = Read<StartMatchStruct>(arg);
            var id = c.Identity;
            if (s == null || s.deviceId != id.DeviceId || s.matchName == null)
            {
                Dropped(c, "startMatch");
                return;
            }
            // The opponent sees the name as it is now, not as it was when the socket connected.
            var now = await _store.FindUserByDeviceAsync(id.DeviceId).ConfigureAwait(false);
            var name = now?.Name ?? id.Name;
            // A character the player does not own is not shown: the one they have chosen is.
            var character = s.characterId;
            if (character != (now?.SelectedCharacter ?? id.SelectedCharacter) && !await _store.OwnsCharacterAsync(id.UserId, character).ConfigureAwait(false))
            {
                _log.LogInformation("Match start of user {User}: character {Character} not owned, the chosen one is shown", id.UserId, character);
                character = now?.SelectedCharacter ?? id.SelectedCharacter;
            }
            var seeker = new Seeker
            {
                Connection = c,
                UserId = id.UserId,
                MatchName = s.matchName,
                User = new TinyUser
                {
                    deviceId = id.DeviceId, name = name, isBot = false,
                    boosterId = s.boosterId == 0 ? 1 : s.boosterId, characterId = character,
                },
            };
            Seeker partner = null;
            lock (_gate)
            {
                if (_seekers.TryGetValue(id.DeviceId, out var earlier)) RemoveSeeker(earlier);
                seeker.Pool = PoolOf(s.matchName, id.UserId, out seeker.IsInvite);
                if (seeker.Pool == null)
                {
                    seeker = null;
                }
                else if (!SharedPool(seeker))
                {
                    partner = TakePartner(seeker);
                    if (partner == null) AddSeeker(seeker);
                }
            }
            if (seeker == null)
            {
                c.Emit("reject", "\"\"");
                return;
            }
            if (partner != null) _ = FormMatchAsync(partner, seeker);
            else if (SharedPool(seeker)) await PairAcrossNodesAsync(seeker).ConfigureAwait(false);
        }

        /// <summary>Whether a seeker is paired through the pool every node shares (several nodes, an arena's pool).</summary>
        bool SharedPool(Seeker s) => _cluster != null && !s.IsInvite;

        /// <summary>Under the gate: the pool a match name puts a user in, or null when it may not be used.</summary>
        string PoolOf(string matchName, uint userId, out bool invite)
        {
            invite = false;
            if (matchName.StartsWith(NormalPrefix, StringComparison.Ordinal))
                return uint.TryParse(matchName.AsSpan(NormalPrefix.Length), out _) ? matchName : null;
            if (!matchName.StartsWith(InvitePrefix, StringComparison.Ordinal) ||
                !uint.TryParse(matchName.AsSpan(InvitePrefix.Length), out var invited)) return null;
            invite = true;
            if (invited == userId)
                return _acceptedInvites.TryGetValue(userId, out var origin) ? InvitePool(origin, userId) : null;
            return _invites.ContainsKey((userId, invited)) ? InvitePool(userId, invited) : null;
        }

        /// <summary>Under the gate: the first other user waiting in the seeker's pool, taken out of it.</summary>
        Seeker TakePartner(Seeker seeker)
        {
            if (!_pools.TryGetValue(seeker.Pool, out var waiting)) return null;
            var partner = waiting.FirstOrDefault(w => w.UserId != seeker.UserId && !w.Connection.IsClosed);
            if (partner != null) RemoveSeeker(partner);
            return partner;
        }

        void AddSeeker(Seeker seeker, bool first = false)
        {
            _seekers[seeker.User.deviceId] = seeker;
            if (!_pools.TryGetValue(seeker.Pool, out var waiting)) _pools[seeker.Pool] = waiting = new List<Seeker>();
            if (first) waiting.Insert(0, seeker);
            else waiting.Add(seeker);
            if (!seeker.IsInvite)
            {
                seeker.BotTimer = new CancellationTokenSource();
                _ = OfferRobotAsync(seeker, seeker.BotTimer.Token);
            }
        }

        void RemoveSeeker(Seeker seeker)
        {
            RemoveLocalSeeker(seeker);
            if (SharedPool(seeker) && !seeker.Remote) LeaveSharedPool(seeker);
        }

        /// <summary>Under the gate: forgets a seeker on this node only.</summary>
        void RemoveLocalSeeker(Seeker seeker)
        {
            if (_seekers.TryGetValue(seeker.User.deviceId, out var current) && current == seeker) _seekers.Remove(seeker.User.deviceId);
            if (_pools.TryGetValue(seeker.Pool, out var waiting))
            {
                waiting.Remove(seeker);
                if (waiting.Count == 0) _pools.Remove(seeker.Pool);
            }
            seeker.BotTimer?.Cancel();
        }

        async Task OfferRobotAsync(Seeker seeker, CancellationToken cancelled)
        {
            try
            {
                await Task.Delay(_options.BotWaitMs, cancelled).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Across nodes the shared pool decides: another node may have paired the seeker meanwhile.
            if (SharedPool(seeker) && !await StillWaitingAsync(seeker).ConfigureAwait(false))
            {
                lock (_gate)
                {
                    if (_seekers.TryGetValue(seeker.User.deviceId, out var stale) && stale == seeker) RemoveLocalSeeker(seeker);
                }
                return;
            }
            lock (_gate)
            {
                if (!_seekers.TryGetValue(seeker.User.deviceId, out var current) || current != seeker) return;
                RemoveLocalSeeker(seeker);
            }
            await FormMatchAsync(seeker, null).ConfigureAwait(false);
        }

        void OnReject(EventConnection c)
        {
            lock (_gate)
            {
                if (_seekers.TryGetValue(c.Identity.DeviceId, out var seeker)) RemoveSeeker(seeker);
            }
            c.Emit("reject", "\"\"");
        }

        /// <summary>
        /// Takes each human's booster into the match and starts it. A human without the booster is answered
        /// "reject"; the other one goes back to the front of the pool with the booster already taken.
        /// </summary>
        async Task FormMatchAsync(Seeker a, Seeker b)
        {
            var okA = await TakeBoosterAsync(a).ConfigureAwait(false);
            var okB = b == null || await TakeBoosterAsync(b).ConfigureAwait(false);
            if (!okA || !okB)
            {
                var requeued = new List<Seeker>();
                lock (_gate)
                {
                    foreach (var (s, ok) in new[] { (a, okA), (b, okB) })
                    {
                        if (s == null || !ok || s.Connection.IsClosed || _seekers.ContainsKey(s.User.deviceId)) continue;
                        if (SharedPool(s)) requeued.Add(s);
                        else AddSeeker(s, first: true);
                    }
                }
                foreach (var s in requeued) _ = RequeueAsync(s);
                if (!okA) a.Connection.Emit("reject", "\"\"");
                if (!okB) b.Connection.Emit("reject", "\"\"");
                return;
            }

            var matchId = Guid.NewGuid().ToString("N");
            MatchPlayer first, second;
            if (b == null)
            {
                first = Seat(a, matchId);
                second = new MatchPlayer(RobotUser(a.User, matchId), 0);
            }
            else
            {
                // Who moves first is a coin toss between two humans.
                var swap = Random.Shared.Next(2) == 0;
                first = Seat(swap ? b : a, matchId);
                second = Seat(swap ? a : b, matchId);
            }
            var match = new Match(matchId, a.MatchName, first, second);
            match.Referee = NewReferee(new[] { first.User, second.User }, match.Name, SeekerOf(first, a, b)?.Connection.Identity.Trophy ?? 0);
            // Other nodes find the match, and its owner, before either player can send anything for it.
            if (_cluster != null) await AnnounceMatchAsync(match).ConfigureAwait(false);
            var replaced = new List<Match>();
            lock (_gate)
            {
                _matches[matchId] = match;
                foreach (var p in match.Players)
                {
                    if (p.IsBot) continue;
                    if (_activeMatchOf.TryGetValue(p.DeviceId, out var old)) replaced.Add(old);
                    _activeMatchOf[p.DeviceId] = match;
                }
                if (a.IsInvite && _invites.Values.FirstOrDefault(i => InvitePool(i.originId, i.invitedId) == a.Pool) is { } invite)
                    ForgetInvite(invite);
            }
            foreach (var old in replaced) LeaveForNewMatch(old, match);
            _ = EndOverlongAsync(match);
            if (match.Referee != null) StartTurnClock();
            var join = match.JoinJson();
            _matchLog?.Add(new MatchLogEntry.Started
            {
                MatchId = matchId, MatchName = match.Name, UsersJson = join, Seed = MatchSeed.Of(join),
                StartedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            });
            lock (match)
            {
                foreach (var (p, s) in new[] { (first, SeekerOf(first, a, b)), (second, SeekerOf(second, a, b)) })
                {
                    if (s == null) continue;
                    p.Attachment = new Attachment(s.Connection, 0);
                    p.LastInputAt = Now;
                    s.Connection.Emit("join", join);
                }
            }
            // Device ids are what accounts sign in with; logs name players by user id only.
            _log.LogInformation("Match {Match} ({Name}) started: user {First} vs {Second}", matchId, match.Name, first.UserId,
                second.IsBot ? "robot" : second.UserId.ToString());
        }

        static Seeker SeekerOf(MatchPlayer p, Seeker a, Seeker b) =>
            p.IsBot ? null : a.User.deviceId == p.DeviceId ? a : b;

        async Task<bool> TakeBoosterAsync(Seeker s)
        {
            if (s.BoosterTaken) return true;
            try
            {
                s.BoosterTaken = await _store.ConsumeBoosterAsync(s.UserId, s.User.boosterId).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                _log.LogWarning(e, "Booster of user {User} could not be taken", s.UserId);
            }
            return s.BoosterTaken;
        }

        static MatchPlayer Seat(Seeker s, string matchId)
        {
            var u = s.User;
            return new MatchPlayer(new TinyUser
            {
                matchId = matchId, deviceId = u.deviceId, name = u.name, isBot = false, boosterId = u.boosterId, characterId = u.characterId,
            }, s.UserId);
        }

        TinyUser RobotUser(TinyUser human, string matchId)
        {
            var names = _options.BotNames;
            var characters = _options.BotCharacterIds;
            return new TinyUser
            {
                matchId = matchId,
                deviceId = RobotDeviceId,
                name = names.Length > 0 ? names[Random.Shared.Next(names.Length)] : "robot",
                isBot = true,
                boosterId = human.boosterId,
                characterId = RobotCharacter(characters, human.characterId),
            };
        }

        /// <summary>A character for the computer opponent other than the player's own, so the two cards never look
        /// alike; the player's own only when the list holds nothing else.</summary>
        static uint RobotCharacter(uint[] characters, uint human)
        {
            var others = characters.Where(c => c != human).ToArray();
            return others.Length > 0 ? others[Random.Shared.Next(others.Length)] : human;
        }
    }
}
