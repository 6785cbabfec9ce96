using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // Matches outlive a restart of the server: the ones still live in the records are set up again with every tick,
    // their players away until they rejoin; a player who does not come back loses the match as after any absence.
    public sealed partial class EventHub
    {
        /// <summary>Sets up again every match the records hold as live; returns how many. Call before taking connections.</summary>
        public async Task<int> RestoreLiveMatchesAsync()
        {
            // Several nodes share their live matches in Redis and take them over from there when their owner is gone.
            if (_records == null || _cluster != null) return 0;
            var since = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - _options.MaxMatchMs;
            int restored = 0;
            foreach (var id in await _records.LiveSinceAsync(since).ConfigureAwait(false))
            {
                try
                {
                    var stored = await _records.LoadAsync(id).ConfigureAwait(false);
                    if (stored != null && await RestoreAsync(stored).ConfigureAwait(false)) restored++;
                }
                catch (Exception e)
                {
                    _log.LogWarning(e, "Match {Match} could not be restored", id);
                }
            }
            if (restored > 0) _log.LogInformation("Restored {Count} live matches", restored);
            return restored;
        }

        async Task<bool> RestoreAsync(StoredMatch stored)
        {
            var users = Json.Deserialize<List<TinyUser>>(stored.UsersJson);
            if (users == null || users.Count != 2 || users.Any(u => u == null)) return false;
            var seats = new MatchPlayer[2];
            int firstTrophy = 0;
            for (int i = 0; i < 2; i++)
            {
                uint userId = 0;
                if (!users[i].isBot)
                {
                    var account = await _store.FindUserByDeviceAsync(users[i].deviceId).ConfigureAwait(false);
                    if (account == null) return false;
                    userId = account.UserId;
                    if (i == 0) firstTrophy = account.Trophy;
                }
                seats[i] = new MatchPlayer(users[i], userId);
            }
            var match = new Match(stored.MatchId, stored.MatchName, seats[0], seats[1]);
            match.Referee = NewReferee(users, match.Name, firstTrophy);
            match.FirstDesync = stored.FirstDesync;
            foreach (var t in stored.Ticks)
            {
                match.Ticks.Add(new RelayedTick(t.Number, t.EventName, t.TickJson));
                match.LastTick = Math.Max(match.LastTick, t.Number);
                // The server's board plays the match up to where it stopped, as a client rejoining does.
                if (match.Referee != null) match.Referee.Apply(t.Number, InputOf(t.TickJson));
            }
            // The match's clock goes on from its last tick, so the record's times stay in order.
            match.StartedAt = Now - (stored.Ticks.Count > 0 ? stored.Ticks[^1].AtMs : 0);
            lock (_gate)
            {
                if (_matches.ContainsKey(match.Id)) return false;
                _matches[match.Id] = match;
                foreach (var p in match.Players)
                    if (!p.IsBot) _activeMatchOf[p.DeviceId] = match;
            }
            lock (match)
            {
                foreach (var p in match.Players)
                {
                    if (p.IsBot) continue;
                    p.Away = true;
                    p.AwaySince = Now;
                    p.LastInputAt = Now;
                    p.AwayTimer = new CancellationTokenSource();
                    _ = EndIfAwayAsync(match, p, p.AwayTimer.Token);
                }
            }
            _ = EndOverlongAsync(match);
            if (match.Referee != null) StartTurnClock();
            return true;
        }

        static MatchInput InputOf(string tickJson)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(tickJson);
            var root = doc.RootElement;
            var type = (TickType)root.GetProperty("tickType").GetInt32();
            return MatchReferee.Read(type, root.GetProperty("data"));
        }
    }
}
