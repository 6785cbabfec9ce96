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
    /// <summary>Whether a replay file needs the booster part: it names boosters or holds a use.</summary>
    public static bool Handles(string path)
    {
        try
        {
            var file = Json.Deserialize<MatchReplayFile>(File.ReadAllText(path));
            return file != null && (file.boosters?.Count > 0 || file.inputs?.Any(i => i.type == "booster" || i.type == "assist") == true);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static int Replay(string[] args, TextWriter output = null)
    {
        output ??= Console.Out;
        if (!ReplayOptions.TryRead<MatchReplayFile>(args[0], f => f.users, out var file)) return 1;
        int idle = file.idleSteps;
        ReplayOptions.Pacing(args, ref idle, out var pacing);
        var kinds = file.boosters ?? new List<BoosterType>();
        var first = kinds.Count > 0 ? kinds[0] : BoosterType.DYNAMITE;
        var second = kinds.Count > 1 ? kinds[1] : first;
        Log.WriteToStderr = false;
        string local = string.IsNullOrEmpty(file.local) ? file.users[0].deviceId : file.local;
        var s = MatchSession.Start(file.seed, file.users, local, first, second, Math.Max(1, file.readyCount));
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
