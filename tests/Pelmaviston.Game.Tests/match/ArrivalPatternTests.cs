using Autoplay;
using Utils;
using Controllers;
using Models;
using Pelmaviston.Game.Tests.Net;
using Pelmaviston.Runtime;

/// <summary>
/// One match's ticks reach a client in different patterns — live, all before its match screen exists, each twice,
/// again in a rejoin list after a dropped connection — and every pattern ends with the same inputs applied once
/// each, in order, with the same board after each (the checksum log a client writes). The ticks are those a
/// reference client saw live: the opponent's swaps chosen from its board, the time-outs of the local turns.
/// </summary>
[Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
public class ArrivalPatternTests : IDisposable
{
    const string Me = "dev-me";
    const string Other = "dev-other";
    const int Seed = 5150;
    const int TickCount = 12;

    static readonly string UsersJson = Json.Serialize(new List<TinyUser>
    {
        new TinyUser { matchId = "m-7", deviceId = Other, name = "other", boosterId = 1, characterId = 1 },
        new TinyUser { matchId = "m-7", deviceId = Me, name = "me", boosterId = 2, characterId = 2 },
    });

    public ArrivalPatternTests() => Log.WriteToStderr = false;

    public void Dispose()
    {
        Engine.ResetForTests();
        Log.WriteToStderr = true;
    }

    /// <summary>A client of the match: its event connection (the test plays the server), its checksum log, and
    /// its match screen once built.</summary>
    sealed class Client
    {
        public FakeMatchConnection net = new();
        public MatchSocketManager socket;
        public ChecksumLog log;
        public MatchScreenHandles screen;

        public MatchContext Match => socket.Match;

        public static Client Open()
        {
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
            GameTexts.Load("Persian");
            GameConstants.Arenas = new List<Arena> { new Arena { ID = 1, trophy = 0, turnNumber = 3, winTrophy = 30, loseTrophy = 20, winPrize = 50 } };
            GameConstants.Boosters = Enum.GetValues<BoosterType>().Select(t => BoosterScene.Record(t)).ToList();
            GameConstants.Characters = new List<Character> { new Character { ID = 1, name = "one" }, new Character { ID = 2, name = "two" } };
            new User { ID = 5, deviceId = Me, name = "me", arena = 1 };
            var c = new Client();
            c.socket = new GameObject("socket").AddComponent<MatchSocketManager>();
            c.socket.socketIoComponent = c.net;
            c.socket.deviceId = Me;
            c.socket.userId = 5;
            c.log = new GameObject("log").AddComponent<ChecksumLog>();
            Engine.Step();
            c.net.Deliver("connect");
            c.net.Deliver("join", UsersJson);
            // What matchmaking does once its two pages have been shown.
            GameConstants.RandomSeed = Seed;
            return c;
        }

        public void BuildScreen()
        {
            screen = MatchScreen.Build(null);
            Engine.Step();
        }

        /// <summary>The screen under a match root of the scene, as the main scene has it; a rebuild builds it again there.</summary>
        public void BuildScreenUnderRoot()
        {
            var rootGo = new GameObject("MatchRoot");
            rootGo.SetActive(false);
            var root = rootGo.AddComponent<Scenes.Main.MatchRoot>();
            socket._matchGo = rootGo;
            socket.onRebuild = root.Rebuild;
            rootGo.SetActive(true);
            screen = MatchScreen.Current;
            Engine.Step();
        }

        /// <summary>The lines of the last match screen (a rebuilt board counts again from 1).</summary>
        public List<string> LastScreenLines() => log.lines.Skip(log.lines.FindLastIndex(l => l.StartsWith("1 "))).ToList();

        public bool Settled => screen != null && Match.Inputs.PendingCount == 0 && ChecksumLog.Settled(screen);

        public void Deliver((string ev, string json) tick) => net.Deliver(tick.ev, tick.json);

        /// <summary>Steps until every one of <paramref name="count"/> inputs has been applied and logged.</summary>
        public List<string> Finish(int count)
        {
            Assert.True(Engine.RunUntil(() => Match.Inputs.Applied == count && Settled && log.lines.Count == count, 60 * 600),
                "applied " + Match.Inputs.Applied + " of " + count + ", logged " + log.lines.Count);
            Engine.RunSteps(120);
            // The board shows the core after every input, however the ticks came: the scene's digest is the core's.
            foreach (var line in log.lines)
            {
                var f = line.Split(' ');
                Assert.True(f[2] == f[3], "the board parts from the core: " + line);
            }
            return log.lines.ToList();
        }
    }

    static (string, string) MoveTick(int n, Move m) => ("move", Json.Serialize(new Tick { tickNumber = n, tickType = TickType.MOVE, data = m }));

    static Move MoveOf((string ev, string json) tick) =>
        Json.Deserialize<Move>(((System.Text.Json.JsonElement)Json.Deserialize<Tick>(tick.json).data).GetRawText());

    static (string, string) TimeoutTick(int n, string device, int index) =>
        ("time-out", Json.Serialize(new Tick { tickNumber = n, tickType = TickType.TIME_OUT, data = new TimeoutMessage { deviceId = device, timeoutIndex = index } }));

    static string ReJoin(IEnumerable<(string ev, string json)> ticks) => "[" + string.Join(",", ticks.Select(t => t.json)) + "]";

    /// <summary>The reference client: each tick is made and delivered once the board has settled after the last —
    /// the opponent's swap on its turn (a matching one when there is one), the local player's time-out on its own.</summary>
    static (List<(string, string)> ticks, List<string> log) Reference()
    {
        var c = Client.Open();
        c.BuildScreen();
        var ticks = new List<(string, string)>();
        int timeouts = 0;
        for (int n = 1; n <= TickCount; n++)
        {
            Assert.True(Engine.RunUntil(() => c.Settled, 60 * 120), "the reference board never settled before tick " + n);
            var mm = c.screen.board.movement;
            (string, string) tick;
            if (mm.TurnType == TurnType.OPPONENT)
            {
                var moves = MoveSearch.GetAvailableMoves(c.screen.board.grid.ToGrid(), BoardMatcher.Sorted(mm.MatchingRules));
                var move = moves.Count > 0 ? moves[(n * 7) % moves.Count] : new Move(Other, new Cell(1, 1), new Cell(1, 2));
                tick = MoveTick(n, new Move(Other, move.peiceCell, move.targetCell));
            }
            else tick = TimeoutTick(n, Me, ++timeouts);
            ticks.Add(tick);
            c.Deliver(tick);
        }
        return (ticks, c.Finish(TickCount));
    }

    [Fact]
    public void EveryArrivalPatternEndsWithTheSameInputsAndBoards()
    {
        var (ticks, expected) = Reference();
        Assert.Contains(expected, l => l.Split(' ')[1] == "move");
        Assert.Contains(expected, l => l.Split(' ')[1] == "time-out");
        var patterns = new Dictionary<string, Action<Client>>
        {
            ["all before the screen exists"] = c =>
            {
                foreach (var t in ticks) c.Deliver(t);
                Engine.RunSteps(300);
                Assert.Equal(0, c.Match.Inputs.Applied);
                c.BuildScreen();
            },
            ["each twice, the second time after the screen is built"] = c =>
            {
                foreach (var t in ticks.Take(5)) c.Deliver(t);
                c.BuildScreen();
                foreach (var t in ticks) { c.Deliver(t); c.Deliver(t); Engine.RunSteps(20); }
            },
            ["half live, then a dropped connection and a rejoin list that repeats them"] = c =>
            {
                c.BuildScreen();
                foreach (var t in ticks.Take(6)) { c.Deliver(t); Engine.RunSteps(90); }
                c.net.Deliver("disconnect");
                c.net.Deliver("connect");
                Engine.Step();
                Assert.Single(c.net.SentOf("forceJoin"));
                // The server repeats the last tick it wrote and everything after it; then the match goes on live.
                c.net.Deliver("reJoin", ReJoin(ticks.Skip(4).Take(5)));
                foreach (var t in ticks.Skip(8)) c.Deliver(t);
            },
            ["a rejoin before the screen exists, and the whole list again after"] = c =>
            {
                c.net.Deliver("reJoin", ReJoin(ticks.Take(3)));
                foreach (var t in ticks.Skip(2).Take(3)) c.Deliver(t);
                c.BuildScreen();
                Engine.RunSteps(200);
                c.net.Deliver("reJoin", ReJoin(ticks));
            },
        };
        foreach (var (name, arrive) in patterns)
        {
            var c = Client.Open();
            arrive(c);
            var lines = c.Finish(TickCount);
            Assert.True(expected.SequenceEqual(lines), name + ":\n" + string.Join("\n", lines) + "\nexpected:\n" + string.Join("\n", expected));
            Assert.Equal(TickCount, c.Match.Inputs.TickNumber);
        }
    }

    /// <summary>Plays an own swap as the local player's drag does: sent, and played on this board's core at once.</summary>
    static void PlayOwnSwap(Client c, Move m)
    {
        Assert.True(BoardJudge.Swap(m, "sender"));
        c.screen.board.movement.PlayOwnSwap(m);
    }

    /// <summary>A live match in which both sides swap: the local player's swaps played at once and sent, their echoes
    /// coming back numbered like the opponent's.</summary>
    static (List<(string, string)> ticks, List<string> log) ReferenceWithOwnSwaps(int count)
    {
        var c = Client.Open();
        c.BuildScreen();
        var ticks = new List<(string, string)>();
        for (int n = 1; n <= count; n++)
        {
            var mm = c.screen.board.movement;
            Assert.True(Engine.RunUntil(() => c.Settled && (mm.TurnType == TurnType.OPPONENT || !mm.DenyMove), 60 * 120), "the reference board never settled before tick " + n);
            var moves = MoveSearch.GetAvailableMoves(c.screen.board.grid.ToGrid(), BoardMatcher.Sorted(mm.MatchingRules));
            var pick = moves[(n * 7) % moves.Count];
            bool own = mm.TurnType == TurnType.PLAYER;
            var move = new Move(own ? Me : Other, pick.peiceCell, pick.targetCell);
            if (own) PlayOwnSwap(c, move);
            var tick = MoveTick(n, move);
            ticks.Add(tick);
            c.Deliver(tick);
        }
        Assert.True(Engine.RunUntil(() => c.Settled && c.log.lines.Count == count, 60 * 600), "logged " + c.log.lines.Count + " of " + count);
        Engine.RunSteps(120);
        return (ticks, c.log.lines.ToList());
    }

    /// <summary>A board built again from the seed (the game started again, or a refused input undone) is given the
    /// whole list, its own swaps among it: they were never played on this board, so they are played like the
    /// opponent's, and every board after every input is the live one.</summary>
    [Fact]
    public void ARebuildReplaysTheWholeListOwnSwapsIncludedToTheLiveBoards()
    {
        const int count = 9;
        var (ticks, expected) = ReferenceWithOwnSwaps(count);
        Assert.Contains(ticks, t => t.Item2.Contains(Me));
        Assert.Contains(ticks, t => t.Item2.Contains(Other));
        var live = Json.Serialize(new LiveMatch { matchName = "normal_1", users = Json.Deserialize<List<TinyUser>>(UsersJson) });
        // The match becomes current afresh; the seed is derived again, as matchmaking's resume does.
        void Live(Client c)
        {
            c.net.Deliver("match-live", live);
            GameConstants.RandomSeed = Seed;
        }
        var patterns = new Dictionary<string, Action<Client>>
        {
            ["the list before the screen exists"] = c =>
            {
                Live(c);
                c.net.Deliver("reJoin", ReJoin(ticks));
                c.BuildScreen();
            },
            ["the screen first, the list twice"] = c =>
            {
                Live(c);
                c.BuildScreen();
                c.net.Deliver("reJoin", ReJoin(ticks));
                c.net.Deliver("reJoin", ReJoin(ticks.Skip(count - 2)));
            },
        };
        foreach (var (name, arrive) in patterns)
        {
            var c = Client.Open();
            arrive(c);
            Assert.Equal(1, c.net.SentOf("forceJoin").Count);
            var lines = c.Finish(count);
            Assert.True(expected.SequenceEqual(lines), name + ":\n" + string.Join("\n", lines) + "\nexpected:\n" + string.Join("\n", expected));
            // Replayed, the list is done with: an own swap now comes back as an echo, and is not played twice.
            Assert.False(c.Match.Inputs.ReplayOwn);
        }
    }

    /// <summary>The opponent swaps on its turns and the local turns run out, to the end of the match (the opponent
    /// ahead, so no extra turn) or to the first local time-out: the last tick is that time-out.</summary>
    static (List<(string, string)> ticks, List<string> log) OpponentSwapsAndOwnTimeOuts(bool toTheEnd)
    {
        var reference = Client.Open();
        reference.BuildScreen();
        var ticks = new List<(string, string)>();
        int timeouts = 0;
        for (int n = 1; !reference.Match.Board.ended && (toTheEnd || timeouts == 0); n++)
        {
            Assert.True(Engine.RunUntil(() => reference.Settled, 60 * 120), "the reference board never settled before tick " + n);
            var mm = reference.screen.board.movement;
            (string, string) tick;
            if (mm.TurnType == TurnType.OPPONENT)
            {
                var moves = MoveSearch.GetAvailableMoves(reference.screen.board.grid.ToGrid(), BoardMatcher.Sorted(mm.MatchingRules));
                tick = MoveTick(n, new Move(Other, moves[(n * 7) % moves.Count].peiceCell, moves[(n * 7) % moves.Count].targetCell));
            }
            else tick = TimeoutTick(n, Me, ++timeouts);
            ticks.Add(tick);
            reference.Deliver(tick);
            Assert.True(Engine.RunUntil(() => reference.Settled, 60 * 120));
        }
        var log = reference.Finish(ticks.Count);
        Assert.Equal(toTheEnd, reference.Match.Board.ended);
        return (ticks, log);
    }

    /// <summary>
    /// A selector (the hammer's piece pick, the devil's swap) is open on the local turn when the time-out of that turn
    /// comes in — the one that ends the match, or one that only passes the turn. The selector has no cancel, and the
    /// time-out waits for the board to settle: left open it would hold every later input for good. It is withdrawn
    /// at once instead — nothing used, nothing sent — and the board after every tick is the one a client that never
    /// opened it shows; a press that comes late finds it closed.
    /// </summary>
    [Theory]
    [InlineData("the hammer, the time-out that ends the match", "hammer", true)]
    [InlineData("the hammer, a time-out that passes the turn", "hammer", false)]
    [InlineData("the devil's swap, the time-out that ends the match", "devil", true)]
    [InlineData("the devil's swap, a time-out that passes the turn", "devil", false)]
    public void AnOpenSelectorGivesWayToAReceivedTimeOutAndNothingIsSent(string what, string opened, bool ends)
    {
        var (ticks, expected) = OpponentSwapsAndOwnTimeOuts(ends);
        int count = ticks.Count;

        var c = Client.Open();
        c.BuildScreen();
        foreach (var t in ticks.Take(count - 1)) { Assert.True(Engine.RunUntil(() => c.Settled, 60 * 120)); c.Deliver(t); }
        Assert.True(Engine.RunUntil(() => c.Settled && c.Match.Inputs.Applied == count - 1, 60 * 120));
        var hammer = (HammerAssist)c.screen.boosters.assists.Find(FeatureType.HAMMER);
        var manager = c.screen.boosters.manager;
        var selector = manager.PieceSelector;
        var gauge = c.Match.Board.gauges[1].amount;
        Assert.Equal(TurnType.PLAYER, c.screen.board.movement.TurnType);
        if (opened == "hammer") hammer.OnClick();
        else manager.ShowSelector(BoosterType.DEVIL, () => Assert.Fail("the devil's use went ahead"));
        Assert.True(selector.IsShown, what);
        Engine.RunSteps(30);
        Assert.True(selector.IsShown, what + ": nothing waits, so the selector stays open");

        var lines = new List<string>();
        Action<LogLevel, string> keep = (_, line) => lines.Add(line);
        Log.listener += keep;
        try
        {
            c.Deliver(ticks[^1]);
            Assert.True(Engine.RunUntil(() => !selector.IsShown, 5), what + ": the selector held the time-out");
        }
        finally { Log.listener -= keep; }
        Assert.Contains(lines, l => l.Contains("withdrawn before sending: " + MatchContext.ReceivedInputsFirst));
        selector.OnPress(c.screen.board.grid.GetPiece(4, 4).gameObject, true);
        Assert.True(Engine.RunUntil(() => c.Match.Inputs.PendingCount == 0, 60), what + ": the time-out was never applied");

        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.False(hammer.IsLock, what);
        Assert.Empty(c.net.SentOf("assist"));
        Assert.Empty(c.net.SentOf("booster"));
        var got = c.Finish(count);
        Assert.True(expected.SequenceEqual(got), what + ":\n" + string.Join("\n", got) + "\nexpected:\n" + string.Join("\n", expected));
        Assert.False(c.Match.Board.assistsUsed[1], what);
        Assert.Equal(gauge, c.Match.Board.gauges[1].amount);
        Assert.Equal(ends, c.Match.Board.ended);
    }

    /// <summary>
    /// A swap this board played is refused by the server (sent as another, or judged on a board that went its own
    /// way). The board is built again in place — the same connection, no new "menu" or login — from the seed and
    /// every tick taken, own ones included: the new screen's board after every input is the live match's, and play
    /// goes on from there.
    /// </summary>
    [Fact]
    public void ARefusedOwnSwapIsUndoneByBuildingTheBoardAgainInPlace()
    {
        const int count = 9;
        var (ticks, expected) = ReferenceWithOwnSwaps(count);
        int cut = ticks.FindIndex(3, t => t.Item2.Contains(Me));
        Assert.True(cut > 0 && cut < count - 1, "no own swap to cut at");

        var c = Client.Open();
        c.BuildScreenUnderRoot();
        var first = c.screen;
        var socket = c.socket;
        for (int n = 0; n < cut; n++)
        {
            Assert.True(Engine.RunUntil(() => c.Settled, 60 * 120), "never settled before tick " + (n + 1));
            var move = MoveOf(ticks[n]);
            if (move.deviceId == Me) PlayOwnSwap(c, move);
            c.Deliver(ticks[n]);
        }
        Assert.True(Engine.RunUntil(() => c.Settled && c.screen.board.movement.TurnType == TurnType.PLAYER && !c.screen.board.movement.DenyMove, 60 * 120));
        // A swap the server refuses, played here at once.
        var mm = c.screen.board.movement;
        var refused = MoveSearch.GetAvailableMoves(c.screen.board.grid.ToGrid(), BoardMatcher.Sorted(mm.MatchingRules))
            .Select(m => new Move(Me, m.peiceCell, m.targetCell)).First(m => !ticks[cut].Item2.Contains(Json.Serialize(m.peiceCell)));
        PlayOwnSwap(c, refused);
        // The answer finds the board settled, ready to take the next input: nothing may reach the old screen.
        Assert.True(Engine.RunUntil(() => c.Settled, 60 * 120));
        int menus = c.net.SentOf("menu").Count, joins = c.net.SentOf("forceJoin").Count;
        c.net.Deliver("input-refused", Json.Serialize(new InputRefused { matchId = "m-7", eventName = "move", tickNumber = cut + 1, reason = "not this side's turn" }));
        Engine.Step();
        Assert.True(Engine.RunUntil(() => MatchScreen.Current != first && RuntimeObject.IsAlive(MatchScreen.Current.board.root), 10), "the screen was not built again");
        c.screen = MatchScreen.Current;
        Assert.False(RuntimeObject.IsAlive(first.board.root));
        Assert.Same(socket, MatchSocketManager.Instance);
        Assert.Equal(menus, c.net.SentOf("menu").Count);
        Assert.Equal(joins + 1, c.net.SentOf("forceJoin").Count);

        // The server's answer repeats the last tick this connection had and brings nothing new; then the match goes on.
        c.net.Deliver("reJoin", ReJoin(ticks.Skip(cut - 1).Take(1)));
        for (int n = cut; n < count; n++)
        {
            Assert.True(Engine.RunUntil(() => c.Settled, 60 * 300), "never settled before tick " + (n + 1));
            var move = MoveOf(ticks[n]);
            if (move.deviceId == Me) PlayOwnSwap(c, move);
            c.Deliver(ticks[n]);
        }
        Assert.True(Engine.RunUntil(() => c.Settled && c.LastScreenLines().Count == count, 60 * 600), "logged " + string.Join("\n", c.log.lines));
        Engine.RunSteps(120);
        var lines = c.LastScreenLines();
        Assert.True(expected.SequenceEqual(lines), string.Join("\n", lines) + "\nexpected:\n" + string.Join("\n", expected));
        Assert.False(c.Match.Inputs.ReplayOwn);
    }

    /// <summary>
    /// The server's clock ended the match while this board played a swap of its last turn: the time-out comes
    /// numbered before the swap, which the server refuses as too late. The board is built again in place and plays
    /// the match out to the server's end; the match being over on the server is no news to a board that shows it.
    /// </summary>
    [Fact]
    public void ASwapOvertakenByTheEndOfTheMatchIsUndoneAndTheMatchEndsAsTheServersDid()
    {
        var (ticks, expected) = OpponentSwapsAndOwnTimeOuts(true);
        int count = ticks.Count;
        var c = Client.Open();
        c.BuildScreenUnderRoot();
        int gone = 0;
        c.socket.onMatchGone = () => gone++;
        foreach (var t in ticks.Take(count - 1)) { Assert.True(Engine.RunUntil(() => c.Settled, 60 * 120)); c.Deliver(t); }
        var mm = c.screen.board.movement;
        Assert.True(Engine.RunUntil(() => c.Settled && mm.TurnType == TurnType.PLAYER && !mm.DenyMove, 60 * 120));
        var first = c.screen;
        var pick = MoveSearch.GetAvailableMoves(first.board.grid.ToGrid(), BoardMatcher.Sorted(mm.MatchingRules))[0];
        PlayOwnSwap(c, new Move(Me, pick.peiceCell, pick.targetCell));
        c.Deliver(ticks[^1]);
        c.net.Deliver("input-refused", Json.Serialize(new InputRefused { matchId = "m-7", eventName = "move", tickNumber = count + 1, reason = "the match has ended" }));
        // The server's answers for a match that is over: nothing to replay, and it is gone.
        c.net.Deliver("reJoin", "[]");
        c.net.Deliver("match-gone", Json.Serialize(new MatchGone { matchId = "m-7", reason = "ended" }));
        Assert.True(Engine.RunUntil(() => MatchScreen.Current != first, 10), "the screen was not built again");
        c.screen = MatchScreen.Current;
        Assert.True(Engine.RunUntil(() => c.Settled && c.LastScreenLines().Count == count, 60 * 600), "logged " + string.Join("\n", c.log.lines));
        Engine.RunSteps(120);
        var lines = c.LastScreenLines();
        Assert.True(expected.SequenceEqual(lines), string.Join("\n", lines) + "\nexpected:\n" + string.Join("\n", expected));
        Assert.True(c.Match.Board.ended);
        Assert.True(c.screen.board.movement.EndGame);
        Assert.Equal(0, gone);
    }

    [Fact]
    public void AMatchStartOnTheTurnEngineNeverLetsAnOldTickInAgain()
    {
        var c = Client.Open();
        c.BuildScreen();
        var first = MoveTick(1, new Move(Other, new Cell(1, 1), new Cell(1, 2)));
        c.Deliver(first);
        c.Finish(1);
        // The turn engine starting again (a tie's extra turn, a rebuilt screen) keeps the match's tick numbers.
        c.screen.board.movement.StartGame(TurnType.OPPONENT);
        c.net.Deliver("reJoin", ReJoin(new[] { first }));
        c.Deliver(first);
        Engine.RunSteps(300);
        Assert.Equal(1, c.Match.Inputs.Applied);
        Assert.Equal(2, c.Match.Inputs.Duplicates);
    }
}
