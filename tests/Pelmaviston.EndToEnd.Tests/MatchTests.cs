using System.Text.RegularExpressions;
/// <summary>
/// Whole matches on a real server on loopback, each client the built game in its own process and profile, played
/// from start-up by its autoplayer through the pointer, back to the menu after the result.
/// </summary>
public static class Matches
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(260);

    /// <summary>The header after the match ("menu gold G trophies T") and the result line.</summary>
    public static (int gold, int trophies) Header(E2EClient c, int entry)
    {
        var h = c.Summary.Where(l => l.StartsWith("autoplay: menu gold")).ElementAt(entry).Split(' ');
        return (int.Parse(h[3]), int.Parse(h[5]));
    }

    public static string Result(E2EClient c) => c.Summary.First(l => l.StartsWith("autoplay: result")).Split(' ')[2];

    /// <summary>The id of the match a client joined, from its log of what the server sent.</summary>
    public static string MatchId(E2EClient c) =>
        System.Text.RegularExpressions.Regex.Match(c.Errors + c.Output, "Receive from Server: join / \\[\\{\"matchId\":\"([0-9a-f]+)\"").Groups[1].Value;

    public static async Task Both(E2EClient a, E2EClient b)
    {
        var ra = a.WaitAsync(Limit);
        var rb = b.WaitAsync(Limit);
        Assert.True(await ra == 0, a.Tail());
        Assert.True(await rb == 0, b.Tail());
    }

    /// <summary>
    /// The lines of a client's last match screen: its numbering starts again at 1 with each screen, and a client
    /// whose board was built again from the server's ticks (an input of its own overtaken or refused) replays the
    /// whole match on its new screen.
    /// </summary>
    public static List<string> FinalLog(E2EClient c)
    {
        var log = c.Log;
        return log.Skip(Math.Max(0, log.FindLastIndex(l => l.StartsWith("1 ")))).ToList();
    }

    /// <summary>The two clients' boards agreed input by input, to the end (each on its last screen).</summary>
    public static void SameLogs(E2EClient a, E2EClient b)
    {
        var la = FinalLog(a);
        var lb = FinalLog(b);
        Assert.NotEmpty(la);
        for (int i = 0; i < Math.Min(la.Count, lb.Count); i++)
            Assert.True(la[i] == lb[i], $"logs part at line {i + 1}: {la[i]} / {lb[i]}\n{a.Tail(10)}\n{b.Tail(10)}");
        Assert.True(la.Count == lb.Count, $"logs of {la.Count} and {lb.Count} lines\n{Rebuilds(a)}\n{Rebuilds(b)}");
    }

    /// <summary>What a client said about building its board again, for a failure's message.</summary>
    static string Rebuilds(E2EClient c) => c.Profile + ":\n" + string.Join("\n", (c.Errors + c.Output).Split('\n')
        .Where(l => l.Contains("came before") || l.Contains("rebuilding") || l.Contains("input refused") || l.Contains("holding")));

}

[Collection("e2e-HumanMatchTests")]
public class HumanMatchTests
{
    [Fact]
    public async Task TwoPeoplePlayAWholeMatchWithIdenticalBoardsTheWinnerIsCreditedOnceAndBothCanWatchItAgain()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000);
        using var a = new E2EClient(server, "a");
        using var b = new E2EClient(server, "b");
        await Matches.Both(a, b);
        Matches.SameLogs(a, b);
        Assert.Contains(a.Log, l => l.Split(' ')[1] == "move");
        // Each line ends with the board core's digest, which the two clients share input by input.
        Assert.All(a.Log, l => Assert.Matches("^[0-9]+ [a-z-]+ [0-9a-f]{16} [0-9a-f]{16}$", l));
        // Both reported their board after every input, and the server's own board agreed with each report.
        var matchId = Matches.MatchId(a);
        var refereed = server.Host.Services.GetService(typeof(Pelmaviston.Server.Events.EventHub)) is Pelmaviston.Server.Events.EventHub hub ? hub.FindMatch(matchId) : null;
        Assert.NotNull(refereed);
        Assert.True(refereed.ChecksumsCompared >= Matches.FinalLog(a).Count, "checksums compared: " + refereed.ChecksumsCompared);
        Assert.Null(refereed.FirstDesync);

        // One won, one lost; back in the menu the header shows what the server credited, once.
        var results = new[] { Matches.Result(a), Matches.Result(b) };
        Assert.Contains("win", results);
        Assert.Contains("loss", results);
        var winner = Matches.Result(a) == "win" ? a : b;
        var loser = winner == a ? b : a;
        var (goldBefore, trophiesBefore) = Matches.Header(winner, 0);
        var (goldAfter, trophiesAfter) = Matches.Header(winner, 1);
        Assert.Equal((goldBefore + 20, trophiesBefore + 30), (goldAfter, trophiesAfter));
        var (loserGold, loserTrophies) = Matches.Header(loser, 0);
        Assert.Equal((loserGold, Math.Max(0, loserTrophies - 10)), Matches.Header(loser, 1));

        // Either player watches it again from the server's record, each from their own side of the board, and
        // the playback prints the very lines both logged; to anyone else the match does not exist.
        foreach (var player in new[] { a, b })
        {
            using var watch = E2EClient.Watching(server, player.Profile, matchId);
            Assert.True(await watch.WaitAsync(Matches.Limit) == 0, watch.Tail());
            Assert.Equal(Matches.FinalLog(a), watch.OutputLines);
        }
        using var stranger = E2EClient.Watching(server, "e2estranger" + Guid.NewGuid().ToString("N")[..8], matchId);
        Assert.Equal(1, await stranger.WaitAsync(Matches.Limit));
        Assert.Empty(stranger.OutputLines);
        Assert.Equal(new[] { "watch: no match " + matchId + " that this player can watch (the server answered 404)" },
            stranger.Errors.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("watch: ")));
    }
}

[Collection("e2e-RobotMatchTests")]
public class RobotMatchTests
{
    [Fact]
    public async Task AMatchAgainstTheComputerEndsWithAResultAndTheMenuAndCanBeWatchedFromTheProfile()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 300);
        using var a = new E2EClient(server, "r");
        Assert.True(await a.WaitAsync(Matches.Limit) == 0, a.Tail());
        Assert.Contains(a.Log, l => l.Split(' ')[1] == "move");
        Assert.Equal(2, a.Summary.Count(l => l.StartsWith("autoplay: menu gold")));
        var (gold0, trophies0) = Matches.Header(a, 0);
        var expected = Matches.Result(a) == "win" ? (gold0 + 20, trophies0 + 30) : (gold0, Math.Max(0, trophies0 - 10));
        Assert.Equal(expected, Matches.Header(a, 1));

        // The kept record names the winner as the server's records do: the player's device or the computer's.
        var kept = Models.Json.Deserialize<Models.MatchReplay>(File.ReadAllText(
            Path.Combine(server.Folder, "data", "pelmaviston", a.Profile, Controllers.RobotMatchRecords.FolderName, Matches.MatchId(a) + ".json")));
        Assert.Equal(Matches.Result(a) == "win" ? kept.users[0].deviceId : RobotSearch.DeviceId, kept.winnerDeviceId);

        // The server never saw the robot's inputs: the profile's own record plays the match back, robot and all,
        // to the very lines the player logged, by its id or as the newest kept.
        foreach (var id in new[] { Matches.MatchId(a), "last" })
        {
            using var watch = E2EClient.Watching(server, a.Profile, id);
            Assert.True(await watch.WaitAsync(Matches.Limit) == 0, watch.Tail());
            Assert.Equal(Matches.FinalLog(a), watch.OutputLines);
        }
    }
}

[Collection("e2e-StartupRetryTests")]
public class StartupRetryTests
{
    /// <summary>The server is down when the game starts: start-up says it could not reach it, and the player
    /// presses OK (again and again) until the server is back, then signs in and plays a match.</summary>
    [Fact]
    public async Task AGameStartedWhileItsServerIsDownTriesAgainFromTheDialogAndPlaysOnceTheServerIsBack()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 300);
        await server.StopAsync();
        using var a = new E2EClient(server, "down");
        const string retried = "autoplay: connection lost dialog, trying again";
        for (int i = 0; i < 600 && CountOf(a, retried) < 2; i++) await Task.Delay(100);
        Assert.True(CountOf(a, retried) >= 2, a.Tail());

        await server.StartAgainAsync();
        Assert.True(await a.WaitAsync(Matches.Limit) == 0, a.Tail());
        Assert.Contains(Matches.Result(a), new[] { "win", "loss" });
    }

    static int CountOf(E2EClient c, string line) => (c.Errors + c.Output).Split('\n').Count(l => l.Contains(line));
}

[Collection("e2e-ReconnectionTests")]
public class ReconnectionTests
{
    [Fact]
    public async Task AClientWhoseSocketDropsMidMatchRejoinsAndReplaysWhatItMissed()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000);
        using var a = new E2EClient(server, "d", "--drop-socket-after", "3");
        using var b = new E2EClient(server, "e");
        await Matches.Both(a, b);
        Assert.Contains("dropping the event socket after 3 inputs", a.Errors + a.Output);
        Assert.Contains("reJoin", a.Errors + a.Output);
        Matches.SameLogs(a, b);
    }
}

[Collection("e2e-TimeoutAndTieTests")]
public class TimeoutAndTieTests
{
    [Fact]
    public async Task TurnsThatRunOutOnBothSidesPassAndATiedEndGivesAnExtraTurn()
    {
        // Neither player moves in the three turns of the arena: every turn runs out, the score stays 0 : 0, the
        // tie gives each one more turn, in which they play, and the match ends with a result.
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000);
        using var a = new E2EClient(server, "t", "--idle-turns", "1,2,3");
        using var b = new E2EClient(server, "u", "--idle-turns", "1,2,3");
        await Matches.Both(a, b);
        Matches.SameLogs(a, b);
        var kinds = a.Log.Select(l => l.Split(' ')[1]).ToList();
        Assert.Equal(6, kinds.TakeWhile(k => k == "time-out").Count());
        Assert.Contains("move", kinds.Skip(6));
        Assert.Contains("extra turn", a.Errors + a.Output);
        Assert.Contains(Matches.Result(a), new[] { "win", "loss" });
    }
}

[Collection("e2e-InvitationTests")]
public class InvitationTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(420);

    /// <summary>The summary lines naming one friend: "autoplay: friend ID STATE" or "... removed", in order.</summary>
    static List<string> FriendLines(E2EClient c, uint friend) =>
        c.Summary.Where(l => l.StartsWith("autoplay: friend " + friend + " ")).Select(l => l.Split(' ')[3]).ToList();

    static async Task<(uint id, string tag)> UserOf(E2EClient c)
    {
        for (int i = 0; i < 900; i++)
        {
            var line = c.Summary.FirstOrDefault(l => l.StartsWith("autoplay: user"));
            if (line != null)
            {
                var p = line.Split(' ');
                return (uint.Parse(p[2]), p[4]);
            }
            await Task.Delay(100);
        }
        Assert.Fail(c.Tail());
        return default;
    }

    /// <summary>The lines of a checksum log's first match (its numbering starts again with each match).</summary>
    static List<string> FirstMatch(List<string> log) =>
        log.Take(1).Concat(log.Skip(1).TakeWhile(l => l.Split(' ')[0] != "1")).ToList();

    [Fact]
    public async Task FriendsFindEachOtherByTagSeeEachOthersStatePlayAFriendlyMatchAndPartOnBothSides()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 2500);
        // B accepts what comes and, after the friendly match, plays one against the computer while A watches.
        using var b = new E2EClient(server, "g", "--accept-invites", "--matches", "2", "--autoplay-timeout", "400");
        var (bId, bTag) = await UserOf(b);
        using var a = new E2EClient(server, "f", "--invite-tag", bTag, "--unfriend", "--autoplay-timeout", "400");
        var (aId, _) = await UserOf(a);
        var ra = a.WaitAsync(Limit);
        var rb = b.WaitAsync(Limit);
        Assert.True(await ra == 0, a.Tail() + "\n" + b.Tail());
        Assert.True(await rb == 0, b.Tail() + "\n" + a.Tail());

        // Each saw the other online; A saw B in B's own match and back, then the friendship ended on both sides.
        var seenByA = FriendLines(a, bId);
        int busy = seenByA.IndexOf("IN_GAME");
        Assert.True(busy > 0 && seenByA.Take(busy).Contains("ONLINE"), string.Join(",", seenByA));
        Assert.Contains("ONLINE", seenByA.Skip(busy));
        Assert.Equal("removed", seenByA.Last());
        var seenByB = FriendLines(b, aId);
        Assert.Contains("ONLINE", seenByB);
        Assert.Equal("removed", seenByB.Last());

        // The friendly match: the same board on both sides, no trophies on either result screen, gold for the winner.
        var la = a.Log;
        var lb = FirstMatch(b.Log);
        Assert.NotEmpty(la);
        Assert.Equal(la, lb);
        var resultA = a.Summary.First(l => l.StartsWith("autoplay: result"));
        var resultB = b.Summary.First(l => l.StartsWith("autoplay: result"));
        Assert.EndsWith("trophies none", resultA);
        Assert.EndsWith("trophies none", resultB);
        Assert.NotEqual(resultA.Split(' ')[2], resultB.Split(' ')[2]);
        var winner = resultA.Split(' ')[2] == "win" ? a : b;
        var loser = winner == a ? b : a;
        var (gold0, trophies0) = Matches.Header(winner, 0);
        Assert.Equal((gold0 + 20, trophies0), Matches.Header(winner, 1));
        Assert.Equal(Matches.Header(loser, 0), Matches.Header(loser, 1));
        // B's match against the computer is a normal one: its result screen shows trophies.
        Assert.EndsWith("trophies shown", b.Summary.Last(l => l.StartsWith("autoplay: result")));
    }
}

[Collection("e2e-StartRaceTests")]
public class StartRaceTests
{
    /// <summary>One client builds its match screen 40 game seconds late, as a loaded machine would. Whoever moves
    /// first, inputs reach it before its board exists: the opponent's swaps, or the opponent's report that its first
    /// turn ran out (22 s, 5 s grace, the server's hold) and the swaps of the turn that follows. They wait for the
    /// board and are applied there once, before any input of its own, so both logs stay identical.</summary>
    [Fact]
    public async Task InputsThatArriveBeforeTheSlowClientsBoardExistsAreAppliedOnceItDoes()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000);
        using var slow = new E2EClient(server, "s", "--match-scene-delay", "40");
        using var fast = new E2EClient(server, "f");
        await Matches.Both(slow, fast);
        var said = slow.Errors + slow.Output;
        Assert.Contains("building the match screen 40 s late", said);
        Assert.Matches(@"match screen linked with [1-9]\d* inputs waiting", said);
        Matches.SameLogs(slow, fast);
    }
}

/// <summary>
/// A player who leaves a match without ending it comes back into it: the game started again, a network gone for a
/// while, an input the server refused, the server itself restarted. Each time the board is the one the opponent has,
/// input for input, to the end.
/// </summary>
[Collection("e2e-RejoinTests")]
public class RejoinTests
{
    static async Task UntilLogged(E2EClient c, int lines)
    {
        for (int i = 0; i < 1500 && c.Log.Count < lines; i++) await Task.Delay(100);
        Assert.True(c.Log.Count >= lines, c.Tail());
    }

    [Fact]
    public async Task AGameClosedMidMatchAndStartedAgainRejoinsItsMatchAndBothFinishItAlike()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000);
        using var b = new E2EClient(server, "kb");
        using var first = new E2EClient(server, "ka");
        await UntilLogged(first, 4);
        first.Kill();
        var before = Matches.FinalLog(first);

        using var again = E2EClient.Again(server, first);
        await Matches.Both(again, b);
        var said = again.Errors + again.Output;
        Assert.Contains("rejoining match", said);
        Assert.Matches(@"replaying [1-9]\d* ticks from the seed", said);
        // The opponent was told how long the server waits for the one who left.
        Assert.Matches("player-status / \\{\"isDisconnect\":true,\"awaySeconds\":[1-9]", b.Errors + b.Output);
        // The restarted game replayed the whole match, its own inputs with the rest, and played on to the end.
        Assert.Equal(before, Matches.FinalLog(b).Take(before.Count));
        Matches.SameLogs(again, b);
        Assert.Contains(Matches.Result(again), new[] { "win", "loss" });
    }

    [Fact]
    public async Task AGameStartedAgainAfterItsMatchWasDecidedWithoutItSaysOnceThatItWasLost()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000, 0, "--Pelmaviston:Events:AbandonAfterMs=3000");
        using var b = new E2EClient(server, "ob");
        using var first = new E2EClient(server, "oa");
        await UntilLogged(first, 4);
        first.Kill();
        // Away past the server's wait: the opponent is given the match.
        Assert.True(await b.WaitAsync(Matches.Limit) == 0, b.Tail());
        Assert.Equal("win", Matches.Result(b));

        using var again = E2EClient.Again(server, first);
        Assert.True(await again.WaitAsync(Matches.Limit) == 0, again.Tail());
        Assert.Matches("the match [0-9a-f]+ was decided while the player was away: match_over_lost", again.Errors + again.Output);
        Assert.Contains("autoplay: match gone", again.Summary);
        Assert.DoesNotContain("rejoining match", again.Errors + again.Output);
        // Said once: the profile no longer holds the match for a later start.
        Assert.DoesNotContain(Controllers.OpenMatch.Key, File.ReadAllText(Path.Combine(server.Folder, "data", "pelmaviston", first.Profile, "prefs.json")));
    }

    [Fact]
    public async Task AGameClosedDuringAMatchAgainstTheComputerResumesItFromWhatTheProfileKept()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 300);
        using var first = new E2EClient(server, "kr");
        await UntilLogged(first, 5);
        first.Kill();
        var before = first.Log;

        using var again = E2EClient.Again(server, first);
        Assert.True(await again.WaitAsync(Matches.Limit) == 0, again.Tail());
        Assert.Contains("resuming the match against the computer from", again.Errors + again.Output);
        // The robot's inputs and the player's, replayed in their order, give the very boards the first run logged.
        var after = again.Log;
        Assert.Equal(before, after.Take(before.Count));
        Assert.True(after.Count > before.Count, again.Tail());
        Assert.Contains(Matches.Result(again), new[] { "win", "loss" });
        // Ended, the match is no longer kept.
        Assert.False(File.Exists(Path.Combine(server.Folder, "data", "pelmaviston", first.Profile, "robot-match.json")));
    }

    [Fact]
    public async Task AnInputTheServerRefusesIsUndoneByRebuildingTheBoardFromTheAcceptedTicks()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000, 0, "--Pelmaviston:Events:Referee=enforce");
        using var a = new E2EClient(server, "fa", "--refused-input-after", "2");
        using var b = new E2EClient(server, "fb");
        await Matches.Both(a, b);
        var said = a.Errors + a.Output;
        Assert.Contains("but sending", said);
        Assert.Matches("input refused: move at tick [1-9]\\d* in match [0-9a-f]+: ", said);
        Assert.Contains("rebuilding match", said);
        Assert.Equal(b.Log, Matches.FinalLog(a));
        // Built again in place: no scene loaded again, no new connection, no new login.
        int Connects(E2EClient c) => Regex.Matches(c.Errors + c.Output, "Receive from Server: connect").Count;
        int MenuEntries(E2EClient c) => c.Summary.Count(l => l.StartsWith("autoplay: menu gold"));
        Assert.Equal((Connects(b), MenuEntries(b)), (Connects(a), MenuEntries(a)));
    }

    [Theory]
    [InlineData("kept", 12, 60000)]
    [InlineData("gone", 12, 4000)]
    public async Task ANetworkGoneLongerThanAReconnectionRejoinsTheMatchOrSaysItIsGone(string outcome, int offlineSeconds, int abandonAfterMs)
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000, 0, "--Pelmaviston:Events:AbandonAfterMs=" + abandonAfterMs);
        using var a = new E2EClient(server, "n" + outcome[0], "--drop-socket-after", "3", "--offline-seconds", offlineSeconds.ToString());
        using var b = new E2EClient(server, "m" + outcome[0]);
        await Matches.Both(a, b);
        Assert.Contains("offline for " + offlineSeconds + " s", a.Errors + a.Output);
        Assert.Matches("player-status / \\{\"isDisconnect\":true,\"awaySeconds\":[1-9]", b.Errors + b.Output);
        if (outcome == "kept")
        {
            // A swap made offline may have been overtaken by the opponent's report of the turn running out: then the
            // board was built again in the server's order, and its last screen is the opponent's whole match.
            Assert.Equal(b.Log, Matches.FinalLog(a));
            return;
        }
        // Away past the server's wait: the opponent is given the match, the one who was away is told it is over.
        Assert.Equal("win", Matches.Result(b));
        Assert.Contains("autoplay: match gone", a.Summary);
        Assert.DoesNotContain(a.Summary, l => l.StartsWith("autoplay: result"));
    }

    [Fact]
    public async Task TheServerKilledMidMatchAndRestartedOnItsDataHasBothPlayersRejoinAndFinishAlike()
    {
        await using var server = await E2EServer.StartAsync(botWaitMs: 60000);
        using var a = new E2EClient(server, "sa");
        using var b = new E2EClient(server, "sb");
        await UntilLogged(a, 4);
        await server.RestartAsync();
        await Matches.Both(a, b);
        Matches.SameLogs(a, b);
        Assert.Contains("reJoin", a.Errors + a.Output);
    }
}
