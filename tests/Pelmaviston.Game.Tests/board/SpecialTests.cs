using Controllers;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

public class SpecialTests : BoardEngineTest
{
    static IEnumerable<Cell> Board(IEnumerable<Cell> offsets, Cell at) =>
        offsets.Select(o => at + o).Where(c => c.x is >= 1 and <= 7 && c.y is >= 1 and <= 7).Append(at);

    public static IEnumerable<object[]> Blasts() => new List<object[]>
    {
        new object[] { DynamiteType.FOUR_PIECE_HORIZONTAL, BlastPattern.RowBlast(0) },
        new object[] { DynamiteType.FOUR_PIECE_VERTICAL, BlastPattern.ColumnBlast(0) },
        new object[] { DynamiteType.FIVE_PIECE_LIKE_L, BlastPattern.SquareBlast(1) },
    };

    /// <summary>Destroyed cells in the step of the blast itself (later cascades excluded).</summary>
    static List<Cell> FirstBlast(BoardSession s, Dynamite special)
    {
        var cells = new List<Cell>();
        Action<Piece> note = p => cells.Add(p.Cell);
        s.Movement.onExplosion += note;
        special.Explosion(true);
        Assert.True(GridNormal.WaitForAnimation);
        Engine.RunSteps(59);
        Assert.Empty(cells);
        Engine.RunSteps(1);
        s.Movement.onExplosion -= note;
        return cells;
    }

    [Theory]
    [MemberData(nameof(Blasts))]
    public void Each_special_burns_a_one_second_fuse_then_blasts_its_pattern(DynamiteType kind, Cell[] pattern)
    {
        var s = Painted("", sceneRules: true);
        var d = PlaceSpecial(s, kind, new Cell(3, 4), PieceType.PIECE_3);
        Assert.True(s.RunUntilSettled());
        var cells = FirstBlast(s, d);
        Assert.Equal(Board(pattern, new Cell(3, 4)).ToHashSet(), cells.ToHashSet());
        Assert.True(s.RunUntilSettled());
        Assert.Equal(49, s.Grid.Pieces.Count);
    }

    [Fact]
    public void The_five_piece_blast_picks_nine_distinct_plain_pieces_from_the_move_generator()
    {
        var s = Painted("", sceneRules: true);
        var other = PlaceSpecial(s, DynamiteType.FOUR_PIECE_VERTICAL, new Cell(1, 1), PieceType.PIECE_4);
        var d = PlaceSpecial(s, DynamiteType.FIVE_PIECE, new Cell(4, 4), PieceType.PIECE_3);
        Assert.True(s.RunUntilSettled());
        var pieces = s.Grid.PiecesList;
        var expected = MoveSearch.SelectRandoms(CloneOf(s), pieces.Count, i => pieces[i] is not Dynamite, 9).Select(i => pieces[i].Cell).ToList();
        var cells = FirstBlast(s, d);
        Assert.Equal(expected.Append(new Cell(4, 4)), cells);
        Assert.DoesNotContain(new Cell(1, 1), cells);
        Assert.Equal(10, cells.Distinct().Count());
    }

    /// <summary>A generator at the same place as the session's move generator.</summary>
    static SeededRandom CloneOf(BoardSession s)
    {
        var r = new SeededRandom(s.seed);
        var target = s.Movement.Random.StateHash();
        for (int i = 0; i < 100000 && r.StateHash() != target; i++) r.NextRaw();
        Assert.Equal(target, r.StateHash());
        return r;
    }

    [Fact]
    public void Two_row_specials_swapped_combine_into_three_rows()
    {
        var s = Painted("", sceneRules: true);
        PlaceSpecial(s, DynamiteType.FOUR_PIECE_HORIZONTAL, new Cell(4, 4), PieceType.PIECE_3);
        PlaceSpecial(s, DynamiteType.FOUR_PIECE_HORIZONTAL, new Cell(5, 4), PieceType.PIECE_4);
        Assert.True(s.RunUntilSettled());
        var cells = new List<Cell>();
        s.Movement.onExplosion += p => cells.Add(p.Cell);
        Swap(s, new Cell(4, 4), new Cell(5, 4));
        Engine.RunSteps(62);
        var rows = cells.Select(c => c.y).Distinct().OrderBy(y => y);
        Assert.Equal(new[] { 3, 4, 5 }, rows);
        Assert.Equal(21, cells.Distinct().Count());
        Assert.True(s.RunUntilSettled());
        Assert.Equal(1, s.Movement.MoveNumber);
    }

    [Fact]
    public void Two_five_piece_specials_clear_the_board_one_piece_a_frame()
    {
        var s = Painted("", sceneRules: true);
        PlaceSpecial(s, DynamiteType.FIVE_PIECE, new Cell(4, 4), PieceType.PIECE_3);
        PlaceSpecial(s, DynamiteType.FIVE_PIECE, new Cell(4, 5), PieceType.PIECE_4);
        Assert.True(s.RunUntilSettled());
        Swap(s, new Cell(4, 4), new Cell(4, 5));
        Engine.RunSteps(2);
        Assert.True(MovementManager.ExplosionAllPiece);
        Engine.RunSteps(50);
        s.Grid.RefreshPiece();
        Assert.Equal(2, s.Grid.Pieces.Count);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(49, s.Grid.Pieces.Count);
    }

    [Fact]
    public void A_special_swapped_into_no_match_goes_back_and_does_not_blast()
    {
        var s = Painted("");
        var d = PlaceSpecial(s, DynamiteType.FIVE_PIECE_LIKE_L, new Cell(4, 4), PieceType.PIECE_3);
        Assert.True(s.RunUntilSettled());
        int exploded = 0;
        s.Movement.onExplosion += _ => exploded++;
        Swap(s, new Cell(4, 4), new Cell(4, 5));
        Assert.True(s.RunUntilSettled());
        Assert.Equal(0, exploded);
        Assert.Equal(new Cell(4, 4), d.Cell);
        Assert.Equal(0, s.Movement.MoveNumber);
    }

    [Fact]
    public void A_special_removed_mid_fuse_lets_the_board_go_on()
    {
        var s = Painted("");
        var d = PlaceSpecial(s, DynamiteType.FOUR_PIECE_VERTICAL, new Cell(4, 4), PieceType.PIECE_3);
        Assert.True(s.RunUntilSettled());
        d.Explosion(true);
        Engine.RunSteps(10);
        d.JustDestroy();
        Engine.RunSteps(20);
        Assert.True(s.RunUntilSettled());
        Assert.False(GridNormal.WaitForAnimation);
    }
}
