using System.Text.Json;
using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // The server referees every match between two people on a board of its own: an input the rule refuses is not
    // relayed, the result is the server's, a board that differs is recorded at its first tick, and a turn nobody
    // ends is timed out by the server.
    public sealed partial class EventHub
    {
        bool Enforcing => string.Equals(_options.Referee, "enforce", StringComparison.OrdinalIgnoreCase);

        MatchReferee NewReferee(IReadOnlyList<TinyUser> users, string matchName, int firstTrophy) =>
            string.Equals(_options.Referee, "off", StringComparison.OrdinalIgnoreCase) ? null : MatchReferee.For(users, matchName, _catalog, firstTrophy);

        /// <summary>Under the match lock: the referee's word on an input; a refusal is answered to the sender when enforced.</summary>
        Refusal Judged(EventConnection c, Match match, string eventName, MatchInput input)
        {
            var referee = match.Referee;
            if (referee == null) return Refusal.None;
            var r = referee.Check(input);
            if (r == Refusal.None) return r;
            var tick = match.LastTick + 1;
            if (!Enforcing)
            {
                _log.LogWarning("Match {Match}: {Event} from user {User} would be refused at tick {Tick}: {Reason}",
                    match.Id, eventName, c.Identity.UserId, tick, r);
                return Refusal.None;
            }
            Refuse(c, match, eventName, RefusalText.Of(r));
            return r;
        }

        /// <summary>Under the match lock: tells a player of the match that their input was not relayed, and why. Their
        /// board may have played it already; without the answer it would differ from the server's for good.</summary>
        void Refuse(EventConnection c, Match match, string eventName, string reason)
        {
            var tick = match.LastTick + 1;
            _log.LogInformation("Match {Match}: {Event} from user {User} refused at tick {Tick}: {Reason}", match.Id, eventName, c.Identity.UserId, tick, reason);
            c.Emit("input-refused", Json.Serialize(new InputRefused { matchId = match.Id, eventName = eventName, tickNumber = tick, reason = reason }));
        }

        /// <summary>Under the match lock: the relayed tick on the server's board; its end is the match's end.</summary>
        void Referee(Match match, int number, MatchInput input)
        {
            var referee = match.Referee;
            if (referee == null) return;
            var mover = referee.Mover;
            var r = referee.Apply(number, input);
            if (r != Refusal.None)
            {
                // Only when observing: the clients' boards now follow another course than the server's.
                _log.LogWarning("Match {Match}: tick {Tick} relayed though the server's board refuses it ({Reason})", match.Id, number, r);
                return;
            }
            if (referee.Mover != mover) match.TurnStartedAt = Now;
            if (referee.Ended && !match.Finished && Enforcing)
            {
                var outcome = Settle(match, referee.WinnerDeviceId, "the server's board ended the match at tick " + number);
                _ = RecordAsync(outcome);
            }
            else if (!match.Finished) StartTurnClock();
        }

        /// <summary>A client's checksum after a tick: the first one that differs from the server's board is recorded.</summary>
        void OnChecksum(EventConnection c, JsonElement? arg)
        {
            var report = Read<ChecksumReport>(arg);
            var match = report?.matchId == null ? null : FindMatch(report.matchId);
            var me = match?.Find(c.Identity.DeviceId);
            if (me == null || me.IsBot || report.checksum == null)
            {
                Dropped(c, "checksum");
                return;
            }
            lock (match)
            {
                var ours = match.Referee?.ChecksumAfter(report.tickNumber);
                if (ours == null) return;
                match.ChecksumsCompared++;
                if (match.FirstDesync != null) return;
                var text = ours.Value.ToString("x16");
                if (string.Equals(text, report.checksum, StringComparison.OrdinalIgnoreCase)) return;
                match.FirstDesync = new Desync { TickNumber = report.tickNumber, DeviceId = me.DeviceId, Theirs = report.checksum, Ours = text };
                _log.LogWarning("Match {Match}: the board of user {User} differs from the server's at tick {Tick} ({Theirs} against {Ours})",
                    match.Id, c.Identity.UserId, report.tickNumber, report.checksum, text);
                _matchLog?.Add(new MatchLogEntry.Desynced
                {
                    MatchId = match.Id, TickNumber = report.tickNumber, DeviceId = me.DeviceId, Theirs = report.checksum, Ours = text,
                });
            }
        }

        /// <summary>
        /// Under the match lock: a refereed match's end as a client reports it. The server's own end stands; a report
        /// that names another winner, or an end the server's board has not reached, is recorded and credits nothing.
        /// </summary>
        bool JudgedReport(Match match, MatchPlayer me, EndMatch e)
        {
            var referee = match.Referee;
            if (referee == null || !Enforcing) return false;
            if (referee.Ended && e.deviceId == referee.WinnerDeviceId)
            {
                _log.LogInformation("Match {Match}: the end reported by user {User} agrees with the server's", match.Id, me.UserId);
                return true;
            }
            var ours = referee.Ended ? "winner " + (referee.WinnerDeviceId == null ? "none" : SeatName(match, referee.WinnerDeviceId)) : "not ended";
            var theirs = "winner " + SeatName(match, e.deviceId);
            _log.LogWarning("Match {Match}: user {User} reports {Theirs} where the server's board says {Ours}; not credited",
                match.Id, me.UserId, theirs, ours);
            if (match.FirstDesync == null)
            {
                match.FirstDesync = new Desync { TickNumber = match.LastTick, DeviceId = me.DeviceId, Theirs = theirs, Ours = ours };
                _matchLog?.Add(new MatchLogEntry.Desynced { MatchId = match.Id, TickNumber = match.LastTick, DeviceId = me.DeviceId, Theirs = theirs, Ours = ours });
            }
            return true;
        }

        static string SeatName(Match match, string deviceId) =>
            deviceId == match.Players[0].DeviceId ? "first player" : deviceId == match.Players[1].DeviceId ? "second player" : "someone else";

        int _clockRunning;

        void StartTurnClock()
        {
            if (Interlocked.CompareExchange(ref _clockRunning, 1, 0) == 0) _ = RunTurnClockAsync();
        }

        /// <summary>Times out a turn whose player stays silent while nobody reports it; runs while refereed matches are live.</summary>
        async Task RunTurnClockAsync()
        {
            var every = TimeSpan.FromMilliseconds(Math.Clamp(_options.ServerTimeoutMs / 8, 50, 1000));
            while (true)
            {
                await Task.Delay(every).ConfigureAwait(false);
                List<Match> live;
                lock (_gate)
                {
                    live = _matches.Values.Where(m => m.Referee != null && !m.Finished).ToList();
                    if (live.Count == 0)
                    {
                        Volatile.Write(ref _clockRunning, 0);
                        return;
                    }
                }
                foreach (var match in live)
                {
                    lock (match)
                    {
                        var referee = match.Referee;
                        if (match.Finished || referee.Ended || match.HeldTimeouts.Count > 0) continue;
                        var mover = match.Find(referee.Mover);
                        if (mover == null || Now - Math.Max(match.TurnStartedAt, mover.LastInputAt) < _options.ServerTimeoutMs) continue;
                        var timeout = new TimeoutMessage { deviceId = mover.DeviceId, timeoutIndex = referee.TimeoutIndex + 1 };
                        var input = MatchInput.TimeoutOf(timeout.deviceId, timeout.timeoutIndex);
                        if (referee.Check(input) != Refusal.None) continue;
                        _log.LogInformation("Match {Match}: nobody ended the silent turn of user {User}; the server times it out", match.Id, mover.UserId);
                        AppendTick(match, "time-out", TickType.TIME_OUT, Json.Serialize(timeout), input);
                    }
                }
            }
        }
    }
}
