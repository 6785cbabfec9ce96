using Microsoft.Extensions.DependencyInjection;
using Pelmaviston.Server.Storage;

/// <summary>
/// The social pages in a real window, with a headless autoplayer as the friend on the other side: the friend's
/// request on the friends page, accepted with the mouse; the friend online; their invitation's banner, declined;
/// the friend's profile; the arena ladder; the leaderboard. A screenshot of each, each a changed, drawn picture.
/// </summary>
[Collection("e2e-SocialWindowTests")]
public sealed class SocialWindowTests
{
    // The footer's tabs: six pages (boosters, home, characters, friends, arena, leaderboard), each 120 wide.
    const int FriendsTab = 3, LadderTab = 4, LeaderboardTab = 5, Tabs = 6;

    static (int x, int y) Footer(WindowSession w, int tab) => w.Ui((tab - (Tabs - 1) / 2f) * 120, -590);

    [SkippableFact]
    public async Task TheFriendsPageProfileBannerLadderAndLeaderboardInAWindow()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000);
        using var w = await WindowSession.StartAsync(server, "social");
        await w.Until("Send to Server: menu", 60);
        await Task.Delay(2000); // the menu's row settles on the home page
        // The window's player is the first account the server made.
        var me = await server.Host.Services.GetRequiredService<SqlGameStore>().FindUserByIdAsync(1);
        Assert.NotNull(me);
        using var friend = new E2EClient(server, "s", "--invite-tag", me.tag, "--autoplay-timeout", "300");

        await Task.Delay(2500); // the menu settles on its first page
        w.Click(Footer(w, FriendsTab));
        await w.Until("Receive from Server: friend-add", 60);
        // On a loaded machine a tap can come before the row has settled: the page is asked for again until
        // the request is answered.
        for (int i = 0; i < 4 && !w.Saw("Receive from Server: friend-accept"); i++)
        {
            w.Click(Footer(w, FriendsTab));
            await Task.Delay(1500);
            if (i == 0) w.Shot("friend-request");
            w.Click(w.Ui(-95, 14)); // the request row's accept
            for (int k = 0; k < 50 && !w.Saw("Receive from Server: friend-accept"); k++) await Task.Delay(100);
        }
        await w.Until("Receive from Server: friend-accept", 20);
        // Online, the friend invites at once: the banner slides in over the page.
        await w.Until("Receive from Server: invite-match", 60);
        await Task.Delay(1000);
        w.Shot("banner");
        w.Click(w.Ui(-140, 378)); // the banner's reject
        await w.Until("Send to Server: invite-match-reject", 10);
        await Task.Delay(800);
        w.Shot("friends");

        w.Click(w.Ui(0, 18)); // the friend's row: its tooltip
        await Task.Delay(600);
        w.Click(w.Ui(-150, 18)); // the tooltip's profile
        await Task.Delay(2500);
        w.Shot("profile");
        w.Click(w.Ui(0, -400)); // the profile's close
        await Task.Delay(500);

        w.Click(Footer(w, LadderTab)); // the arena ladder, sprung to the player's arena
        await Task.Delay(2500);
        w.Shot("ladder");
        w.Click(Footer(w, LeaderboardTab));
        await Task.Delay(2500);
        w.Shot("leaderboard");
        w.AssertShotsDrawn();
    }
}
