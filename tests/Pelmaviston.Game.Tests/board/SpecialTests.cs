/*
 * Tests what special pieces do when swapped: one alone in a swap that matches nothing goes back,
 * and two of the same kind set off a combined blast. The specials are placed on the board first,
 * then the swap is played and the views are watched until the board settles.
 */
using Controllers;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

public class SpecialTests : BoardEngineTest
{
    [Fact]
    public void A_special_swapped_into_no_match_goes_back_and_does_not_blast()
    {
        var s = Painted("");
        var d = PlaceSpecial(s, DynamiteType.FIVE_PIECE_LIKE_L, new Cell(4, 4), PieceType.PIECE_3);
        Assert.True(s.RunUntilSettled());
        int exploded = 0;
        // Hooked once the board has settled, so only explosions caused by the swap are counted.
        s.Movement.onExplosion += _ => exploded++;
        Swap(s, new Cell(4, 4), new Cell(4, 5));
        Assert.True(s.RunUntilSettled());
        Assert.Equal(0, exploded);
        Assert.Equal(new Cell(4, 4), d.Cell);
        Assert.Equal(0, s.Movement.MoveNumber);
    }

    /// <summary>
    /// The last pair differs only in direction, which is enough to make it not combine.
    /// </summary>
    public static IEnumerable<object[]> Pairs() => new[]
    {
        new object[] { DynamiteType.FOUR_PIECE_HORIZONTAL, DynamiteType.FOUR_PIECE_HORIZONTAL, true },
        new object[] { DynamiteType.FIVE_PIECE_LIKE_L, DynamiteType.FIVE_PIECE_LIKE_L, true },
        new object[] { DynamiteType.FOUR_PIECE_HORIZONTAL, DynamiteType.FOUR_PIECE_VERTICAL, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_swapped_pair_of_one_kind_blows_the_second_in_its_combined_dress(DynamiteType first, DynamiteType second, bool combined)
    {
        var s = BoardSession.Start(5, BoardSession.DefaultUsers(), "device-a", new Art.Board.BoardArt());
        Assert.True(s.RunUntilSettled());
        Cell from = new Cell(4, 4), to = new Cell(4, 5);
        // The specials are written to the core first; Lay then makes the views match it.
        s.Core.At(from)!.special = first;
        s.Core.At(to)!.special = second;
        s.Grid.Player.Lay(s.Core);
        // Read before the swap, because afterwards this cell holds another piece.
        int secondId = s.Core.At(to)!.id;

        Swap(s, from, to);
        Dynamite shown = null;
        Art.Board.PieceLook look = null;
        int beams = 0;
        // Stepped by hand because the combined view and the beams exist only during playback; the
        // limit ends a board that never settles.
        for (int i = 0; i < BoardSession.SettleLimit && !s.IsSettled; i++)
        {
            Engine.Step();
            if (shown == null)
            {
                // Seen while its fuse burns: the blast takes the view away.
                shown = GameObject.FindAll<Dynamite>().FirstOrDefault(d => d.IsCombined);
                look = shown?.transform.GetChild(0).GetComponent<Art.Board.PieceLook>();
            }
            beams = Math.Max(beams, GameObject.FindAll<Laser>().Length);
        }
        Assert.True(s.IsSettled);

        if (!combined)
        {
            Assert.Null(shown);
            Assert.Equal(0, beams);
            return;
        }
        // The piece that took the wider blast, in the combined look: its mark glows the combined way.
        Assert.NotNull(shown);
        Assert.Equal(secondId, shown.PieceId);
        Assert.True(look.combined);
        Assert.Same(Art.Board.PieceArt.SpecialMark(second, true, look.ppu), look.mark.sprite);
        Assert.True(beams > 0, "a combined blast shows its reach");
        // Null means that the shown board and the core agree after the blast.
        Assert.Null(s.Grid.Player.Difference(s.Core));
    }
}
