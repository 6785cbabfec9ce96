using Models;

/// <summary>What both replay tools share: reading and checking a replay file of two match users, and the pacing
/// options. A file that cannot be replayed faithfully is refused with one line saying why.</summary>
public static class ReplayOptions
{
    /// <summary>Idle steps before one input: ten minutes of play, far past any real pause.</summary>
    public const int MaxIdleSteps = 60 * 60 * 10;

    /// <summary>Reads the file; when it cannot be read or <paramref name="problem"/> names what is wrong with it,
    /// writes one line to standard error and returns false.</summary>
    public static bool TryRead<T>(string path, Func<T, string> problem, out T file) where T : class
    {
        try
        {
            file = Json.Deserialize<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine("replay: cannot read " + path + ": " + e.Message.Split('\n')[0]);
            file = null;
            return false;
        }
        string why = file == null ? "the file holds no replay" : problem(file);
        if (why == null) return true;
        Console.Error.WriteLine("replay: " + why);
        return false;
    }

    /// <summary>What is wrong with the part every replay file shares, or null.</summary>
    public static string Problem(List<TinyUser> users, IReadOnlyList<BoardInput> inputs, string local, int idleSteps)
    {
        if (users == null || users.Count != 2) return "the file needs exactly two users";
        if (users.Any(u => u == null || string.IsNullOrEmpty(u.deviceId))) return "each user needs a device id";
        if (users[0].deviceId == users[1].deviceId) return "the two users have the same device id \"" + users[0].deviceId + "\"";
        if (!string.IsNullOrEmpty(local) && !users.Any(u => u.deviceId == local)) return "\"" + local + "\" is not one of the two users";
        if (idleSteps < 0 || idleSteps > MaxIdleSteps) return "idleSteps must be 0 … " + MaxIdleSteps + ", not " + idleSteps;
        if (inputs == null) return "the file has no input list";
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            if (input == null) return "input " + (i + 1) + " is empty";
            bool robot = input.deviceId == MoveSearch.RobotDeviceId && users[1].isBot;
            if (!robot && !users.Any(u => u.deviceId == input.deviceId))
                return "input " + (i + 1) + " names \"" + input.deviceId + "\", who is not in the match";
        }
        return null;
    }

    /// <summary>`--idle-steps N` overrides the file's idle steps; `--pacing-seed S` draws a random wait per input.
    /// Returns what is wrong with them, or null.</summary>
    static string Pacing(string[] args, ref int idle, out Random pacing)
    {
        pacing = null;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--idle-steps")
            {
                if (!int.TryParse(args[i + 1], out idle) || idle < 0 || idle > MaxIdleSteps)
                    return "--idle-steps needs a whole number 0 … " + MaxIdleSteps + ", got \"" + args[i + 1] + "\"";
            }
            if (args[i] == "--pacing-seed")
            {
                if (!int.TryParse(args[i + 1], out int ps)) return "--pacing-seed needs a whole number, got \"" + args[i + 1] + "\"";
                pacing = new Random(ps);
            }
        }
        return null;
    }

    /// <summary>Reads the pacing options, writing the problem with them as one line.</summary>
    public static bool TryPacing(string[] args, ref int idle, out Random pacing)
    {
        string why = Pacing(args, ref idle, out pacing);
        if (why == null) return true;
        Console.Error.WriteLine("replay: " + why);
        return false;
    }
}
