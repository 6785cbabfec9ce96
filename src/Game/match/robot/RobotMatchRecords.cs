using System.Text;
using System.Text.Json;
using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// The last few finished matches against the computer, kept in the profile to be watched. The server never sees
    /// the robot's inputs, so it has no record of these; each is kept here in the shape of the server's record
    /// (<see cref="Models.MatchReplay"/>), one file a match under <see cref="FolderName"/>, with an index naming them
    /// oldest first. Keeping one more than <see cref="Limit"/> drops the oldest.
    /// </summary>
    public static class RobotMatchRecords
    {
        public const string FolderName = "robot-matches";
        public const int Limit = 5;
        /// <summary>The match id that stands for the newest kept match.</summary>
        public const string Last = "last";

        const string IndexName = "index.json";

        static string Folder => Path.Combine(AppData.Folder, FolderName);

        /// <summary>A match id that can name a file: letters, digits, - and _ (the server's ids are).</summary>
        public static bool IsPlainId(string id) =>
            !string.IsNullOrEmpty(id) && id.Length <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

        /// <summary>Keeps the record of <paramref name="save"/>'s match (again, when it is kept already: a tie's
        /// extra turn ends the match a second time, with more inputs).</summary>
        public static void Keep(RobotMatchSave save)
        {
            if (save == null || !IsPlainId(save.matchId)) return;
            try
            {
                Directory.CreateDirectory(Folder);
                AppData.WriteAtomic(PathOf(save.matchId), Encoding.UTF8.GetBytes(Json.Serialize(RecordOf(save))));
                var ids = Ids();
                ids.Remove(save.matchId);
                ids.Add(save.matchId);
                while (ids.Count > Limit)
                {
                    File.Delete(PathOf(ids[0]));
                    ids.RemoveAt(0);
                }
                AppData.WriteAtomic(Path.Combine(Folder, IndexName), Encoding.UTF8.GetBytes(Json.Serialize(ids)));
            }
            catch (IOException e)
            {
                // Only the chance to watch it is lost; the match and its result stand.
                Log.Warning("robot match record not kept: " + e.Message);
            }
        }

        /// <summary>The kept match ids, oldest first.</summary>
        public static List<string> Ids()
        {
            try
            {
                var path = Path.Combine(Folder, IndexName);
                var ids = File.Exists(path) ? Json.Deserialize<List<string>>(File.ReadAllText(path)) : null;
                return ids?.Where(IsPlainId).ToList() ?? new List<string>();
            }
            catch (Exception e) when (e is IOException || e is JsonException)
            {
                Log.Warning("robot match index unreadable: " + e.Message);
                return new List<string>();
            }
        }

        /// <summary>Whether a record of <paramref name="matchId"/> (or of any match, for <see cref="Last"/>) is kept.</summary>
        public static bool Has(string matchId) => Find(matchId) != null;

        /// <summary>The kept record of <paramref name="matchId"/>, the newest for <see cref="Last"/>; null when none is.</summary>
        public static Models.MatchReplay Find(string matchId)
        {
            if (matchId == Last) matchId = Ids().LastOrDefault();
            if (!IsPlainId(matchId)) return null;
            try
            {
                var path = PathOf(matchId);
                return File.Exists(path) ? Json.Deserialize<Models.MatchReplay>(File.ReadAllText(path)) : null;
            }
            catch (Exception e) when (e is IOException || e is JsonException)
            {
                Log.Warning("robot match record " + matchId + " unreadable: " + e.Message);
                return null;
            }
        }

        static string PathOf(string matchId) => Path.Combine(Folder, matchId + ".json");

        /// <summary>The kept match as the server would have recorded it: every input numbered in the order the board
        /// took it, as the event that carries it, timed from "join" (the opponent and hint pages came between it and
        /// the match screen).</summary>
        public static Models.MatchReplay RecordOf(RobotMatchSave save)
        {
            long lead = (long)((MatchMakingManager.OpponentSeconds + MatchMakingManager.HintSeconds) * 1000);
            var ticks = new List<ReplayTick>();
            foreach (var input in save.inputs)
            {
                if (input?.json == null) continue;
                ticks.Add(new ReplayTick
                {
                    eventName = EventOf(input.tickType),
                    atMs = lead + input.atMs,
                    tick = new Tick { tickNumber = ticks.Count + 1, tickType = input.tickType, data = Json.Deserialize<JsonElement>(input.json) },
                });
            }
            return new Models.MatchReplay
            {
                matchId = save.matchId, matchName = save.matchName, seed = save.seed, users = save.users, ticks = ticks, finished = true,
                winnerDeviceId = save.winnerDeviceId,
            };
        }

        static string EventOf(TickType kind) => kind switch
        {
            TickType.MOVE => "move",
            TickType.BOOSTER => "booster",
            TickType.ASSIST => "assist",
            TickType.TIME_OUT => "time-out",
            _ => "emoji",
        };
    }
}
