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
        s.Movement.onExplosion += _ => exploded++;
        Swap(s, new Cell(4, 4), new Cell(4, 5));
        Assert.True(s.RunUntilSettled());
        Assert.Equal(0, exploded);
        Assert.Equal(new Cell(4, 4), d.Cell);
        Assert.Equal(0, s.Movement.MoveNumber);
    }
}
