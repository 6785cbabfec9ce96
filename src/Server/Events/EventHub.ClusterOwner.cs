using Microsoft.Extensions.Logging;

namespace Pelmaviston.Server.Events
{
    // The owner's side of a match between nodes: its log in Redis kept whole (written again when Redis lost it),
    // its end shared, its players cut when Redis goes, and its hand-over when the node shuts down.
    public sealed partial class EventHub
    {
        TimeSpan Longest => TimeSpan.FromMilliseconds(_options.MaxMatchMs);

        async Task AnnounceMatchAsync(Match match)
        {
            try
            {
                await _cluster.StartMatchAsync(match.Id, match.Name, match.JoinJson(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
                    match.Players.Where(p => !p.IsBot).Select(p => p.DeviceId), Longest).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // Played on as it is; the log is written whole once Redis answers again.
                _log.LogError(e, "Match {Match} could not be recorded in Redis", match.Id);
            }
        }

        static string Entry(string eventName, long atMs, string tickJson) => eventName + "\n" + atMs + "\n" + tickJson;

        /// <summary>Under the match lock: adds a numbered tick to the match's log in Redis, before any player is handed it.</summary>
        void Replicate(Match match, int number, string eventName, string tickJson)
        {
            _ = ReplicateAsync(match, number, _cluster.AppendTickAsync(match.Id, number, Entry(eventName, Now - match.StartedAt, tickJson)));
        }

        async Task ReplicateAsync(Match match, int number, Task<StackExchange.Redis.RedisResult> append)
        {
            long answer;
            try
            {
                answer = (long)await append.ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "Tick {Tick} of match {Match} could not be added to its log in Redis", number, match.Id);
                return;
            }
            if (answer == number) return;
            // Redis lost the match or some of its ticks (it restarted, or was away): this node, the owner, writes it whole.
            _log.LogWarning("Match {Match}: the log in Redis stopped short of tick {Tick} ({Answer}); writing it whole", match.Id, number, answer);
            await RewriteAsync(match).ConfigureAwait(false);
        }

        async Task RewriteAsync(Match match)
        {
            Task<bool> rewritten;
            try
            {
                lock (match)
                {
                    if (match.Finished) return;
                    var entries = match.Ticks.Select(t => Entry(t.EventName, 0, t.Json)).ToList();
                    var held = match.HeldTimeouts.Select(h => (HeldField(h), HeldValue(match, h))).ToList();
                    // Sent under the lock: a held report let go after this is deleted after it is written again.
                    rewritten = _cluster.RewriteAsync(match.Id, match.Name, match.JoinJson(), 0, entries, held, Longest);
                }
                if (!await rewritten.ConfigureAwait(false))
                    _log.LogError("Match {Match}: another node owns it in Redis now; this node's copy is stale", match.Id);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "Match {Match} could not be written to Redis", match.Id);
            }
        }

        async Task RewriteOwnedAsync()
        {
            List<Match> owned;
            lock (_gate)
            {
                owned = _matches.Values.Where(m => !m.Finished).ToList();
            }
            foreach (var match in owned) await RewriteAsync(match).ConfigureAwait(false);
        }

        /// <summary>Under the match lock: the match is over; other nodes answer a late rejoin from Redis.</summary>
        void ShareEnd(Match match, string winner)
        {
            var humans = match.Players.Where(p => !p.IsBot).Select(p => p.DeviceId).ToList();
            _ = FinishSharedAsync(match.Id, winner, humans);
        }

        async Task FinishSharedAsync(string matchId, string winner, List<string> humans)
        {
            try
            {
                await _cluster.FinishMatchAsync(matchId, winner, humans).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogWarning(e, "The end of match {Match} could not be recorded in Redis", matchId);
            }
        }

        /// <summary>
        /// Redis is gone: a match between nodes can no longer be relayed. Its players connected here lose their
        /// sockets, so their clients reconnect and rejoin with every tick once it is back, rather than wait on a
        /// relay that says nothing.
        /// </summary>
        void OnRedisLost()
        {
            var cut = new List<EventConnection>();
            lock (_gate)
            {
                foreach (var userId in _seatedElsewhere.Keys)
                    if (_online.TryGetValue(userId, out var c)) cut.Add(c);
                foreach (var match in _matches.Values)
                {
                    if (match.Finished || !match.Players.Any(p => p.Attachment?.Connection.IsRemote == true)) continue;
                    foreach (var p in match.Players)
                        if (!p.IsBot && p.Attachment?.Connection is { IsRemote: false } local) cut.Add(local);
                }
            }
            foreach (var c in cut.Distinct())
            {
                _log.LogWarning("User {User}: socket closed while Redis is away, to rejoin once it is back", c.Identity?.UserId);
                c.Close(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "match service lost");
            }
        }

        /// <summary>
        /// The node is stopping: every match it owns is let go in Redis and handed to a node one of its players is
        /// connected to; players connected here rejoin through the balancer on a node that takes the match.
        /// </summary>
        public void Drain()
        {
            if (_cluster == null) return;
            List<Match> owned;
            lock (_gate)
            {
                owned = _matches.Values.Where(m => !m.Finished).ToList();
            }
            var handed = new List<Task>();
            foreach (var match in owned)
            {
                string heir = null;
                lock (match)
                {
                    foreach (var p in match.Players)
                        if (p.Attachment?.Connection is { IsRemote: true } remote)
                            heir = _proxies.FirstOrDefault(kv => kv.Value == remote).Key.node;
                    LetGo(match);
                }
                lock (_gate)
                {
                    if (_matches.TryGetValue(match.Id, out var m) && m == match) _matches.Remove(match.Id);
                    foreach (var p in match.Players)
                        if (_activeMatchOf.TryGetValue(p.DeviceId, out var a) && a == match) _activeMatchOf.Remove(p.DeviceId);
                }
                handed.Add(HandOverAsync(match.Id, heir));
            }
            if (owned.Count > 0 && !Task.WhenAll(handed).Wait(TimeSpan.FromSeconds(3)))
                _log.LogWarning("Not every match could be handed over before shutting down");
            _log.LogInformation("Shutting down: {Count} matches handed over", owned.Count);
        }

        /// <summary>
        /// Under the match lock: this node is done with a match it hands over. Its timers stop here (a held report
        /// released, a turn timed out or an absence settled would reach the players a second time, numbered by a
        /// node that no longer owns the match); it is no longer found here, so its events go to the new owner.
        /// </summary>
        static void LetGo(Match match)
        {
            match.Finished = true;
            match.HeldTimeouts.Clear();
            match.Over.Cancel();
            foreach (var p in match.Players) p.AwayTimer?.Cancel();
        }

        async Task HandOverAsync(string matchId, string heir)
        {
            try
            {
                await _cluster.ReleaseMatchAsync(matchId).ConfigureAwait(false);
                if (heir != null) await _cluster.PublishToNodeAsync(heir, Message('T', matchId)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                _log.LogError(e, "Match {Match} could not be handed over", matchId);
            }
        }
    }
}
