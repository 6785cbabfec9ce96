/*
 * Joins two socket managers, each with its own match context, to one in-process server and lets
 * each send one input. Each manager has a callback for the kind of input the other one sends. The
 * result is read at three points: the server's relayed list, the two callbacks and the two tick
 * counters.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>The in-process relay behaves as the event server does: numbered ticks to every client, the sender's own
/// echo included, so the event connection's manager runs on it unchanged.</summary>
public class LocalRelayTests : BoardEngineTest
{
    sealed class AlwaysStable : IBoardStability { public bool IsStable => true; }

    [Fact]
    public void TwoManagersOnTheRelayGetNumberedTicksAndDropTheirOwnEcho()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var server = new LocalMatchServer();
        MatchSocketManager Client(string device)
        {
            var m = new GameObject("Socket " + device).AddComponent<MatchSocketManager>();
            m.socketIoComponent = server.Connect();
            m.deviceId = device;
            m.board = new AlwaysStable();
            m.context = new MatchContext();
            return m;
        }
        var a = Client("device-a");
        var b = Client("device-b");
        var gotA = new List<Move>();
        var gotB = new List<BoosterMessage>();
        a.onMove = gotA.Add;
        b.onBooster = gotB.Add;
        Engine.RunSteps(2);

        a.SendInput("booster", new BoosterMessage { boosterType = BoosterType.LASER_BOMB, deviceId = "device-a", payload = new Cell(3, 4) });
        b.SendInput("move", new Move("device-b", new Cell(1, 1), new Cell(1, 2)));
        Engine.RunSteps(120);

        Assert.Equal(new[] { 1, 2 }, server.relayed.Select(t => t.tickNumber));
        var use = Assert.Single(gotB);
        Assert.Equal(new Cell(3, 4), BoosterPayload.ReadCell(use.payload));
        Assert.Equal(new Cell(1, 2), Assert.Single(gotA).targetCell);
        // Each counter reaches 2 though one of the two ticks was the manager's own input, so the
        // dropped echo still advances the count.
        Assert.Equal(2, a.context.Inputs.TickNumber);
        Assert.Equal(2, b.context.Inputs.TickNumber);
    }
}
