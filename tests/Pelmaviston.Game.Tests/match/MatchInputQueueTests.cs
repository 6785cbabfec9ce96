using Controllers;
using Models;

/// <summary>The match's input queue on its own: numbers taken once for the whole match, own echoes dropped,
/// repeated time-outs dropped, the rest handed out in tick order whatever order they came in.</summary>
public class MatchInputQueueTests
{
    static readonly List<TinyUser> Users = new() { new TinyUser { deviceId = "a" }, new TinyUser { deviceId = "b" } };

    static Move M(string who, int x) => new Move(who, new Cell(x, 1), new Cell(x, 2));

    [Fact]
    public void ArrivalOrderDuplicatesAndEchoesDoNotChangeWhatIsAppliedOrItsOrder()
    {
        var q = new MatchInputQueue();
        Assert.True(q.Offer(3, TickType.MOVE, M("b", 3), "b", "a", Users));
        Assert.True(q.Offer(1, TickType.MOVE, M("b", 1), "b", "a", Users));
        Assert.False(q.Offer(2, TickType.MOVE, M("a", 2), "a", "a", Users));   // own echo: number taken, not queued
        Assert.False(q.Offer(1, TickType.MOVE, M("b", 1), "b", "a", Users));   // repeat
        Assert.False(q.Offer(2, TickType.MOVE, M("b", 9), "b", "a", Users));   // a number seen is seen, whatever it carries
        Assert.True(q.Offer(4, TickType.TIME_OUT, new TimeoutMessage { deviceId = "a", timeoutIndex = 1 }, "a", "a", Users)); // own time-outs count
        Assert.False(q.Offer(5, TickType.TIME_OUT, new TimeoutMessage { deviceId = "a", timeoutIndex = 1 }, "b", "a", Users)); // the other report of it
        Assert.Equal((5, 2, 1), (q.TickNumber, q.Duplicates, q.TimeoutIndex));

        var order = new List<int>();
        while (q.TryDequeue(out var c)) order.Add(c.data is Move m ? m.peiceCell.x : -((TimeoutMessage)c.data).timeoutIndex);
        Assert.Equal(new[] { 1, 3, -1 }, order);
        Assert.Equal(3, q.Applied);
        Assert.False(q.Offer(3, TickType.MOVE, M("b", 3), "b", "a", Users)); // applied long ago: still a repeat
    }
}
