using Pelmaviston.Runtime;
using Views;

public class BoardStartTests : BoardEngineTest
{
    [Fact]
    public void The_board_is_placed_a_column_per_frame_and_settles_about_a_second_after()
    {
        var s = NewSession(1234, sceneRules: true);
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

    [Fact]
    public void The_second_users_client_sees_the_player_colours_exchanged()
    {
        var first = NewSession(606, "device-a");
        Assert.True(first.RunUntilSettled());
        var a = first.Grid.Pieces.Select(p => (p.Cell, p.PieceType)).ToList();
        var second = NewSession(606, "device-b");
        Assert.True(second.RunUntilSettled());
        var b = second.Grid.Pieces.Select(p => (p.Cell, p.PieceType)).ToList();
        Assert.Equal(a.Select(x => x.Cell), b.Select(x => x.Cell));
        Assert.Equal(a.Select(x => BoardGeneration.Exchange(x.PieceType, true)), b.Select(x => x.PieceType));
        Assert.Contains(a, x => x.PieceType == PieceType.PIECE_1);
    }

    [Fact]
    public void Nothing_refills_once_the_match_has_ended_until_an_extra_turn_clears_the_end()
    {
        var s = NewSession(4, sceneRules: true);
        Assert.True(s.RunUntilSettled());
        s.Movement.EndGame = true;
        int created = s.Match.CreatedCount;
        s.Grid.GetPiece(2, 7).JustDestroy();
        Engine.RunSteps(200);
        Assert.Equal(created, s.Match.CreatedCount);
        s.Grid.RefreshPiece();
        Assert.Equal(48, s.Grid.Pieces.Count);

        // The tie's extra turn: play resumes on the same board, which must fill up and settle again.
        s.Movement.EndGame = false;
        Assert.True(s.RunUntilSettled());
        Assert.Equal(created + 1, s.Match.CreatedCount);
        Assert.Equal(49, s.Grid.Pieces.Count);
    }
}
