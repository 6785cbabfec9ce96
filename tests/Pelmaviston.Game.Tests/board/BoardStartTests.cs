/*
 * Starts the same seed once for each client and compares the two settled boards: equal cells in
 * equal order, with piece types related by BoardGeneration.Exchange.
 */
using Pelmaviston.Runtime;
using Views;

public class BoardStartTests : BoardEngineTest
{
    [Fact]
    public void The_second_users_client_sees_the_player_colours_exchanged()
    {
        var first = NewSession(606, "device-a");
        Assert.True(first.RunUntilSettled());
        // ToList copies the values now, before the second session starts.
        var a = first.Grid.Pieces.Select(p => (p.Cell, p.PieceType)).ToList();
        var second = NewSession(606, "device-b");
        Assert.True(second.RunUntilSettled());
        var b = second.Grid.Pieces.Select(p => (p.Cell, p.PieceType)).ToList();
        Assert.Equal(a.Select(x => x.Cell), b.Select(x => x.Cell));
        Assert.Equal(a.Select(x => BoardGeneration.Exchange(x.PieceType, true)), b.Select(x => x.PieceType));
        Assert.Contains(a, x => x.PieceType == PieceType.PIECE_1);
    }
}
