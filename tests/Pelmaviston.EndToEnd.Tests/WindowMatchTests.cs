/// <summary>
/// The game in a real window under Xvfb against a real server: start-up, the menu, the play control and a
/// booster, a match against the computer, and a swap made with the mouse through xdotool; a screenshot of the
/// screen at each stage, each checked to show a drawn picture that changed since the one before.
/// </summary>
[Collection("e2e-WindowMatchTests")]
public sealed class WindowMatchTests
{
    [SkippableFact]
    public async Task StartReachTheMenuPlayTheComputerAndSwapWithTheMouse()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 300);
        using var w = await WindowSession.StartAsync(server, "window");
        await Task.Delay(1500);
        w.Shot("start-up");
        await w.Until("Send to Server: menu", 60); // the main scene's event connection is up: the menu
        await Task.Delay(2500);
        w.Shot("menu");
        // A menu still settling on a loaded machine may let the tap on the play control pass: it is made again until
        // the booster page is on the screen.
        for (int i = 0; i < 4; i++)
        {
            if (i > 0) w.DropLastShot();
            w.Click(w.Ui(0, -330));
            await Task.Delay(1500);
            w.Shot("boosters");
            if (w.LastShotChanged) break;
        }
        // The play control leads to the booster page, where the first free booster is raised with its play button. On a
        // loaded machine the page may still be sliding in or the card still rising: the tap is made again (on the card
        // at worst, which raises it) until the search goes out. A menu still settling may have let the first tap on the
        // play control pass: every third try taps it again (on the booster page that spot is empty).
        for (int i = 0; i < 9 && !w.Saw("Send to Server: startMatch"); i++)
        {
            if (i % 3 == 2)
            {
                w.Click(w.Ui(0, -330));
                await Task.Delay(1500);
            }
            w.Click(w.Ui(235, -57));
            for (int j = 0; j < 25 && !w.Saw("Send to Server: startMatch"); j++) await Task.Delay(100);
        }
        await w.Until("Send to Server: startMatch", 20);
        // The opponent is shown for 3 s and the hint page for 3 s before the match screen.
        await w.Until("Receive from Server: join", 30);
        await Task.Delay(6000 + 3000);
        w.Shot("match");
        // A press on one piece and a drag onto its right-hand neighbour; on a loaded machine the board may still be
        // building when the first drag comes, so it is made again until the swap goes out.
        for (int i = 0; i < 8 && !w.Saw("Send to Server: move"); i++)
        {
            w.Drag(w.Cell(4, 4), w.Cell(5, 4));
            for (int j = 0; j < 30 && !w.Saw("Send to Server: move"); j++) await Task.Delay(100);
        }
        await w.Until("Send to Server: move", 10);
        await Task.Delay(700);
        w.Shot("swap");
        w.AssertShotsDrawn();
    }
}
