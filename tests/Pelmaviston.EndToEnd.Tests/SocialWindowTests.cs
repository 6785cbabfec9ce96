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

        w.Click(w.Ui(-230, -190)); // the home page's friends button
        await w.Until("Receive from Server: friend-add", 60);
        await Task.Delay(800);
        w.Shot("friend-request");
        // On a loaded machine the first tap may come before the menu took taps: open the page and accept again until it is done.
        for (int i = 0; i < 4 && !w.Saw("Receive from Server: friend-accept"); i++)
        {
            if (i > 0) w.Click(w.Ui(-230, -190));
            await Task.Delay(800);
            w.Click(w.Ui(-95, 89)); // the request row's accept
            for (int j = 0; j < 40 && !w.Saw("Receive from Server: friend-accept"); j++) await Task.Delay(100);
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

        w.Click(w.Ui(0, 96)); // the friend's row: its tooltip
        await Task.Delay(600);
        w.Click(w.Ui(-150, 96)); // the tooltip's profile
        await Task.Delay(2500);
        w.Shot("profile");
        w.Click(w.Ui(0, -400)); // the profile's close
        await Task.Delay(400);
        w.Click(w.Ui(0, -570)); // the page's close
        await Task.Delay(500);

        w.Click(w.Ui(0, -190)); // the arena ladder; it springs to the player's arena after 0.5 s
        await Task.Delay(2500);
        w.Shot("ladder");
        w.Click(w.Ui(0, -570));
        await Task.Delay(500);
        w.Click(w.Ui(230, -190)); // the leaderboard
        await Task.Delay(2000);
        w.Shot("leaderboard");
        w.AssertShotsDrawn();
    }
}
