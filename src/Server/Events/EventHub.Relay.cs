using System.Text.Json;
using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // The match relay: inputs numbered per match and sent to both seats, rejoining after a lost connection,
    // time-out reports kept in their player's order, and the end of a match credited once.
    public sealed partial class EventHub
    {
        readonly Dictionary<string, Match> _matches = new Dictionary<string, Match>();
        readonly Dictionary<string, Match> _activeMatchOf = new Dictionary<string, Match>();

        /// <summary>A match by id, for inspection.</summary>
        public Match FindMatch(string matchId)
        {
            lock (_gate)
            {
                return _matches.TryGetValue(matchId, out var m) ? m : null;
            }
        }

        /// <summary>
        /// Reads an in-match envelope sent by a seated player of a running match, with its hash checked.
        /// <paramref name="dataText"/> is the data exactly as the client wrote it.
        /// </summary>
        bool TryReadMessage(EventConnection c, string eventName, JsonElement? arg, out Match match, out MatchPlayer me,
            out JsonElement data, out string dataText)
        {
            match = null;
            me = null;
            data = default;
            dataText = null;
            if (arg == null || arg.Value.ValueKind != JsonValueKind.Object || !SafeNumbers(arg.Value) ||
                !arg.Value.TryGetProperty("roomName", out var room) || room.ValueKind != JsonValueKind.String ||
                !arg.Value.TryGetProperty("hash", out var hash) || hash.ValueKind != JsonValueKind.String)
            {
                Dropped(c, eventName);
                return false;
            }
            data = arg.Value.TryGetProperty("data", out var d) ? d : default;
            dataText = data.ValueKind == JsonValueKind.Undefined || data.ValueKind == JsonValueKind.Null ? "null" : data.GetRawText();
            var roomName = room.GetString();
            // The hash is over the client's own text of the data; a client library may have re-encoded it, so the
            // canonical text of the same value is accepted too.
            if (!_signature.VerifyMessage(roomName, dataText, hash.GetString()) &&
                (dataText == "null" || !_signature.VerifyMessage(roomName, JsonSerializer.Serialize(data, Json.Options), hash.GetString())))
            {
                _log.LogInformation("Event {Event} from user {User} dropped: bad hash", eventName, c.Identity.UserId);
                return false;
            }
            lock (_gate)
            {
                _matches.TryGetValue(roomName, out match);
            }
            me = match?.Find(c.Identity.DeviceId);
            if (me == null || me.IsBot)
            {
                Dropped(c, eventName);
                return false;
            }
            return true;
        }

        static string DeviceIdOf(JsonElement data) =>
            data.ValueKind == JsonValueKind.Object && data.TryGetProperty("deviceId", out var d) && d.ValueKind == JsonValueKind.String
                ? d.GetString()
                : null;

        /// <summary>
        /// Checks an input's shape and, when it is to be judged, reads it as the core's input in the same pass: the
        /// data is read once, by the relay and the referee together. An emoji is no board input and stays null.
        /// </summary>
        static bool TryReadInput(TickType type, JsonElement data, bool judged, out MatchInput input)
        {
            input = null;
            try
            {
                switch (type)
                {
                    case TickType.MOVE:
                        if (!data.TryGetProperty("peiceCell", out var from) || !data.TryGetProperty("targetCell", out var to) ||
                            !IsCell(from) || !IsCell(to)) return false;
                        if (judged) input = MatchInput.SwapBy(DeviceIdOf(data) ?? "", CellOf(from), CellOf(to));
                        return true;
                    case TickType.BOOSTER:
                        if (data.Deserialize<BoosterMessage>(Json.Options) is not { } b || !Enum.IsDefined(b.boosterType)) return false;
                        if (judged) input = WireInputs.Of(type, b);
                        return true;
                    case TickType.ASSIST:
                        if (data.Deserialize<AssistMessage>(Json.Options) is not { } a || !Enum.IsDefined(a.assistType)) return false;
                        if (judged) input = WireInputs.Of(type, a);
                        return true;
                    case TickType.EMOJI:
                        return data.Deserialize<EmojiMessage>(Json.Options) != null;
                    default:
                        return false;
                }
            }
            catch (JsonException)
            {
                return false;
            }
        }

        static Cell CellOf(JsonElement e) => new Cell(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32());

        static bool IsCell(JsonElement e) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty("x", out var x) && x.TryGetInt32(out _) &&
            e.TryGetProperty("y", out var y) && y.TryGetInt32(out _);

        void OnInput(EventConnection c, string eventName, TickType type, JsonElement? arg)
        {
            if (!TryReadMessage(c, eventName, arg, out var match, out var me, out var data, out var dataText)) return;
            // From here on the sender is a player of the match: whatever is not relayed is answered, never dropped.
            if (data.ValueKind != JsonValueKind.Object || !TryReadInput(type, data, match.Referee != null, out var input))
            {
                RefuseLocked(c, match, eventName, RefusalText.Of(Refusal.UnknownInput));
                return;
            }
            if (DeviceIdOf(data) != me.DeviceId)
            {
                RefuseLocked(c, match, eventName, NotTheSender);
                return;
            }
            lock (match)
            {
                if (match.Finished)
                {
                    Refuse(c, match, eventName, RefusalText.Of(Refusal.MatchEnded));
                    return;
                }
                me.LastInputAt = Now;
                if (type != TickType.EMOJI && Judged(c, match, eventName, input) != Refusal.None) return;
                if (!AppendTick(match, eventName, type, dataText, input)) Refuse(c, match, eventName, TooManyInputs);
            }
        }

        const string NotTheSender = "the input names another device than its sender";
        const string TooManyInputs = "the match has had its most inputs";

        void RefuseLocked(EventConnection c, Match match, string eventName, string reason)
        {
            lock (match)
            {
                Refuse(c, match, eventName, reason);
            }
        }

        /// <summary>Under the match lock: numbers an input and hands it to both seats, the sender's own echo included;
        /// false when the match has had its most inputs and nothing was relayed.</summary>
        bool AppendTick(Match match, string eventName, TickType type, string dataText, MatchInput input = null)
        {
            if (match.LastTick >= _options.MaxTicksPerMatch) return false;
            var number = ++match.LastTick;
            var json = "{\"tickNumber\":" + number + ",\"tickType\":" + (int)type + ",\"data\":" + dataText + "}";
            match.Ticks.Add(new RelayedTick(number, eventName, json));
            _matchLog?.Add(new MatchLogEntry.Relayed { MatchId = match.Id, Number = number, EventName = eventName, TickJson = json, AtMs = Now - match.StartedAt });
            if (_cluster != null) Replicate(match, number, eventName, json);
            var frame = EventFrame.Encode(eventName, json);
            foreach (var p in match.Players)
            {
                var a = p.Attachment;
                if (a == null || p.Away) continue;
                a.Connection.Send(frame, a, number);
            }
            Referee(match, number, input);
            return true;
        }

        void OnTimeout(EventConnection c, JsonElement? arg)
        {
            if (!TryReadMessage(c, "time-out", arg, out var match, out var me, out var data, out var dataText)) return;
            TimeoutMessage t = null;
            if (data.ValueKind == JsonValueKind.Object)
            {
                try
                {
                    t = data.Deserialize<TimeoutMessage>(Json.Options);
                }
                catch (JsonException)
                {
                }
            }
            var whose = t?.deviceId == null ? null : match.Find(t.deviceId);
            if (whose == null)
            {
                RefuseLocked(c, match, "time-out", RefusalText.Of(t == null ? Refusal.UnknownInput : Refusal.DeviceNotInMatch));
                return;
            }
            HeldTimeout held = null;
            var input = match.Referee == null ? null : MatchInput.TimeoutOf(t.deviceId, t.timeoutIndex);
            lock (match)
            {
                if (match.Finished)
                {
                    Refuse(c, match, "time-out", RefusalText.Of(Refusal.MatchEnded));
                    return;
                }
                me.LastInputAt = Now;
                if (whose == me || whose.IsBot)
                {
                    // A player's own report is in that player's order already; it settles any report held for them.
                    Unhold(match, h => h.ForDeviceId == me.DeviceId);
                    if (Judged(c, match, "time-out", input) != Refusal.None) return;
                    if (!AppendTick(match, "time-out", TickType.TIME_OUT, dataText, input)) Refuse(c, match, "time-out", TooManyInputs);
                    return;
                }
                // A report the server's board already refuses (the turn moved on) is not held either.
                if (Judged(c, match, "time-out", input) != Refusal.None) return;
                // The opponent's grace report may overtake the player's last inputs; hold it back.
                if (match.HeldTimeouts.Any(h => h.ForDeviceId == whose.DeviceId && h.TimeoutIndex >= t.timeoutIndex)) return;
                held = new HeldTimeout { ForDeviceId = whose.DeviceId, TimeoutIndex = t.timeoutIndex, DataText = dataText, HeldAt = Now, Input = input };
                Hold(match, held);
            }
            _ = ReleaseHeldAsync(match, held);
        }

        /// <summary>Relays a held report once its player has stayed silent for the grace period and the turn has lasted
        /// its time on the server's clock.</summary>
        async Task ReleaseHeldAsync(Match match, HeldTimeout held)
        {
            long wait = _options.TimeoutGraceMs;
            while (true)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(Math.Max(1, wait))).ConfigureAwait(false);
                lock (match)
                {
                    if (match.Finished || !match.HeldTimeouts.Contains(held)) return;
                    var player = match.Find(held.ForDeviceId);
                    var silent = Now - Math.Max(player.LastInputAt, held.HeldAt);
                    var turnLeft = _options.OpponentTimeoutAfterMs - (Now - match.TurnStartedAt);
                    if (silent >= _options.TimeoutGraceMs && turnLeft <= 0)
                    {
                        Unhold(match, h => h == held);
                        // The player's last inputs may have ended the turn meanwhile: judged again as it stands now.
                        if (held.Input != null && match.Referee != null && match.Referee.Check(held.Input) != Refusal.None) return;
                        AppendTick(match, "time-out", TickType.TIME_OUT, held.DataText, held.Input);
                        return;
                    }
                    wait = Math.Max(_options.TimeoutGraceMs - silent, turnLeft);
                }
            }
        }

        void OnChangeTurn(EventConnection c, JsonElement? arg)
        {
            if (!TryReadMessage(c, "change-turn", arg, out var match, out var me, out _, out _)) return;
            lock (match)
            {
                me.LastInputAt = Now;
                // The player's own board passed the turn: an opponent's report of their time-out is moot.
                Unhold(match, h => h.ForDeviceId == me.DeviceId);
            }
        }

        void OnForceJoin(EventConnection c, JsonElement? arg)
        {
            var f = Read<JoinForceStruct>(arg);
            if (f == null || f.deviceId != c.Identity.DeviceId)
            {
                Dropped(c, "forceJoin");
                return;
            }
            var match = f.matchId == null ? null : FindMatch(f.matchId);
            var me = match?.Find(c.Identity.DeviceId);
            if (me == null || me.IsBot)
            {
                c.Emit("reJoin", "[]");
                // A match this server does not know (expired, or lost with its data): a client still in it is told.
                if (match == null && f.matchId != null) TellGone(c, f.matchId, "unknown");
                return;
            }
            MatchPlayer other;
            bool wasAway;
            lock (match)
            {
                if (match.Finished)
                {
                    c.Emit("reJoin", "[]");
                    // A player who was away when the match was decided would otherwise wait in it forever.
                    if (match.Winner != null && !match.Reports.Any(r => r.Key == me.DeviceId))
                        c.Emit("end-match", Json.Serialize(EndRecord(match, match.Winner)));
                    TellGone(c, match.Id, "ended");
                    return;
                }
                // Everything after the last tick handed to the old socket, and that tick itself: it may have been
                // lost with the connection, and a client that has it skips it by its number.
                var from = me.ReplayFromStart ? 0 : me.Attachment?.LastWritten ?? 0;
                me.ReplayFromStart = false;
                var missed = match.Ticks.Where(t => t.Number >= from).Select(t => t.Json);
                var attachment = new Attachment(c, 0);
                var last = match.LastTick;
                c.Send(EventFrame.Encode("reJoin", "[" + string.Join(",", missed) + "]"), attachment, last);
                me.Attachment = attachment;
                me.LastInputAt = Now;
                wasAway = me.Away;
                me.Away = false;
                me.AwayTimer?.Cancel();
                me.AwayTimer = null;
                other = match.Other(me);
                if (wasAway) TellStatus(other, false);
                // Back while the opponent is the one away (after a restart of the server both are): say so.
                if (other.Away) TellStatus(me, true, other);
            }
            lock (_gate)
            {
                _activeMatchOf[me.DeviceId] = match;
            }
        }

        /// <summary>Says that a match asked to be rejoined no longer runs ("ended" or "unknown").</summary>
        static void TellGone(EventConnection c, string matchId, string reason) =>
            c.Emit("match-gone", Json.Serialize(new MatchGone { matchId = matchId, reason = reason }));

        /// <summary>
        /// Under the match lock: tells a seated human whether their opponent's connection is gone, and then how long
        /// the server still waits for the opponent.
        /// </summary>
        void TellStatus(MatchPlayer to, bool disconnected, MatchPlayer away = null)
        {
            if (to.IsBot || to.Away || to.Attachment == null) return;
            if (!disconnected)
            {
                to.Attachment.Connection.Emit("player-status", "{\"isDisconnect\":false}");
                return;
            }
            var left = _options.AbandonAfterMs - (away == null ? 0 : Now - away.AwaySince);
            var seconds = (int)Math.Clamp((left + 999) / 1000, 0, int.MaxValue);
            to.Attachment.Connection.Emit("player-status", "{\"isDisconnect\":true,\"awaySeconds\":" + seconds + "}");
        }

        /// <summary>A seat's socket closed: the opponent is told and the match ends if the player stays away.</summary>
        void Detach(Match match, string deviceId, EventConnection c)
        {
            lock (match)
            {
                var me = match.Find(deviceId);
                if (me == null || me.Away || me.Attachment?.Connection != c || match.Finished) return;
                me.Away = true;
                me.AwaySince = Now;
                // After an end-of-match report leaving is the normal way out; the report wait settles the match.
                if (match.Reports.Count > 0) return;
                TellStatus(match.Other(me), true, me);
                me.AwayTimer = new CancellationTokenSource();
                _ = EndIfAwayAsync(match, me, me.AwayTimer.Token);
            }
        }

        /// <summary>The player started another match while this one ran: for this one they are away.</summary>
        void LeaveForNewMatch(Match old, Match current)
        {
            if (old == current) return;
            lock (old)
            {
                foreach (var p in old.Players)
                {
                    if (p.IsBot || p.Away || p.Attachment == null) continue;
                    if (current.Find(p.DeviceId) == null) continue;
                    Detach(old, p.DeviceId, p.Attachment.Connection);
                }
            }
        }

        async Task EndIfAwayAsync(Match match, MatchPlayer away, CancellationToken back)
        {
            try
            {
                await Task.Delay(_options.AbandonAfterMs, back).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            MatchOutcome outcome;
            lock (match)
            {
                if (match.Finished || !away.Away || match.Reports.Count > 0) return;
                var other = match.Other(away);
                var winner = other.Away ? null : other.DeviceId;
                if (winner != null && !other.IsBot)
                    other.Attachment?.Connection.Emit("end-match", Json.Serialize(EndRecord(match, winner)));
                outcome = Settle(match, winner, away.DeviceId + " stayed away");
            }
            await RecordAsync(outcome).ConfigureAwait(false);
        }

        static EndMatch EndRecord(Match match, string winner) => new EndMatch
        {
            deviceId = winner,
            matchName = match.Name,
            playerOneBoosterId = match.Players[0].User.boosterId,
            playerOneDeviceId = match.Players[0].DeviceId,
            playerTwoBoosterId = match.Players[1].User.boosterId,
            playerTwoDeviceId = match.Players[1].DeviceId,
            roomName = match.Id,
        };

        void OnEndMatch(EventConnection c, JsonElement? arg)
        {
            if (!TryReadMessage(c, "endMatch", arg, out var match, out var me, out var data, out _)) return;
            EndMatch e = null;
            if (data.ValueKind == JsonValueKind.Object)
            {
                try
                {
                    e = data.Deserialize<EndMatch>(Json.Options);
                }
                catch (JsonException)
                {
                }
            }
            if (e == null || e.roomName != match.Id || e.playerOneDeviceId != match.Players[0].DeviceId ||
                e.playerTwoDeviceId != match.Players[1].DeviceId || match.Find(e.deviceId) == null)
            {
                Dropped(c, "endMatch");
                return;
            }
            MatchOutcome outcome = null;
            var wait = false;
            lock (match)
            {
                if (match.Reports.Any(r => r.Key == me.DeviceId)) return;
                if (match.Referee != null && Enforcing)
                {
                    // The server's board decides; a report is only compared with it.
                    match.Reports.Add(new KeyValuePair<string, string>(me.DeviceId, e.deviceId));
                    JudgedReport(match, me, e);
                    return;
                }
                if (match.Finished) return;
                match.Reports.Add(new KeyValuePair<string, string>(me.DeviceId, e.deviceId));
                me.AwayTimer?.Cancel();
                if (match.IsRobot)
                {
                    outcome = Settle(match, e.deviceId, "robot match, one report");
                }
                else if (match.Reports.Count == 2)
                {
                    var (first, second) = (match.Reports[0], match.Reports[1]);
                    outcome = first.Value == second.Value
                        ? Settle(match, first.Value, "both reports agree")
                        : Settle(match, null, "reports disagree: " + first.Key + " names " + first.Value + ", " + second.Key + " names " + second.Value);
                    if (outcome.WinnerDeviceId == null) _log.LogWarning("Match {Match}: the two reports disagree; nothing credited", match.Id);
                }
                else if (!match.ReportWaitStarted)
                {
                    match.ReportWaitStarted = true;
                    wait = true;
                }
            }
            if (outcome != null) _ = RecordAsync(outcome);
            if (wait) _ = SettleLoneReportAsync(match);
        }

        /// <summary>A lone report stands once the other player has had time to report and has not.</summary>
        async Task SettleLoneReportAsync(Match match)
        {
            await Task.Delay(_options.ReportWaitMs).ConfigureAwait(false);
            MatchOutcome outcome;
            lock (match)
            {
                if (match.Finished || match.Reports.Count != 1) return;
                var silent = match.Other(match.Find(match.Reports[0].Key));
                outcome = Settle(match, match.Reports[0].Value, "one report; " + silent.DeviceId + " did not report");
                // A board that did not end the match by itself is told how it ended.
                if (!silent.IsBot && !silent.Away)
                    silent.Attachment?.Connection.Emit("end-match", Json.Serialize(EndRecord(match, match.Winner)));
            }
            await RecordAsync(outcome).ConfigureAwait(false);
        }

        /// <summary>Under the match lock: the match is over; nothing more is relayed or credited for it.</summary>
        MatchOutcome Settle(Match match, string winner, string note)
        {
            match.Finished = true;
            match.Winner = winner;
            match.HeldTimeouts.Clear();
            // A late "forceJoin" is answered from the outcome alone; the log and the long timer need not stay.
            match.Ticks.Clear();
            match.Ticks.TrimExcess();
            match.Over.Cancel();
            foreach (var p in match.Players) p.AwayTimer?.Cancel();
            lock (_gate)
            {
                foreach (var p in match.Players)
                {
                    if (_activeMatchOf.TryGetValue(p.DeviceId, out var m) && m == match) _activeMatchOf.Remove(p.DeviceId);
                }
            }
            _ = ForgetLaterAsync(match);
            _matchLog?.Add(new MatchLogEntry.Finished { MatchId = match.Id, WinnerDeviceId = winner, Note = note });
            if (_cluster != null) ShareEnd(match, winner);
            return new MatchOutcome
            {
                MatchId = match.Id,
                MatchName = match.Name,
                PlayerOneDeviceId = match.Players[0].DeviceId,
                PlayerTwoDeviceId = match.Players[1].DeviceId,
                WinnerDeviceId = winner,
                Note = note,
            };
        }

        /// <summary>Ends a match whose players stayed connected but never finished it, so it cannot live forever.</summary>
        async Task EndOverlongAsync(Match match)
        {
            try
            {
                await Task.Delay(_options.MaxMatchMs, match.Over.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            MatchOutcome outcome;
            lock (match)
            {
                if (match.Finished) return;
                outcome = Settle(match, null, "ran past the longest match");
            }
            await RecordAsync(outcome).ConfigureAwait(false);
        }

        async Task ForgetLaterAsync(Match match)
        {
            await Task.Delay(_options.FinishedMatchKeepMs).ConfigureAwait(false);
            lock (_gate)
            {
                if (_matches.TryGetValue(match.Id, out var m) && m == match) _matches.Remove(match.Id);
            }
        }

        async Task RecordAsync(MatchOutcome outcome)
        {
            try
            {
                var credited = await _store.RecordMatchAsync(outcome).ConfigureAwait(false);
                var seat = outcome.WinnerDeviceId == null ? "none" : outcome.WinnerDeviceId == outcome.PlayerOneDeviceId ? "first player" : "second player";
                _log.LogInformation("Match {Match} ended, winner {Winner}{Again}", outcome.MatchId, seat, credited ? "" : "; recorded before");
            }
            catch (Exception e)
            {
                _log.LogError(e, "Match {Match} could not be recorded", outcome.MatchId);
            }
        }
    }
}
