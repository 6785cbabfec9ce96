using Models;

/// <summary>What both replay tools share: reading a replay file of two match users, and the pacing options.</summary>
public static class ReplayOptions
{
    /// <summary>Reads the file; on failure writes why to standard error and returns false.</summary>
    public static bool TryRead<T>(string path, Func<T, List<TinyUser>> users, out T file) where T : class
    {
        try
        {
            file = Json.Deserialize<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("replay: cannot read " + path + ": " + e.Message);
            file = null;
            return false;
        }
        if (file == null || users(file) == null || users(file).Count != 2)
        {
            Console.Error.WriteLine("replay: the file needs exactly two users");
            return false;
        }
        return true;
    }

    /// <summary>`--idle-steps N` overrides the file's idle steps; `--pacing-seed S` draws a random wait per input.</summary>
    public static void Pacing(string[] args, ref int idle, out Random pacing)
    {
        pacing = null;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--idle-steps") int.TryParse(args[i + 1], out idle);
            if (args[i] == "--pacing-seed" && int.TryParse(args[i + 1], out int ps)) pacing = new Random(ps);
        }
    }
}
