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

        public bool Settled => screen != null && Match.Inputs.PendingCount == 0 && ChecksumLog.Settled(screen) && !screen.boosters.manager.HasPending;

        public void Deliver((string ev, string json) tick) => net.Deliver(tick.ev, tick.json);

        /// <summary>Steps until every one of <paramref name="count"/> inputs has been applied and logged.</summary>
        public List<string> Finish(int count)
        {
            Assert.True(Engine.RunUntil(() => Match.Inputs.Applied == count && Settled && log.lines.Count == count, 60 * 600),
                "applied " + Match.Inputs.Applied + " of " + count + ", logged " + log.lines.Count);
            Engine.RunSteps(120);
            return log.lines.ToList();
        }
    }

    static (string, string) MoveTick(int n, Move m) => ("move", Json.Serialize(new Tick { tickNumber = n, tickType = TickType.MOVE, data = m }));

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
