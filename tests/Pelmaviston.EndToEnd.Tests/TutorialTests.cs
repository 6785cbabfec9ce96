using Pelmaviston.Server.Storage;

/// <summary>
/// A new player's first start on a real server: the invitation, the practice match played by following the hint
/// hand, the name chosen at the end, then the menu and a match; the server then holds the registered name.
/// </summary>
[Collection("e2e-TutorialTests")]
public class TutorialTests
{
    [Fact]
    public async Task ANewPlayerGoesThroughTheTutorialToTheMenuAndTheServerHoldsTheRegisteredName()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 500);
        using var c = E2EClient.NewPlayer(server, "new");
        Assert.True(await c.WaitAsync(Matches.Limit) == 0, c.Tail());

        var steps = c.Summary.Where(l => l.StartsWith("autoplay: tutorial ")).Select(l => l["autoplay: tutorial ".Length..]).ToList();
        Assert.Equal("invite", steps[0]);
        Assert.Contains("step swap", steps);
        Assert.Contains("step opponent_turn", steps);
        Assert.Contains("step booster_charge", steps);
        // Following the hand fills the gauge: the lesson gets to the booster.
        Assert.Contains("step booster_fire", steps);
        Assert.Contains("step end", steps);
        int done = steps.IndexOf("done");
        int name = steps.IndexOf("name");
        Assert.True(done > 0 && name > done, string.Join(" | ", steps));
        var registered = steps.Last(s => s.StartsWith("register ")).Split(' ')[1];

        // The menu came after the name, and a real match after it.
        Assert.Contains(c.Summary, l => l.StartsWith("autoplay: result"));
        var user = c.Summary.First(l => l.StartsWith("autoplay: user ")).Split(' ');
        var store = (IGameStore)server.Host.Services.GetService(typeof(IGameStore));
        var stored = await store.FindUserByIdAsync(uint.Parse(user[2]));
        Assert.Equal(registered, stored.name);
    }
}
