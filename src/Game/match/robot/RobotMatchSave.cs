using System.Text;
using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// A match against the computer kept in the profile while it runs: its users and seed, and every input its board
    /// core accepted, in the order it accepted them (the player's, the robot's and the time-outs). The robot's inputs
    /// never reach the server, so this is the only list a game started again can rebuild the match from. It is
    /// written after each input and removed when the match ends (its record is kept to be watched:
    /// <see cref="RobotMatchRecords"/>).
    /// </summary>
    public sealed class RobotMatchSave
    {
        public const string FileName = "robot-match.json";

        public string matchId;
        public string matchName;
        public List<TinyUser> users;
        public int seed;
        /// <summary>The highest tick number the match had taken from the server, and its last time-out's index.</summary>
        public int tickNumber;
        public int timeoutIndex;
        /// <summary>Who won, as the server's records name it; set when the match ends (null before, and after a tie).</summary>
        public string winnerDeviceId;
        public List<SavedInput> inputs = new List<SavedInput>();

        /// <summary>One accepted input as the record its event carries, and when it was taken (ms of game time since
        /// the match screen was linked; only a watch's pacing reads it).</summary>
        public sealed class SavedInput
        {
            public TickType tickType;
            public string json;
            public long atMs;
        }

        static string PathOf() => Path.Combine(AppData.Folder, FileName);

        /// <summary>Keeps <paramref name="match"/> from here on: each input its core accepts is added and the file
        /// written again. A resumed match goes on from what was <paramref name="kept"/>, whose inputs its board
        /// replays first (they are in the list already).</summary>
        /// <returns>the match as it is kept, growing with each input</returns>
        public static RobotMatchSave Track(MatchContext match, RobotMatchSave kept = null)
        {
            var save = kept ?? new RobotMatchSave { matchId = match.MatchId, matchName = match.MatchName, users = match.Users, seed = match.Seed };
            int replayed = kept?.inputs.Count ?? 0;
            if (kept == null) save.Write(match);
            // A resumed match's clock goes on from its last kept input.
            double start = Time.time - (save.inputs.Count > 0 ? save.inputs[^1].atMs / 1000.0 : 0);
            match.accepted += input =>
            {
                if (replayed > 0)
                {
                    replayed--;
                    return;
                }
                var record = RecordOf(input);
                if (record.data == null) return;
                long atMs = (long)Math.Max(0, (Time.time - start) * 1000);
                save.inputs.Add(new SavedInput { tickType = record.kind, json = Json.Serialize<object>(record.data), atMs = atMs });
                save.Write(match);
            };
            return save;
        }

        void Write(MatchContext match)
        {
            tickNumber = match.Inputs.TickNumber;
            timeoutIndex = match.Inputs.TimeoutIndex;
            try
            {
                AppData.WriteAtomic(PathOf(), Encoding.UTF8.GetBytes(Json.Serialize(this)));
            }
            catch (IOException e)
            {
                // Only a resume after a restart is lost with it; the match itself goes on.
                Log.Warning("robot match not kept: " + e.Message);
            }
        }

        /// <summary>The kept match, or null when there is none (or it cannot be read).</summary>
        public static RobotMatchSave Load()
        {
            try
            {
                var path = PathOf();
                return File.Exists(path) ? Json.Deserialize<RobotMatchSave>(File.ReadAllText(path)) : null;
            }
            catch (Exception e) when (e is IOException || e is System.Text.Json.JsonException)
            {
                Log.Warning("kept robot match unreadable: " + e.Message);
                return null;
            }
        }

        /// <summary>Forgets the kept match (it ended, or another began).</summary>
        public static void Clear()
        {
            try
            {
                var path = PathOf();
                if (File.Exists(path)) File.Delete(path);
            }
            catch (IOException e)
            {
                Log.Warning("kept robot match not removed: " + e.Message);
            }
        }

        /// <summary>An input as the record of its event; a turn change carries none.</summary>
        public static (TickType kind, object data) RecordOf(MatchInput input) => input.type switch
        {
            MatchInput.SwapType => (TickType.MOVE, new Move(input.deviceId, input.from, input.to)),
            MatchInput.TimeoutType => (TickType.TIME_OUT, new TimeoutMessage { deviceId = input.deviceId, timeoutIndex = input.timeoutIndex }),
            MatchInput.BoosterUseType => (TickType.BOOSTER, new BoosterMessage { boosterType = input.boosterType, deviceId = input.deviceId, payload = input.Payload }),
            MatchInput.AssistType => (TickType.ASSIST, new AssistMessage { assistType = input.assistType, deviceId = input.deviceId, payload = input.cell.HasValue ? input.cell.Value : null }),
            _ => (TickType.EMOJI, null),
        };
    }
}
