using Microsoft.Extensions.Logging;
using Models;

namespace Pelmaviston.Server.Events
{
    // Time-out reports held back for lockstep safety, across nodes: each one the owner holds is also in the match's
    // record in Redis, so a node that takes the match over holds it too instead of leaving the turn to the server's
    // long clock.
    public sealed partial class EventHub
    {
        static long UnixNowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        static string HeldField(HeldTimeout h) => ClusterDirectory.HeldFieldPrefix + h.ForDeviceId + ":" + h.TimeoutIndex;

        /// <summary>Under the match lock: holds an opponent's report for its player.</summary>
        void Hold(Match match, HeldTimeout held)
        {
            match.HeldTimeouts.Add(held);
            if (_cluster == null) return;
            _ = QuietlyAsync(_cluster.SetMatchFieldAsync(match.Id, HeldField(held), HeldValue(match, held)), match, "held report kept");
        }

        /// <summary>Under the match lock: a held report as the match's record in Redis keeps it. The turn's start is
        /// wall-clock time there: another node's own clock does not share this one's origin.</summary>
        static string HeldValue(Match match, HeldTimeout held) =>
            held.ForDeviceId + "\n" + held.TimeoutIndex + "\n" + (UnixNowMs - (Now - match.TurnStartedAt)) + "\n" + held.DataText;

        /// <summary>Under the match lock: lets go of the held reports <paramref name="which"/> picks (settled, moot or relayed).</summary>
        void Unhold(Match match, Predicate<HeldTimeout> which)
        {
            if (_cluster != null)
                foreach (var h in match.HeldTimeouts)
                    if (which(h)) _ = QuietlyAsync(_cluster.DeleteMatchFieldAsync(match.Id, HeldField(h)), match, "held report let go");
            match.HeldTimeouts.RemoveAll(which);
        }

        async Task QuietlyAsync(Task write, Match match, string what)
        {
            try
            {
                await write.ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                // The owner still holds it; only a take-over while Redis is away loses it, to the server's clock.
                _log.LogWarning(e, "Match {Match}: {What} could not be recorded in Redis", match.Id, what);
            }
        }

        /// <summary>
        /// After a take-over: the reports the last owner held are held here, each judged again on the board as it
        /// stands; the player's grace starts again, and the turn keeps the start it had on the last owner.
        /// </summary>
        void HoldTakenOver(Match match, IEnumerable<string> entries)
        {
            foreach (var entry in entries)
            {
                var parts = entry.Split('\n', 4);
                if (parts.Length != 4 || !int.TryParse(parts[1], out var index) || !long.TryParse(parts[2], out var turnStarted)) continue;
                HeldTimeout held;
                lock (match)
                {
                    if (match.Finished || match.Find(parts[0]) is not { IsBot: false }) continue;
                    var input = match.Referee == null ? null : MatchInput.TimeoutOf(parts[0], index);
                    if (input != null && match.Referee.Check(input) != Refusal.None) continue;
                    if (match.HeldTimeouts.Any(h => h.ForDeviceId == parts[0] && h.TimeoutIndex >= index)) continue;
                    match.TurnStartedAt = Math.Min(match.TurnStartedAt, Now - Math.Max(0, UnixNowMs - turnStarted));
                    held = new HeldTimeout { ForDeviceId = parts[0], TimeoutIndex = index, DataText = parts[3], HeldAt = Now, Input = input };
                    match.HeldTimeouts.Add(held);
                }
                _log.LogInformation("Match {Match}: a time-out report held by the last owner is held here", match.Id);
                _ = ReleaseHeldAsync(match, held);
            }
        }
    }
}
