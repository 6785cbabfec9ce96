using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>
/// Each kind of input a sender would never send is refused on the receiving side by the same rule: the board, the
/// turn, the booster phase and the opponent's button stay exactly as they were, on the sender's path and the
/// receiver's alike.
/// </summary>
public class InputRefusalTests : BoardEngineTest
{
    public static TheoryData<string, int, int, int, int> BadSwaps => new()
    {
        { "diagonal", 3, 3, 4, 4 },
        { "two apart", 3, 3, 5, 3 },
        { "two apart in a column", 2, 2, 2, 4 },
        { "one cell with itself", 4, 4, 4, 4 },
        { "off the board", 7, 3, 8, 3 },
        { "from row 0", 1, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(BadSwaps))]
    public void ASwapTheSenderRefusesIsRefusedByTheReceiver(string what, int x1, int y1, int x2, int y2)
    {
        var from = new Cell(x1, y1);
        var to = new Cell(x2, y2);
        Assert.NotNull(InputRules.SwapRefusal(from, to));
        foreach (var (mover, forceReceived) in new[] { ("device-a", false), ("device-b", false), ("device-a", true) })
        {
            var s = NewSession(4242);
            Assert.True(s.RunUntilSettled());
            var before = s.Checksum();
            var turn = (s.Movement.TurnType, s.Movement.MoveNumber);
            Assert.False(s.Apply(BoardInput.Swap(mover, from, to), forceReceived), what);
            // The match connection's entry for a received swap refuses it too.
            s.Movement.OnMoveReceive(new Move("device-b", from, to));
            Engine.Step();
            Assert.True(s.Grid.Player.IsIdle, what); // not even begun (a swap back would hide a begun one)
            Assert.True(s.RunUntilSettled());
            Assert.Equal(before, s.Checksum());
            Assert.Equal(turn, (s.Movement.TurnType, s.Movement.MoveNumber));
        }
    }

    [Fact]
    public void ATimeOutNamingADeviceOutsideTheMatchPassesNoTurnAnywhere()
    {
        var s = NewSession(99);
        Assert.True(s.RunUntilSettled());
        var before = (s.Movement.TurnType, s.Movement.TurnNumber, s.Checksum());
        foreach (var stranger in new[] { "stranger", "", null })
        {
            Assert.False(s.Apply(BoardInput.Timeout(stranger)));
            s.Movement.OnTimeOut(stranger);
            s.Movement.OnTimeOut(new TimeoutMessage { deviceId = stranger, timeoutIndex = 1 });
            Assert.True(s.RunUntilSettled());
            Assert.Equal(before, (s.Movement.TurnType, s.Movement.TurnNumber, s.Checksum()));
        }

        // The queue refuses it before it takes the report's index, so the real report of that time-out still counts.
        var queue = new MatchInputQueue();
        var users = BoardSession.DefaultUsers();
        Assert.False(queue.Offer(1, TickType.TIME_OUT, new TimeoutMessage { deviceId = "stranger", timeoutIndex = 1 }, "stranger", "device-a", users));
        Assert.True(queue.Offer(2, TickType.TIME_OUT, new TimeoutMessage { deviceId = "device-b", timeoutIndex = 1 }, "device-b", "device-a", users));
        Assert.Equal(1, queue.PendingCount);

        // A player's time-out still passes the turn.
        Assert.True(s.Apply(BoardInput.Timeout(s.MoverDeviceId)));
        Assert.True(s.RunUntilSettled());
        Assert.NotEqual(before.Item1, s.Movement.TurnType);
    }

    public static TheoryData<string, BoosterType, string> UsesWithoutTheirCell => new()
    {
        { "golden wood with no payload", BoosterType.GOLDEN_WOOD, "null" },
        { "laser bomb off the board", BoosterType.LASER_BOMB, """{"x":0,"y":4}""" },
        { "green monster with a text", BoosterType.GREEN_MONSTER, "\"4,4\"" },
        { "golden wood beyond the top row", BoosterType.GOLDEN_WOOD, """{"x":3,"y":8}""" },
        { "devil with no swap", BoosterType.DEVIL, "null" },
        { "devil with a diagonal swap", BoosterType.DEVIL, """{"deviceId":"x","peiceCell":{"x":2,"y":2},"targetCell":{"x":3,"y":3}}""" },
    };

    [Theory]
    [MemberData(nameof(UsesWithoutTheirCell))]
    public void AUseWithoutItsCellRunsOnNeitherSide(string what, BoosterType type, string payload)
    {
        var s = MatchSession.Start(777, "device-a", type, type);
        var m = s.boosters;
        Assert.True(s.RunUntilSettled());
        for (int i = 0; i < 3; i++) m.opponentButton.Next();
        int charge = m.opponentButton.CurrentAmount;
        var before = s.Checksum();
        // The payload as it arrives from the wire: a JSON value.
        var message = new BoosterMessage { boosterType = type, deviceId = "device-b", payload = System.Text.Json.JsonDocument.Parse(payload).RootElement.Clone() };

        // The sender's selector asks the same rule before it sends, and keeps its selection open.
        Assert.NotNull(InputRules.BoosterRefusal(message));
        // The receiver runs nothing: no phase, no pending use, the opponent's button keeps its charge.
        Assert.False(m.manager.Run(message), what);
        // The replay's path for a received use, with no cell or swap at all.
        Assert.False(s.Apply(MatchInput.Booster("device-b", type)), what);
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(charge, m.opponentButton.CurrentAmount);
        Assert.Equal(before, s.Checksum());
    }

    [Fact]
    public void AHammerWithoutItsCellIsRefusedAndTheShuffleNeedsNone()
    {
        var s = MatchSession.Start(31, "device-a", BoosterType.DYNAMITE, BoosterType.DYNAMITE);
        Assert.True(s.RunUntilSettled());
        var before = s.Checksum();
        foreach (var payload in new object[] { null, new Cell(0, 1), "junk" })
        {
            var hammer = new AssistMessage { assistType = FeatureType.HAMMER, deviceId = "device-b", payload = payload };
            Assert.NotNull(InputRules.AssistRefusal(hammer));
            Assert.False(s.boosters.assists.Run(hammer));
        }
        Assert.True(s.RunUntilSettled());
        Assert.Equal(before, s.Checksum());
        Assert.Null(InputRules.AssistRefusal(new AssistMessage { assistType = FeatureType.SHUFFLE, deviceId = "device-b" }));
    }
}
