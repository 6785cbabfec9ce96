/*
 * Drives a whole booster match through injected pointer input and checks what reaches the server.
 * Start builds and settles the match, Fill makes the player's button ready, and Click turns a
 * scene position from WindowPointOf into a press and release with engine steps between. Cells on
 * the board are pressed through BoardPointer instead. The tests then read the booster mode, the
 * selector and the relayed messages.
 */
using System.Numerics;
using Art.Effects;
using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>The booster part as a person uses it: the pointer, injected as the window feeds it, presses the
/// dressed buttons and assists and answers the selector through the UI camera's events.</summary>
public class BoosterPointerTests : BoardEngineTest
{
    static BoosterMatch Start(BoosterType player, int seed = 4242)
    {
        var users = BoosterMatch.Users(player, BoosterType.DYNAMITE);
        var board = BoardSession.Start(seed, users, BoosterMatch.LocalDevice);
        var match = BoosterMatch.Setup(board.handles, player, BoosterType.DYNAMITE, new BoosterArt(), robotLevel: 0, readyCount: 3);
        // The session is only needed for its settling loop; the tests work on the match, which
        // shares the same board and boosters.
        var session = new MatchSession { board = board, boosters = match.boosters };
        Assert.True(session.RunUntilSettled());
        return match;
    }

    static Vector2 WindowPointOf(Transform t)
    {
        var s = Camera.main.WorldToScreenPoint(t.position);
        // Flips the vertical axis, as screen points count up from the bottom and window points
        // down from the top: with a height of 1000, a screen y of 300 becomes 700.
        return new Vector2(s.X, Screen.height - s.Y);
    }

    static void Click(Vector2 at)
    {
        Input.InjectPointerMove(at);
        Input.InjectPointerDown(at);
        // Steps between press and release let the engine see them as separate events at the same
        // point.
        Engine.RunSteps(2);
        Input.InjectPointerUp(at);
        Engine.RunSteps(2);
    }

    static void Fill(BoosterMatch m)
    {
        MatchSession.FillGauge(m.boosters.playerButton, BoosterMatch.LocalDevice);
        m.boosters.playerButton.ChangeToReady();
    }

    [Fact]
    public void AFullButtonFiresOnClickAndSendsTheUseOnce()
    {
        var m = Start(BoosterType.DYNAMITE);
        var button = m.boosters.playerButton;
        Click(WindowPointOf(button.transform));
        // The gauge is not full yet, so the click must leave the mode at NONE.
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);

        Fill(m);
        Assert.True(button.IsPressable);
        Click(WindowPointOf(button.transform));
        Assert.NotEqual(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.Equal(0, button.CurrentAmount);
        // Single fails on zero or on several messages, so this also proves that the use was not
        // sent twice.
        var sent = Assert.Single(m.server.relayed);
        Assert.Equal(TickType.BOOSTER, sent.tickType);
        Assert.Equal(1, sent.tickNumber);
    }

    [Fact]
    public void ASelectBoosterWaitsForThePieceAndUsesItsCell()
    {
        var m = Start(BoosterType.LASER_BOMB);
        Fill(m);
        Click(WindowPointOf(m.boosters.playerButton.transform));
        Assert.True(m.boosters.selector.IsShown);
        Assert.Equal(BoosterState.START, MovementManager.BoosterMode);
        // Opening the selector sends nothing; the message goes out only once a piece is chosen.
        Assert.Empty(m.server.relayed);

        Assert.True(BoardPointer.Press(new Cell(3, 5)));
        Engine.RunSteps(3);
        Assert.False(m.boosters.selector.IsShown);
        // Passing the data through JSON reads the payload in its serialised form rather than from
        // the sender's own object.
        var use = Json.Deserialize<BoosterMessage>(Json.Serialize(Assert.Single(m.server.relayed).data));
        Assert.Equal(new Cell(3, 5), BoosterPayload.ReadCell(use.payload));
        Assert.Equal(BoosterState.SIMULATE, MovementManager.BoosterMode);
    }

    [Fact]
    public void TheHammerDestroysThePressedPieceAndIsThenLocked()
    {
        var m = Start(BoosterType.DYNAMITE);
        var hammer = m.boosters.hammer;
        // Taken before the hammer is used, because another piece may stand in this cell once the
        // board has settled.
        var piece = m.scene.grid.GetPiece(2, 2);
        Click(WindowPointOf(hammer.transform));
        Assert.True(m.boosters.selector.IsShown);
        Assert.True(BoardPointer.Press(new Cell(2, 2)));
        Engine.RunSteps(3);
        Assert.True(hammer.IsLock);
        Assert.Single(m.server.relayed);

        // Stops at the first settled step, with 600 steps as a limit so a stuck board cannot hang
        // the test.
        for (int i = 0; i < 600 && !m.scene.movement.IsSettled; i++) Engine.Step();
        Assert.False(RuntimeObject.IsAlive(piece.gameObject));
        Click(WindowPointOf(hammer.transform));
        Assert.False(m.boosters.selector.IsShown);
        // The count is still one, so the click on the locked hammer sent nothing.
        Assert.Single(m.server.relayed);
    }
}
