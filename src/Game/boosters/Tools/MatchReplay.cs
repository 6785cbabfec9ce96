using Models;
using Pelmaviston.Runtime;

/// <summary>A replay with booster and assist uses: the board replay's file, plus the two booster kinds (first user's,
/// second user's), the units a gauge needs, and inputs that may be uses.</summary>
public class MatchReplayFile
{
    public int seed;
    public List<TinyUser> users = new List<TinyUser>();
    public List<MatchInput> inputs = new List<MatchInput>();
    public string local = "";
    public int idleSteps;
    public List<BoosterType> boosters = new List<BoosterType>();
    public int readyCount = 3;
}

/// <summary>
/// --replay for matches with boosters: applies every input at a settled board — swaps, time-outs, booster and
/// assist uses (the computer's among them) — and prints after each the board and a checksum that also covers the
/// booster generator. The output does not depend on the pacing.
/// </summary>
public static class MatchReplay
{
    /// <summary>Whether a replay file has a booster part: it names boosters or a gauge size, or holds a use. Read from
    /// the file's JSON as written, so a booster part that is malformed still goes to the booster replay and is
    /// refused there, never replayed as a plain file without it.</summary>
    public static bool Handles(string path)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return false;
            if (root.TryGetProperty("boosters", out _) || root.TryGetProperty("readyCount", out _)) return true;
            if (!root.TryGetProperty("inputs", out var inputs) || inputs.ValueKind != System.Text.Json.JsonValueKind.Array) return false;
            foreach (var input in inputs.EnumerateArray())
                if (input.ValueKind == System.Text.Json.JsonValueKind.Object && input.TryGetProperty("type", out var type)
                    && type.ValueKind == System.Text.Json.JsonValueKind.String && type.GetString() is "booster" or "assist")
                    return true;
            return false;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            // The plain replay reads the file again and reports why it cannot.
            return false;
        }
    }

    /// <summary>What is wrong with a file's booster part, or null.</summary>
    public static string BoosterProblem(MatchReplayFile f)
    {
        var kinds = f.boosters ?? new List<BoosterType>();
        if (f.boosters == null) return "boosters must be a list";
        if (kinds.Count != 0 && kinds.Count != 2) return "boosters must name two kinds, the first user's and the second's, not " + kinds.Count;
        foreach (var k in kinds)
            if (!Enum.IsDefined(k)) return "unknown booster kind " + (int)k;
        if (f.readyCount < 1 || f.readyCount > 100) return "readyCount must be 1 … 100, not " + f.readyCount;
        for (int i = 0; i < f.inputs.Count; i++)
        {
            var input = f.inputs[i];
            if (input.type == "booster" && !Enum.IsDefined(input.boosterType)) return "input " + (i + 1) + " uses an unknown booster kind " + (int)input.boosterType;
            if (input.type == "booster" && kinds.Count == 0) return "input " + (i + 1) + " uses a booster but the file names no boosters";
            if (input.type == "assist" && !Enum.IsDefined(input.assistType)) return "input " + (i + 1) + " uses an unknown assist kind " + (int)input.assistType;
        }
        return null;
    }

    public static int Replay(string[] args, TextWriter output = null)
    {
        output ??= Console.Out;
        if (!ReplayOptions.TryRead<MatchReplayFile>(args[0], f => ReplayOptions.Problem(f.users, f.inputs, f.local, f.idleSteps) ?? BoosterProblem(f), out var file)) return 1;
        int idle = file.idleSteps;
        if (!ReplayOptions.TryPacing(args, ref idle, out var pacing)) return 1;
        // A file of assists only binds no booster that could fire; its buttons take a kind for their look.
        var kinds = file.boosters;
        var first = kinds.Count > 0 ? kinds[0] : BoosterType.DYNAMITE;
        var second = kinds.Count > 1 ? kinds[1] : first;
        Log.WriteToStderr = false;
        string local = string.IsNullOrEmpty(file.local) ? file.users[0].deviceId : file.local;
        var s = MatchSession.Start(file.seed, file.users, local, first, second, file.readyCount);
        if (!s.RunUntilSettled())
        {
            Console.Error.WriteLine("replay: the starting board never settled");
            return 1;
        }
        output.WriteLine("start");
        output.Write(s.board.BoardText());
        output.WriteLine("checksum " + s.Checksum().ToString("x16"));
        for (int i = 0; i < file.inputs.Count; i++)
        {
            var input = file.inputs[i];
            Engine.RunSteps(pacing?.Next(0, 240) ?? idle);
            s.RunUntilSettled();
            string what = input.ToString() + " by " + input.deviceId + (input.robot ? " (robot)" : "");
            if (s.Movement.EndGame) what += " (after the end)";
            if (!s.Apply(input)) what += " (could not be applied: ignored)";
            bool settled = s.RunUntilSettled();
            output.WriteLine("input " + (i + 1) + ": " + what + (settled ? "" : " (did not settle)"));
            output.Write(s.board.BoardText());
            output.WriteLine("turn " + s.Movement.TurnNumber + " move " + s.Movement.MoveNumber + " scores " + s.board.scores[0] + ":" + s.board.scores[1]
                + " gauges " + s.boosters.playerButton.CurrentAmount + ":" + s.boosters.opponentButton.CurrentAmount);
            output.WriteLine("checksum " + s.Checksum().ToString("x16"));
        }
        output.WriteLine("final checksum " + s.Checksum().ToString("x16"));
        Engine.ResetForTests();
        return 0;
    }
}
