/*
 * Tests how the movement layer plays a swap and passes the turn, from matches and failed swaps
 * through time-outs and the end of the match to drag input. Each test starts a session with
 * Painted or NewSession, hooks the movement's callbacks into local counters or lists, acts, and
 * runs the engine until the board settles before checking turn and move state. A few checks come
 * after just two steps, to see the board while a swap is still playing. Hooks must be set before
 * the action they count, since the callbacks are not replayed.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

public class MoveAndTurnTests : BoardEngineTest
{
    [Fact]
    public void A_row_of_four_shows_its_special_on_the_moved_cell_and_is_an_extra_move()
    {
        // The last line of the picture is row 1, so the R in the upper line is the piece at (3, 2)
        // that the swap moves down.
        var s = Painted(@"
            . . R
            R R .");
        int extra = 0;
        s.Movement.onExtraMove += () => extra++;
        // Taken before the swap, because afterwards these cells hold other pieces. Column 3 is
        // left out, as the special appears there.
        var line = new[] { 1, 2, 4 }.Select(x => s.Grid.GetPiece(x, 1)).ToList();
        Swap(s, new Cell(3, 2), new Cell(3, 1));
        // Two steps start the swap without finishing it, so the unsettled state can be seen.
        Engine.RunSteps(2);
        Assert.False(s.Grid.IsStable);
        // A second swap while this one plays would land on a different board on the other client.
        Assert.True(s.Movement.DenyMove);
        Assert.True(s.RunUntilSettled());
        Assert.All(line, p => Assert.False(RuntimeObject.IsAlive(p)));
        var special = Assert.IsType<Dynamite>(s.Grid.GetPiece(3, 1));
        Assert.Equal((DynamiteType.FOUR_PIECE_HORIZONTAL, PieceType.PIECE_1), (special.DynamiteType, special.PieceType));
        Assert.Equal(1, extra);
        // A move that earns a special is not counted, so the player still has both moves of the
        // turn.
        Assert.Equal(0, s.Movement.MoveNumber);
        Assert.Equal(TurnType.PLAYER, s.Movement.TurnType);
        Assert.False(s.Movement.DenyMove);
    }

    [Fact]
    public void A_row_of_four_scores_each_piece_once_on_the_board_and_the_score()
    {
        var s = Painted(@"
            . . R
            R R .");
        var destroyed = new List<int>();
        // The id is recorded while the event runs, so a piece that is destroyed twice shows up as
        // a duplicate in the list.
        s.Movement.onExplosion += p => destroyed.Add(p.gameObject.GetInstanceID());
        Swap(s, new Cell(3, 2), new Cell(3, 1));
        Assert.True(s.RunUntilSettled());
        // The line of three and the line of four both take the row; each of its pieces is destroyed and scored once.
        Assert.Equal(destroyed.Distinct().Count(), destroyed.Count);
        // One point per piece has to agree in three places: the core, the session's scores and the
        // number on display.
        Assert.Equal(s.Core.scores[0], destroyed.Count);
        Assert.Equal(destroyed.Count, s.scores[0]);
        Assert.Equal(destroyed.Count, s.handles.playerScore.GetScore);
        Assert.Equal(0, s.scores[1]);
    }

    [Fact]
    public void A_swap_that_matches_nothing_goes_back_and_does_not_count()
    {
        var s = Painted("");
        var a = s.Grid.GetPiece(2, 2);
        var b = s.Grid.GetPiece(3, 2);
        Swap(s, new Cell(2, 2), new Cell(3, 2));
        Engine.RunSteps(2);
        // The piece takes its new cell as soon as the swap starts; the way back comes later in the
        // playback.
        Assert.Equal(new Cell(3, 2), a.Cell);
        Assert.True(s.Movement.DenyMove);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(new Cell(2, 2), a.Cell);
        Assert.Equal(new Cell(3, 2), b.Cell);
        Assert.Equal(0, s.Movement.MoveNumber);
        Assert.False(s.Movement.DenyMove);
    }

    /// <summary>Plays the mover's matching swaps until the turn passes; each counts unless it earned a special.</summary>
    [Fact]
    public void Two_counted_moves_pass_the_turn_once_the_board_settles()
    {
        var s = NewSession(31337);
        int changeTurnSent = 0;
        s.Movement.sendChangeTurn = () => changeTurnSent++;
        var turns = new List<TurnType>();
        s.Movement.onChangeTurn += t => turns.Add(t);
        Assert.True(s.RunUntilSettled());
        int extra = 0;
        s.Movement.onExtraMove += () => extra++;
        // The number of swaps is not fixed, since one that earns a special does not count. The
        // guard stops the loop after 20 if the turn never passes.
        for (int guard = 0; guard < 20 && turns.Count == 0; guard++)
        {
            int before = s.Movement.MoveNumber, extraBefore = extra;
            var m = BoardCore.AvailableMoves(s.Core)[0];
            Swap(s, m.peiceCell, m.targetCell);
            Assert.True(s.RunUntilSettled());
            // Passing the turn resets MoveNumber to 0, so the check below would expect 2 and fail
            // on the second counted move.
            if (turns.Count > 0) break;
            Assert.Equal(before + (extra > extraBefore ? 0 : 1), s.Movement.MoveNumber);
        }
        Assert.Equal(new[] { TurnType.OPPONENT }, turns);
        Assert.Equal(1, s.Movement.TurnNumber);
        Assert.Equal(0, s.Movement.MoveNumber);
        Assert.Equal(1, changeTurnSent);
        Assert.True(s.Movement.DenyMove);
        // The recolouring wave has passed over every piece by the time the board has settled.
        Assert.All(s.Grid.Pieces, p => Assert.True(p.ShowsOpponent));
    }

    /// <summary>
    /// The named device loses the turn whoever is moving: device-a always hands it to the opponent,
    /// device-b to the player. Naming the side that is not moving leaves the mover as it was, yet
    /// TurnNumber still goes up by one.
    /// </summary>
    [Theory]
    [InlineData("device-a", TurnType.PLAYER, TurnType.OPPONENT)]
    [InlineData("device-b", TurnType.PLAYER, TurnType.PLAYER)]
    [InlineData("device-a", TurnType.OPPONENT, TurnType.OPPONENT)]
    [InlineData("device-b", TurnType.OPPONENT, TurnType.PLAYER)]
    public void A_time_out_passes_the_turn_by_the_device_it_names(string timedOut, TurnType before, TurnType after)
    {
        var s = NewSession(8);
        Assert.True(s.RunUntilSettled());
        // The opponent moving: the local side's turn ran out first.
        if (before == TurnType.OPPONENT)
        {
            s.Movement.OnTimeOut(new TimeoutMessage { deviceId = "device-a", timeoutIndex = 1 });
            Assert.True(s.RunUntilSettled());
        }
        Assert.Equal(before, s.Movement.TurnType);
        int turn = s.Movement.TurnNumber, sent = 0;
        // Hooked after the preparing time-out, so that its own turn change is not counted.
        s.Movement.sendChangeTurn = () => sent++;
        s.Movement.OnTimeOut(new TimeoutMessage { deviceId = timedOut, timeoutIndex = turn + 1 });
        Assert.True(s.Movement.TimeUp);
        Assert.True(s.Movement.DenyMove);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(after, s.Movement.TurnType);
        Assert.Equal(turn + 1, s.Movement.TurnNumber);
        Assert.False(s.Movement.TimeUp);
        Assert.Equal(before != after ? 1 : 0, sent);
    }

    /// <summary>
    /// Three arena turns give 6 turns in all, three for each side. The tutorial ignores the arena's
    /// 10 and also ends after 6.
    /// </summary>
    [Theory]
    [InlineData(3, false, 6)]
    [InlineData(1, false, 2)]
    [InlineData(10, true, 6)]
    public void The_match_ends_after_twice_the_arena_turns(int arenaTurns, bool tutorial, int turns)
    {
        var s = NewSession(21);
        var setup = MatchSetup.Of(21, s.users);
        setup.arenaTurns = arenaTurns;
        setup.tutorial = tutorial;
        s.Drive(setup);
        s.Core.scores[0] = 1; // decided: no tie's extra turns
        s.Movement._tutorialMode = tutorial;
        int ended = 0, sent = 0;
        // Starts as a real object, so the null check at the end proves that the handler ran and
        // was given null.
        EndMatch record = new EndMatch();
        s.Movement.onEndGame += e => { ended++; record = e; };
        s.Movement.sendChangeTurn = () => sent++;
        Assert.True(s.RunUntilSettled());
        for (int t = 1; t <= turns; t++)
        {
            Assert.False(s.Movement.EndGame);
            // Timing out whoever is moving makes the sides alternate, and each pass uses up one
            // turn.
            s.Movement.OnTimeOut(s.MoverDeviceId);
            Assert.True(s.RunUntilSettled());
        }
        Assert.True(s.Movement.EndGame);
        Assert.Equal(1, ended);
        Assert.Null(record);
        // The last time-out ends the match instead of passing the turn, so 6 turns send 5 changes;
        // the tutorial sends none.
        Assert.Equal(tutorial ? 0 : turns - 1, sent);
        Assert.True(s.Movement.DenyMove);
    }

    /// <summary>
    /// A drag of 31 is too short and 32 is enough. The length is not judged per axis, as (30, 30)
    /// counts. The longer axis gives the direction, and a tie goes to the vertical one.
    /// </summary>
    [Theory]
    [InlineData(31, 0, MovementDirection.NONE)]
    [InlineData(32, 0, MovementDirection.RIGHT)]
    [InlineData(-32, 0, MovementDirection.LEFT)]
    [InlineData(0, 40, MovementDirection.UP)]
    [InlineData(0, -40, MovementDirection.DOWN)]
    [InlineData(30, 30, MovementDirection.UP)]
    [InlineData(-30, -30, MovementDirection.DOWN)]
    [InlineData(30, -29, MovementDirection.RIGHT)]
    public void Drag_rule(float dx, float dy, MovementDirection expected)
    {
        Assert.Equal(expected, MovementManager.DragDirection(new Vector2(dx, dy)));
    }

    [Fact]
    public void Press_and_drag_send_the_move_then_swap_and_echoes_are_ignored()
    {
        var s = Painted("");
        var sent = new List<Move>();
        s.Movement.sendMove = m => sent.Add(m);
        var pointer = new Vector2(100, 100);
        // The lambda reads the local variable at each call, so assigning pointer moves the finger.
        s.Movement.lastEventPosition = () => pointer;
        var piece = s.Grid.GetPiece(4, 4);
        s.Movement.OnPress(piece.gameObject, true);
        pointer = new Vector2(100, 131);
        // The delta passed is zero, so the drag is measured from the press to the last event
        // position: 31 here, one short of enough.
        s.Movement.OnDrag(piece.gameObject, Vector2.Zero);
        Assert.Empty(sent);
        pointer = new Vector2(100, 133);
        s.Movement.OnDrag(piece.gameObject, Vector2.Zero);
        var m = Assert.Single(sent);
        Assert.Equal("device-a", m.deviceId);
        Assert.Equal(new Cell(4, 4), m.peiceCell);
        Assert.Equal(new Cell(4, 5), m.targetCell);
        Engine.RunSteps(2);
        Assert.Equal(new Cell(4, 5), piece.Cell);
        Assert.True(s.RunUntilSettled());

        // Its echo from the server changes nothing.
        s.Movement.OnMoveReceive(m);
        // Enough steps for a wrongly replayed swap to show as a changed cell or an unsettled
        // board.
        Engine.RunSteps(40);
        Assert.Equal(new Cell(4, 4), piece.Cell);
        Assert.True(s.IsSettled);

        // Off the board nothing is sent, and the opponent's turn refuses the press.
        var corner = s.Grid.GetPiece(7, 7);
        pointer = Vector2.Zero;
        s.Movement.OnPress(corner.gameObject, true);
        // A drag of 50 to the right is long enough, but column 7 is the last one, so there is no
        // target cell.
        pointer = new Vector2(50, 0);
        s.Movement.OnDrag(corner.gameObject, Vector2.Zero);
        Assert.Single(sent);
        s.Movement.TurnType = TurnType.OPPONENT;
        Assert.True(s.Movement.DenyMove);
    }
}
