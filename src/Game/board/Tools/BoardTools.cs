using System.Text;
using Models;
using Pelmaviston.Runtime;

/// <summary>A replay: the seed, the two match users in the server's order, and the inputs in order.</summary>
public class ReplayFile
{
    public int seed;
    public List<TinyUser> users = new List<TinyUser>();
    public List<BoardInput> inputs = new List<BoardInput>();
    /// <summary>The client to replay as; the first match user when empty.</summary>
    public string local = "";
    /// <summary>Idle steps before each input (after the board has settled).</summary>
    public int idleSteps;
}

/// <summary>The board's command-line tools, run headless on the real engine. Each returns a process exit code.</summary>
public static class BoardTools
{
    /// <summary>--board-dump SEED: the starting pieces in creation order and the refill queue, as one JSON object.</summary>
    public static int BoardDump(string[] args, TextWriter output = null)
    {
        output ??= Console.Out;
        if (args.Length < 1 || !int.TryParse(args[0], out int seed))
        {
            Console.Error.WriteLine("usage: pelmaviston --board-dump SEED");
            return 2;
        }
        Log.WriteToStderr = false;
        var s = BoardSession.Start(seed, BoardSession.DefaultUsers(), "device-a");
        for (int i = 0; i < 600 && !s.Match.RunGame; i++) Engine.Step();
        s.Grid.RefreshPiece();
        var sb = new StringBuilder();
        sb.Append("{\"seed\":").Append(seed).Append(",\"cells\":[");
        sb.Append(string.Join(",", s.Grid.Pieces.Select(p => "[" + p.Cell.x + "," + p.Cell.y + "," + (int)p.PieceType + "]")));
        sb.Append("],\"queue\":[");
        sb.Append(string.Join(",", s.Core.queue.Select(q => "[" + q.cell.x + "," + q.cell.y + "," + (int)q.pieceType + "]")));
        sb.Append("]}");
        output.WriteLine(sb.ToString());
        Engine.ResetForTests();
        return 0;
    }

    /// <summary>--replay FILE [--idle-steps N] [--pacing-seed S]: applies the inputs at settled boards and prints
    /// the board and a checksum after each, then the final checksum. The output does not depend on the pacing.</summary>
    public static int Replay(string[] args, TextWriter output = null)
    {
        output ??= Console.Out;
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: pelmaviston --replay FILE [--idle-steps N] [--pacing-seed S]");
            return 2;
        }
        if (!ReplayOptions.TryRead<ReplayFile>(args[0], f => ReplayOptions.Problem(f.users, f.inputs, f.local, f.idleSteps), out var file)) return 1;
        int idle = file.idleSteps;
        if (!ReplayOptions.TryPacing(args, ref idle, out var pacing)) return 1;
        string local = string.IsNullOrEmpty(file.local) ? file.users[0].deviceId : file.local;
        Log.WriteToStderr = false;
        var s = BoardSession.Start(file.seed, file.users, local);
        if (!s.RunUntilSettled())
        {
            Console.Error.WriteLine("replay: the starting board never settled");
            return 1;
        }
        output.WriteLine("start");
        output.Write(s.BoardText());
        output.WriteLine("checksum " + s.Checksum().ToString("x16"));
        for (int i = 0; i < file.inputs.Count; i++)
        {
            var input = file.inputs[i];
            Engine.RunSteps(pacing?.Next(0, 240) ?? idle);
            s.RunUntilSettled();
            string what = input.type switch
            {
                "timeout" => "timeout " + input.deviceId,
                "swap" => "swap " + input.deviceId + " " + input.from + " " + input.to,
                _ => "\"" + input.type + "\" " + input.deviceId,
            };
            if (s.Movement.EndGame) what += " (after the end)";
            if (!s.Apply(input)) what += " (" + (s.Refusal(input) ?? "no piece there") + ": ignored)";
            bool settled = s.RunUntilSettled();
            output.WriteLine("input " + (i + 1) + ": " + what + (settled ? "" : " (did not settle)"));
            output.Write(s.BoardText());
            output.WriteLine("turn " + s.Movement.TurnNumber + " move " + s.Movement.MoveNumber + " scores " + s.scores[0] + ":" + s.scores[1]);
            output.WriteLine("checksum " + s.Checksum().ToString("x16"));
        }
        output.WriteLine("final checksum " + s.Checksum().ToString("x16"));
        Engine.ResetForTests();
        return 0;
    }
}
