using Pelmaviston.Runtime;
using Views;

public class BoardStartTests : BoardEngineTest
{
    [Fact]
    public void The_board_is_placed_a_column_per_frame_and_settles_about_a_second_after()
    {
        var s = NewSession(1234);
        var expected = BoardGeneration.RandomGenerate(new SeededRandom(1234)).Where(e => e.cell.y <= 7).ToList();
        Assert.Equal(0, s.Grid.PieceParent.childCount);
        Engine.Step();
        Assert.Equal(7, s.Grid.PieceParent.childCount);
        Engine.RunSteps(6);
        Assert.Equal(49, s.Grid.PieceParent.childCount);
        int steps = 0;
        while (!s.IsSettled && steps < 600) { Engine.Step(); steps++; }
        Assert.True(s.IsSettled);
        // One frame of gravity start, the 17-cell sweep, then the one-second timer.
        Assert.InRange(steps, 60 + 17, 60 + 17 + 10);
        var pieces = s.Grid.Pieces;
        Assert.Equal(expected.Select(e => (e.cell, e.pieceType)), pieces.Select(p => (p.Cell, p.PieceType)));
        Assert.Equal(98, s.Match._instancePiece.Count);
    }
}
