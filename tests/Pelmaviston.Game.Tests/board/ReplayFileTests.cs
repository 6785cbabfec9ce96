/// <summary>A replay file that cannot be replayed faithfully is refused with one line saying why and exit code 1:
/// never a fallback, a stack trace or a hang.</summary>
public class ReplayFileTests : BoardEngineTest
{
    /// <summary>
    /// A bare property without braces or commas, to be spliced into the JSON texts below.
    /// </summary>
    const string Users = "\"users\":[{\"deviceId\":\"a\"},{\"deviceId\":\"b\"}]";
    /// <summary>
    /// A well-formed swap by a known user, so that rows using it are refused for their boosters or
    /// ready count and not for the input.
    /// </summary>
    const string Swap = "{\"type\":\"swap\",\"deviceId\":\"a\",\"from\":{\"x\":1,\"y\":1},\"to\":{\"x\":1,\"y\":2}}";

    /// <summary>
    /// Each row pairs a file's text with a part of the reason expected for it. Inputs are numbered
    /// from 1 in the messages, so a list holding a single null reports input 1. In the booster row
    /// [0,99], kind 0 passes and 99 is the one named.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":null}", "no input list" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[null]}", "input 1 is empty" },
        new object[] { "{\"seed\":1,\"users\":null,\"inputs\":[]}", "exactly two users" },
        new object[] { "{\"seed\":1,\"users\":[null,{\"deviceId\":\"b\"}],\"inputs\":[]}", "needs a device id" },
        new object[] { "{\"seed\":1,\"users\":[{\"deviceId\":\"a\"},{\"deviceId\":\"a\"}],\"inputs\":[]}", "the same device id" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[],\"idleSteps\":-5}", "idleSteps must be" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[],\"idleSteps\":2000000000}", "idleSteps must be" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[{\"type\":\"swap\",\"deviceId\":\"c\"}]}", "\"c\", who is not in the match" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[" + Swap + "],\"boosters\":[0,99]}", "unknown booster kind 99" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[" + Swap + "],\"boosters\":[3]}", "must name two kinds" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[" + Swap + "],\"boosters\":\"owl\"}", "cannot read" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[" + Swap + "],\"boosters\":[0,1],\"readyCount\":0}", "readyCount must be" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[{\"type\":\"booster\",\"deviceId\":\"a\",\"boosterType\":0}]}", "names no boosters" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[{\"type\":\"booster\",\"deviceId\":\"a\",\"boosterType\":42}],\"boosters\":[0,1]}", "unknown booster kind 42" },
        new object[] { "{\"seed\":1," + Users + ",\"inputs\":[{\"type\":\"assist\",\"deviceId\":\"a\",\"assistType\":9}]}", "unknown assist kind 9" },
        new object[] { "[1,2,3]", "cannot read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line(string json, string reason)
    {
        // A fresh name for each case keeps runs from overwriting each other's file.
        string path = Path.Combine(Path.GetTempPath(), "pelmaviston-replay-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        var error = new StringWriter();
        var before = Console.Error;
        // The refusal goes to the process-wide error stream, so it is captured here and has to be
        // put back in the finally block, even when an assertion throws.
        Console.SetError(error);
        try
        {
            var output = new StringWriter();
            // Handles decides from the file which replay plays it; whichever is chosen must return
            // 1 and write nothing to its output.
            int code = MatchReplay.Handles(path) ? MatchReplay.Replay(new[] { path }, output) : BoardTools.Replay(new[] { path }, output);
            Assert.Equal(1, code);
            Assert.Equal("", output.ToString());
            // Lines without the prefix are left out of the count, but a second refusal line would
            // fail the test.
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("replay:")).ToList();
            Assert.Single(lines);
            Assert.Contains(reason, lines[0]);
            // The core's replay reads the file through the same checks.
            Assert.Equal(1, CoreReplay.Replay(new[] { path }, output));
            Assert.Equal("", output.ToString());
        }
        finally
        {
            Console.SetError(before);
            File.Delete(path);
        }
    }

    /// <summary>
    /// One value is out of range and two are not numbers; all three must end in exit code 1 instead
    /// of a default pacing.
    /// </summary>
    [Theory]
    [InlineData("--idle-steps", "-1")]
    [InlineData("--idle-steps", "lots")]
    [InlineData("--pacing-seed", "x")]
    public void Bad_pacing_options_are_refused(string option, string value)
    {
        string path = Path.Combine(Path.GetTempPath(), "pelmaviston-replay-" + Guid.NewGuid().ToString("N") + ".json");
        // The file itself has two distinct users and an input list, so the refusal comes from the
        // option.
        File.WriteAllText(path, "{\"seed\":1," + Users + ",\"inputs\":[]}");
        var before = Console.Error;
        // Only the exit code is checked here, so the message goes to a writer that is thrown away.
        Console.SetError(new StringWriter());
        try
        {
            Assert.Equal(1, BoardTools.Replay(new[] { path, option, value }, new StringWriter()));
        }
        finally
        {
            Console.SetError(before);
            File.Delete(path);
        }
    }
}
