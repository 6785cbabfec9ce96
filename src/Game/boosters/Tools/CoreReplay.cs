using Models;

/// <summary>
/// --replay FILE --core: the same file, checked the same way, replayed on the board core alone, printed in the
/// scene replay's lines (the board after each input, "turn … move … scores …", gauges when the file has a booster
/// part, a checksum — the core's own digest). Diffing the two replays' board lines shows where the core and the
/// match scene part; an input the rule refuses is marked with the rule's reason.
/// </summary>
public static class CoreReplay
{
    public static int Replay(string[] args, TextWriter output = null)
    {
        output ??= Console.Out;
        if (!ReplayOptions.TryRead<MatchReplayFile>(args[0], f => ReplayOptions.Problem(f.users, f.inputs, f.local, f.idleSteps) ?? MatchReplay.BoosterProblem(f), out var file)) return 1;
        int idle = file.idleSteps;
        // Pacing means nothing to the core, but a bad option is still a bad command line.
        if (!ReplayOptions.TryPacing(args, ref idle, out _)) return 1;
        bool boosters = file.boosters.Count > 0 || file.inputs.Any(i => i.type is "booster" or "assist");
        string local = string.IsNullOrEmpty(file.local) ? file.users[0].deviceId : file.local;
        int own = file.users[0].deviceId == local ? 0 : 1;
        var setup = MatchSetup.Of(file.seed, file.users, file.boosters.Count > 0 ? file.boosters[0] : null, file.boosters.Count > 1 ? file.boosters[1] : null, file.readyCount);
        var s = BoardCore.Create(setup);
        output.WriteLine("start");
        output.Write(s.BoardText());
        output.WriteLine("checksum " + s.Checksum().ToString("x16"));
        for (int i = 0; i < file.inputs.Count; i++)
        {
            var input = file.inputs[i];
            string what = boosters ? input + " by " + input.deviceId + (input.robot ? " (robot)" : "") : input.type switch
            {
                "timeout" => "timeout " + input.deviceId,
                "swap" => "swap " + input.deviceId + " " + input.from + " " + input.to,
                _ => "\"" + input.type + "\" " + input.deviceId,
            };
            if (s.ended) what += " (after the end)";
            var refusal = BoardCore.Apply(s, input);
            if (refusal != Refusal.None) what += " (" + RefusalText.Of(refusal) + ": ignored)";
            output.WriteLine("input " + (i + 1) + ": " + what);
            output.Write(s.BoardText());
            output.WriteLine("turn " + s.turnNumber + " move " + s.moveNumber + " scores " + s.scores[own] + ":" + s.scores[1 - own]
                + (boosters ? " gauges " + s.gauges[own].amount + ":" + s.gauges[1 - own].amount : ""));
            output.WriteLine("checksum " + s.Checksum().ToString("x16"));
        }
        output.WriteLine("final checksum " + s.Checksum().ToString("x16"));
        return 0;
    }
}
