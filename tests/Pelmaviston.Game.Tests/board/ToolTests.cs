/*
 * Tests the command-line tools that dump a starting board and replay a recorded match, through
 * their exit code and printed text. The replay has to print the same whatever the pacing, reach
 * the same checksums from either user's side, and agree with the core's own replay. Files written
 * for a test go to the temp folder and are deleted in a finally block.
 */
using System.Text.Json;
using Pelmaviston.Runtime;

public class ToolTests : BoardEngineTest
{
    /// <summary>
    /// Runs a tool that is expected to succeed: any exit code but 0 fails the test before its text
    /// is compared.
    /// </summary>
    static string Run(Func<string[], TextWriter, int> tool, params string[] args)
    {
        var w = new StringWriter();
        Assert.Equal(0, tool(args, w));
        return w.ToString();
    }

    [Fact]
    public void Board_dump_lists_the_starting_pieces_in_creation_order_and_the_queue()
    {
        var text = Run(BoardTools.BoardDump, "-31");
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(-31, doc.RootElement.GetProperty("seed").GetInt32());
        var generated = BoardGeneration.RandomGenerate(new SeededRandom(-31));
        var cells = doc.RootElement.GetProperty("cells").EnumerateArray().Select(e => (e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32())).ToList();
        var queue = doc.RootElement.GetProperty("queue").EnumerateArray().Select(e => (e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32())).ToList();
        // Rows 1 to 7 are the board. Higher rows are the queue, counted from 1 again, so a
        // generated y of 8 is printed as 1.
        Assert.Equal(generated.Where(g => g.cell.y <= 7).Select(g => (g.cell.x, g.cell.y, (int)g.pieceType)), cells);
        Assert.Equal(generated.Where(g => g.cell.y > 7).Select(g => (g.cell.x, g.cell.y - 7, (int)g.pieceType)), queue);
        Assert.Equal(text, Run(BoardTools.BoardDump, "-31"));
    }

    [Fact]
    public void Replay_prints_the_same_whatever_the_pacing_and_the_other_client_ends_on_the_same_checksum()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "board", "replays", "sample.json");
        var plain = Run(BoardTools.Replay, path);
        Assert.Equal(plain, Run(BoardTools.Replay, path, "--pacing-seed", "9"));
        Assert.Equal(plain, Run(BoardTools.Replay, path, "--idle-steps", "37"));
        Assert.Contains("input 16:", plain);

        var file = Models.Json.Deserialize<ReplayFile>(File.ReadAllText(path));
        // The same match seen from the second user's device.
        file.local = file.users[1].deviceId;
        string other = Path.Combine(Path.GetTempPath(), "pelmaviston-replay-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(other, Models.Json.Serialize(file));
        try
        {
            var second = Run(BoardTools.Replay, other);
            // Only the checksum lines are compared, since the other lines may depend on whose side
            // is local.
            string Checksums(string s) => string.Join("\n", s.Split('\n').Where(l => l.Contains("checksum")));
            Assert.Equal(Checksums(plain), Checksums(second));
        }
        finally
        {
            File.Delete(other);
        }
    }

    [Fact]
    public void Replay_names_an_input_it_cannot_play_and_leaves_the_board_alone()
    {
        string path = Path.Combine(Path.GetTempPath(), "pelmaviston-replay-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{\"seed\":7,\"users\":[{\"deviceId\":\"a\"},{\"deviceId\":\"b\"}],\"inputs\":[{\"type\":\"emoji\",\"deviceId\":\"a\"}]}");
        try
        {
            var lines = Run(BoardTools.Replay, path).Split('\n');
            Assert.Contains("input 1: \"emoji\" a (not a board input: ignored)", lines);
            // The first checksum is printed before the input and the last after it, so equal lines
            // mean the board did not change.
            Assert.Equal(lines.First(l => l.StartsWith("checksum")), lines.Last(l => l.StartsWith("checksum")));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Replay_refuses_a_file_without_two_users()
    {
        string path = Path.Combine(Path.GetTempPath(), "pelmaviston-replay-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{\"seed\":1,\"users\":[],\"inputs\":[]}");
        try
        {
            // Exit code 1 stands for a file that is refused or missing, 2 for a call without a
            // path.
            Assert.Equal(1, BoardTools.Replay(new[] { path }, new StringWriter()));
            Assert.Equal(1, BoardTools.Replay(new[] { path + ".missing" }, new StringWriter()));
            Assert.Equal(2, BoardTools.Replay(Array.Empty<string>(), new StringWriter()));
            // Replaying as a device that is not in the match would mix the two clients' views.
            File.WriteAllText(path, "{\"seed\":1,\"users\":[{\"deviceId\":\"a\"},{\"deviceId\":\"b\"}],\"inputs\":[],\"local\":\"c\"}");
            Assert.Equal(1, BoardTools.Replay(new[] { path }, new StringWriter()));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>The board core replays a recorded match as the match scene does: every board, turn, move and score line of
/// the two replays agree (their digests differ by design). A change to the core's rules that the scene does not share,
/// or the reverse, shows here first.</summary>
public class CoreReplayTests : BoardEngineTest
{
    static string Run(Func<string[], TextWriter, int> tool, params string[] args)
    {
        var w = new StringWriter();
        Assert.Equal(0, tool(args, w));
        return w.ToString();
    }

    /// <summary>
    /// Drops the checksum lines, which differ between the two replays, and leaves the rest in order
    /// for a line-by-line comparison.
    /// </summary>
    static IEnumerable<string> Play(string text) => text.Split('\n').Where(l => !l.Contains("checksum"));

    [Fact]
    public void The_core_replays_the_sample_match_as_the_scene_does()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "board", "replays", "sample.json");
        var core = Run(CoreReplay.Replay, path);
        Assert.Equal(Play(Run(BoardTools.Replay, path)), Play(core));
        // Idle steps must not change the core's output either, here with its checksums included.
        Assert.Equal(core, Run(CoreReplay.Replay, path, "--idle-steps", "37"));
    }
}
