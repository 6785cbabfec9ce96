/*
 * Injects pointer events and checks which of them become swaps. A test paints a board, redirects
 * the outgoing moves into a list with Capture, performs a gesture and steps the engine, because
 * injected events take effect only as it runs. An empty list then means the swap was refused, and
 * a single entry gives the cells that were exchanged. The sandbox test at the end builds its own
 * scene and reads the pieces instead.
 */
using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>Pointer events injected as the window feeds them reach the pieces through the UI camera's events.</summary>
public class BoardPointerTests : BoardEngineTest
{
    /// <summary>
    /// The board's corners are (1, 1) and (7, 7), so this cell has a neighbour in all four
    /// directions.
    /// </summary>
    static readonly Cell Centre = new Cell(4, 4);

    /// <summary>
    /// Replaces the handler for outgoing moves and returns the live list it fills, so call it
    /// before the gesture.
    /// </summary>
    static List<Move> Capture(BoardSession s)
    {
        var sent = new List<Move>();
        s.Movement.sendMove = m => sent.Add(m);
        return sent;
    }

    /// <summary>Steps until a move was sent (or the budget runs out).</summary>
    static void StepUntilSent(List<Move> sent, int maxSteps = 60)
    {
        // Running out of steps is not a failure here; the caller has to assert on the list.
        for (int i = 0; i < maxSteps && sent.Count == 0; i++) Engine.Step();
    }

    /// <summary>
    /// Three window sizes times four directions give twelve cases. The last value says whether the
    /// gesture is spread over steps or injected at once.
    /// </summary>
    public static IEnumerable<object[]> Directions()
    {
        var sizes = new[] { (720, 1280, false), (1080, 1920, true), (540, 960, false) };
        foreach (var (w, h, spread) in sizes)
            foreach (var d in new[] { MovementDirection.RIGHT, MovementDirection.LEFT, MovementDirection.UP, MovementDirection.DOWN })
                yield return new object[] { d, w, h, spread };
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_swap_gesture_exchanges_the_piece_with_its_neighbour_in_that_direction(MovementDirection direction, int width, int height, bool spread)
    {
        var s = Painted("");
        // The window is resized after the board is built, so the pointer position must be worked
        // out from the current size.
        Screen.SetSize(width, height);
        var sent = Capture(s);
        var target = Centre + direction.Offset();
        var piece = s.Grid.GetPiece(Centre.x, Centre.y);
        var neighbour = s.Grid.GetPiece(target.x, target.y);

        // The spread gesture runs as a routine on the movement manager and advances with the
        // engine; the other is injected whole before the first step.
        if (spread) s.Movement.StartRoutine(BoardPointer.Play(BoardPointer.SwapGesture(Centre, direction)));
        else Assert.True(BoardPointer.Swap(Centre, direction));
        StepUntilSent(sent);

        var m = Assert.Single(sent);
        Assert.Equal(("device-a", Centre, target), (m.deviceId, m.peiceCell, m.targetCell));
        // The cells are read while the exchange still stands; once the board settles, a swap
        // without a match has been undone.
        Engine.RunSteps(2);
        Assert.Equal((target, Centre), (piece.Cell, neighbour.Cell));
        // Nothing matched: both go back and the move is not counted.
        Assert.True(s.RunUntilSettled());
        Assert.Equal((Centre, target), (piece.Cell, neighbour.Cell));
        Assert.Equal(0, s.Movement.MoveNumber);
        Assert.Single(sent);
    }

    /// <summary>
    /// Each case drags from a corner cell towards a side with no neighbour, such as from (1, 1)
    /// left to x = 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, MovementDirection.LEFT)]
    [InlineData(1, 1, MovementDirection.DOWN)]
    [InlineData(7, 7, MovementDirection.RIGHT)]
    [InlineData(7, 7, MovementDirection.UP)]
    public void A_drag_off_the_board_does_nothing(int x, int y, MovementDirection direction)
    {
        var s = Painted("");
        var sent = Capture(s);
        var piece = s.Grid.GetPiece(x, y);
        Assert.True(BoardPointer.Swap(new Cell(x, y), direction));
        Engine.RunSteps(30);
        Assert.Empty(sent);
        Assert.Equal(new Cell(x, y), piece.Cell);
    }

    /// <summary>Offsets in window pixels (y down) from the centre of the pressed piece.</summary>
    [Theory]
    [InlineData(31, 0, 4, MovementDirection.NONE)]
    [InlineData(32, 0, 4, MovementDirection.RIGHT)]
    [InlineData(-32, 0, 4, MovementDirection.LEFT)]
    [InlineData(0, -32, 4, MovementDirection.UP)]
    [InlineData(0, 32, 4, MovementDirection.DOWN)]
    [InlineData(22, -22, 4, MovementDirection.NONE)]
    [InlineData(23, -23, 4, MovementDirection.UP)]
    [InlineData(-23, 23, 4, MovementDirection.DOWN)]
    [InlineData(30, -29, 4, MovementDirection.RIGHT)]
    [InlineData(45, 0, 1, MovementDirection.RIGHT)]
    public void The_drag_threshold_and_direction_are_measured_in_screen_pixels(float dx, float dy, int segments, MovementDirection expected)
    {
        var s = Painted("");
        var sent = Capture(s);
        var at = BoardPointer.WindowPointOf(Centre).Value;
        // A swap needs a drag of at least 32 pixels in a straight line: (22, -22) is about 31.1
        // long and does nothing, while (23, -23) is about 32.5 and swaps. The longer axis gives
        // the direction, so (30, -29) goes right, and a tie goes to the vertical. As y grows
        // downwards in the window, a negative dy means up.
        Assert.True(BoardPointer.Drag(at, at + new Vector2(dx, dy), segments));
        Engine.RunSteps(3);
        if (expected == MovementDirection.NONE) Assert.Empty(sent);
        else Assert.Equal(Centre + expected.Offset(), Assert.Single(sent).targetCell);
    }

    [Fact]
    public void A_short_drag_keeps_the_selection_so_the_same_press_can_still_swap()
    {
        var s = Painted("");
        var sent = Capture(s);
        var at = BoardPointer.WindowPointOf(Centre).Value;
        Input.InjectPointerMove(at);
        Input.InjectPointerDown(at);
        Input.InjectPointerMove(at + new Vector2(20, 0));
        Engine.RunSteps(2);
        Assert.Empty(sent);
        // From the pressed point this is (20, 40), about 44.7 pixels and mostly downwards, so the
        // swap goes to (4, 3) without a second press.
        Input.InjectPointerMove(at + new Vector2(20, 40));
        Input.InjectPointerUp(at + new Vector2(20, 40));
        Engine.RunSteps(2);
        Assert.Equal(new Cell(4, 3), Assert.Single(sent).targetCell);
    }

    /// <summary>
    /// These texts are also the switch labels in the test below. One that matched no label would
    /// leave swaps allowed, and the test would fail.
    /// </summary>
    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "the opponent's turn" },
        new object[] { "the match has ended" },
        new object[] { "a booster is in progress" },
        new object[] { "the board is not stable" },
        new object[] { "the last swap is still resolving" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_swap_is_refused_while(string refusal)
    {
        var s = Painted("R R . R");
        var sent = Capture(s);
        switch (refusal)
        {
            // Each case blocks swaps through a different piece of state, and the first four set
            // just that one, so no other condition can be the cause of the refusal.
            case "the opponent's turn": s.Movement.TurnType = TurnType.OPPONENT; break;
            case "the match has ended": s.Movement.EndGame = true; break;
            case "a booster is in progress": MovementManager.BoosterMode = BoosterState.START; break;
            case "the board is not stable": s.Grid.IsStable = false; break;
            case "the last swap is still resolving":
                // A matching swap: (4,1) moves left and completes the row of three.
                BoardPointer.Swap(new Cell(4, 1), MovementDirection.LEFT);
                StepUntilSent(sent);
                Assert.Single(sent);
                // Ten steps are few enough that the matching swap is still playing out. Its own
                // move is then cleared from the list, so the check below sees only the second
                // gesture.
                Engine.RunSteps(10);
                sent.Clear();
                break;
        }
        try
        {
            var piece = s.Grid.GetPiece(Centre.x, Centre.y);
            BoardPointer.Swap(Centre, MovementDirection.RIGHT);
            Engine.RunSteps(5);
            Assert.Empty(sent);
            Assert.Equal(Centre, piece.Cell);
        }
        finally
        {
            // It lives for the whole program; the next match must not inherit it.
            MovementManager.BoosterMode = BoosterState.NONE;
        }
    }

    [Fact]
    public void A_matching_swap_made_with_the_pointer_counts_as_a_move()
    {
        var s = Painted("R R . R");
        var sent = Capture(s);
        // The pieces are picked up before the swap, as the cells will hold others afterwards. They
        // are the three that end up side by side once (4, 1) moves to x = 3.
        var row = new[] { 1, 2, 4 }.Select(x => s.Grid.GetPiece(x, 1)).ToList();
        Assert.True(BoardPointer.Swap(new Cell(4, 1), MovementDirection.LEFT));
        StepUntilSent(sent);
        Assert.Equal(new Cell(3, 1), Assert.Single(sent).targetCell);
        Assert.True(s.RunUntilSettled());
        Assert.All(row, p => Assert.False(RuntimeObject.IsAlive(p)));
        // A swap that matched raises the move number, unlike the one that is undone in the gesture
        // test above.
        Assert.Equal(1, s.Movement.MoveNumber);
    }

    /// <summary>A plain widget the size of one cell over the given cell, in front of the board.</summary>
    static UIWidget WidgetOver(Cell cell)
    {
        var root = UIRoot.Create();
        var at = BoardPointer.WindowPointOf(cell).Value;
        var go = new GameObject("Cover", root.transform);
        // Window points count y from the top and ScreenToVirtual takes it from the bottom, so y is
        // flipped first: 300 in a window 1280 high becomes 980.
        go.transform.localPosition = new Vector3(UICamera.ScreenToVirtual(new Vector2(at.X, Screen.height - at.Y)), 0);
        var w = go.AddComponent<UIWidget>();
        w.SetDimensions(80, 80);
        return w;
    }

    [Fact]
    public void A_widget_over_the_board_takes_the_press_from_the_piece_under_it()
    {
        var s = Painted("");
        var sent = Capture(s);
        var cover = WidgetOver(Centre);
        var piece = s.Grid.GetPiece(Centre.x, Centre.y);
        BoardPointer.Swap(Centre, MovementDirection.UP);
        Engine.RunSteps(20);
        Assert.Empty(sent);
        Assert.Equal(Centre, piece.Cell);

        // The same gesture reaches the piece once the widget stops taking presses.
        cover.raycastTarget = false;
        // Nothing but raycastTarget has changed, so the swap that now goes through shows that the
        // widget was what held back the first one.
        BoardPointer.Swap(Centre, MovementDirection.UP);
        StepUntilSent(sent);
        Assert.Equal(new Cell(4, 5), Assert.Single(sent).targetCell);
    }

    /// <summary>A piece tapped earlier stays selected; a later drag that began elsewhere must not swap it.</summary>
    [Theory]
    [InlineData("a widget over another piece")]
    [InlineData("nothing")]
    [InlineData("a piece while swaps were refused")]
    public void A_drag_that_began_elsewhere_never_swaps_the_piece_selected_before(string start)
    {
        var s = Painted("");
        var sent = Capture(s);
        // Selects the centre piece and leaves it selected, which is the state the later drag must
        // not pick up.
        Assert.True(BoardPointer.Press(Centre));
        Engine.RunSteps(2);

        var other = new Cell(2, 2);
        Vector2 from;
        switch (start)
        {
            case "a widget over another piece":
                WidgetOver(other);
                from = BoardPointer.WindowPointOf(other).Value;
                break;
            case "nothing":
                // A point 20 pixels below the top edge of the window, away from the pieces.
                from = new Vector2(Screen.width / 2f, 20);
                break;
            default:
                from = BoardPointer.WindowPointOf(other).Value;
                break;
        }
        Input.InjectPointerMove(from);
        Input.InjectPointerDown(from);
        // The turn is switched before the step that handles the press and given back before the
        // drag. Swaps are therefore allowed again when the pointer moves, and only where the drag
        // began can stop it.
        if (start == "a piece while swaps were refused") s.Movement.TurnType = TurnType.OPPONENT;
        Engine.Step();
        s.Movement.TurnType = TurnType.PLAYER;
        // 60 pixels is well over the 32 a swap needs, so the distance cannot be why nothing is
        // sent.
        Input.InjectPointerMove(from + new Vector2(60, 0));
        Input.InjectPointerUp(from + new Vector2(60, 0));
        Engine.RunSteps(20);
        Assert.Empty(sent);
        Assert.Equal(Centre, s.Grid.GetPiece(Centre.x, Centre.y).Cell);
    }

    [Fact]
    public void The_move_engine_stops_listening_while_disabled()
    {
        var s = Painted("");
        var sent = Capture(s);
        s.Movement.enabled = false;
        BoardPointer.Swap(Centre, MovementDirection.RIGHT);
        Engine.RunSteps(5);
        Assert.Empty(sent);
        // Exactly one move after enabling shows that the gesture made while disabled was dropped,
        // not kept for later.
        s.Movement.enabled = true;
        BoardPointer.Swap(Centre, MovementDirection.RIGHT);
        StepUntilSent(sent);
        Assert.Single(sent);
    }
}

/// <summary>The sandbox scene, with its art, swaps from the pointer alone.</summary>
public class SandboxPointerTests : BoardEngineTest
{
    [Fact]
    public void The_sandbox_takes_the_players_swap_from_the_pointer()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        // Decorate is static, so it is set aside for this test and put back in the finally block
        // even when a check fails.
        var decorate = Scenes.Match.MatchSandbox.Decorate;
        Scenes.Match.MatchSandbox.Decorate = null;
        try
        {
            // The seed must be set before Build, since the cells used below belong to the board it
            // produces.
            Scenes.Match.MatchSandbox.Seed = 42;
            var h = Scenes.Match.MatchSandbox.Build();
            Assert.True(Engine.RunUntil(() => h.movement.IsSettled, 60 * 60));
            // Taken before the swap, so the check that follows can tell that this very piece moved
            // up to (3, 7).
            var mover = h.grid.GetPiece(3, 6);
            // The top row of this seed has one odd piece in a row of four; lifting the piece below it fills the row.
            Assert.True(BoardPointer.Swap(new Cell(3, 6), MovementDirection.UP));
            Engine.RunSteps(3);
            Assert.Equal(new Cell(3, 7), mover.Cell);
            Assert.True(Engine.RunUntil(() => h.movement.IsSettled, 60 * 60));
            // The row of four leaves a Dynamite on the cell the piece was moved into.
            Assert.IsType<Dynamite>(h.grid.GetPiece(3, 7));
        }
        finally
        {
            Scenes.Match.MatchSandbox.Decorate = decorate;
        }
    }
}
