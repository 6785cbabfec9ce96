using System.Globalization;

/// <summary>
/// The menu tour in a real window against a real server, walked with the real pointer: the game prints each
/// tap, drag and typing it wants ("tour: tap X Y" …) and xdotool does it on the window. A screenshot before
/// every action and after every step shows each page and dialog on the way; the tour's own pictures of each
/// step (drawn by the software renderer) are saved beside them.
/// </summary>
[Collection("e2e-WindowTourTests")]
public sealed class WindowTourTests
{
    /// <summary>The tour's steps as the game lists them (pages add theirs there).</summary>
    static readonly string[] AllSteps = Autoplay.TourSteps.All.Select(s => s.name).ToArray();

    /// <summary>The menu's own steps and the social pages', walked with the real pointer in the window.</summary>
    static readonly string[] Steps = { "pages", "settings", "name", "boosters", "characters", "friends", "profile", "ladder", "leaderboard", "quit", "tooltip" };

    [SkippableFact]
    public async Task TheMenuTourPassesInAWindowDrivenThroughXdotool()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 300, startingGold: 3000);
        var tourShots = Path.Combine(Environment.GetEnvironmentVariable("PELMAVISTON_SHOTS") ?? server.Folder, "tour-steps");
        using var w = await WindowSession.StartAsync(server, "tour", "--autoplay", "--tour", "--tour-external", "--tour-shots", tourShots,
            "--tour-steps", string.Join(",", Steps),
            "--autoplay-timeout", "300");
        int done = 0, step = 0, actions = 0;
        var deadline = DateTime.UtcNow.AddMinutes(4);
        while (DateTime.UtcNow < deadline && w.ExitCode == null)
        {
            var lines = w.Log.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("tour", StringComparison.Ordinal)).ToList();
            if (done >= lines.Count)
            {
                await Task.Delay(100);
                continue;
            }
            var line = lines[done++];
            Assert.DoesNotContain(" failed: ", line);
            if (line.StartsWith("tour: ", StringComparison.Ordinal))
            {
                w.Shot(Steps[Math.Min(step, Steps.Length - 1)] + "-" + ++actions);
                Act(w, line["tour: ".Length..]);
                continue;
            }
            Assert.Equal("tour " + Steps[step] + " ok", line);
            await Task.Delay(300);
            // After the last step the game quits: a picture then would race the window closing.
            if (step < Steps.Length - 1) w.Shot(Steps[step] + "-done");
            step++;
        }
        Assert.True(step == Steps.Length, "the tour stopped after " + step + " steps:\n" + string.Join("\n", w.Log.Split('\n').TakeLast(30)));
        for (int i = 0; i < 50 && w.ExitCode == null; i++) await Task.Delay(100);
        Assert.Equal(0, w.ExitCode);
        foreach (var s in Steps) Assert.True(File.Exists(Path.Combine(tourShots, s + ".png")), "no picture of step " + s);
        Assert.True(actions >= 20, "only " + actions + " actions");
        // Every picture is drawn, and the walk showed many different screens (pages, panels, dialogs).
        foreach (var path in w.taken) Assert.True(new FileInfo(path).Length > 10000, path + " looks empty");
        int distinct = w.taken.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))).Distinct().Count();
        Assert.True(distinct >= 15, "only " + distinct + " different screens");
    }

    [Fact]
    public async Task TheHeadlessTourPassesAndTheMatchAfterItUsesTheBoughtBoosterAndCharacter()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 300, startingGold: 3000);
        var shots = Path.Combine(server.Folder, "headless-tour");
        using var c = new E2EClient(server, "tour", "--tour", "--tour-shots", shots, "--matches", "1");
        Assert.True(await c.WaitAsync(TimeSpan.FromMinutes(3)) == 0, c.Tail());
        var lines = c.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("tour ", StringComparison.Ordinal)).ToList();
        Assert.Equal(AllSteps.Select(s => "tour " + s + " ok"), lines);
        foreach (var s in AllSteps) Assert.True(File.Exists(Path.Combine(shots, s + ".png")), "no picture of step " + s);
        // The tour bought the cheapest gold booster it could (golden wood, 5) and character (the rooster, 2): the match takes both.
        var start = c.Errors.Split('\n').Single(l => l.Contains("Send to Server: startMatch"));
        Assert.Contains("\"boosterId\":5", start);
        Assert.Contains("\"characterId\":2", start);
        Assert.Contains(c.Summary, l => l.StartsWith("autoplay: 1 matches", StringComparison.Ordinal));
    }

    static void Act(WindowSession w, string what)
    {
        var parts = what.Split(' ', 2);
        float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        switch (parts[0])
        {
            case "tap":
            {
                var p = parts[1].Split(' ');
                w.Click(w.Ui(F(p[0]), F(p[1])));
                break;
            }
            case "drag":
            {
                var p = parts[1].Split(' ');
                float x = F(p[0]), y = F(p[1]), dx = F(p[2]), dy = F(p[3]);
                w.Drag(w.Ui(x, y), w.Ui(x + dx, y + dy));
                break;
            }
            case "type":
                w.Xdo("type", "--delay", "60", parts[1]);
                break;
            default:
                Assert.Fail("the tour asked for " + what);
                break;
        }
    }
}
