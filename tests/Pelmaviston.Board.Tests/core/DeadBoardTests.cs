#nullable enable
using Models;

/// <summary>A settled board the side to move cannot match on is shuffled from the move generator; any other is left.</summary>
public class DeadBoardTests
{
    // Colour (x + 2y) mod 6: no swap anywhere lines up three.
    static string Dead(Func<int, int, bool>? empty = null)
    {
        var rows = new List<string>();
        for (int y = 7; y >= 1; y--)
            rows.Add(string.Join(' ', Enumerable.Range(1, 7).Select(x => empty?.Invoke(x, y) == true ? "." : BoardGrid.Letters[(x + 2 * y) % 6].ToString())));
        return string.Join('\n', rows);
    }

    public static IEnumerable<object[]> Boards()
    {
        yield return new object[] { "full, no move", Dead(), true };
        yield return new object[] { "one cell empty", Dead((x, y) => x == 4 && y == 7), false };
        yield return new object[] { "a move on it", CoreFixture.OneMove, false };
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_full_board_without_a_move_is_shuffled(string name, string picture, bool shuffled)
    {
        var s = CoreFixture.Picture(picture);
        var before = s.pieces.Select(p => (p.id, p.colour, p.cell)).ToList();
        var expected = MoveSearch.ShuffleCells(s.moveRandom.Clone(), 7, 7);
        var events = new List<BoardEvent>();
        s.ResolverFor(events).DeadBoardCheck();
        Assert.True(shuffled == events.Any(e => e.kind == BoardEventKind.Shuffled), name);
        if (!shuffled) { Assert.Equal(before, s.pieces.Select(p => (p.id, p.colour, p.cell))); return; }
        // Taken column by column from the bottom, each piece goes to the generator's cell of its place.
        var taken = before.OrderBy(p => p.cell.x).ThenBy(p => p.cell.y).ToList();
        for (int k = 0; k < taken.Count; k++)
            Assert.Equal(expected[k], s.pieces.Single(p => p.id == taken[k].id).cell);
        Assert.Equal(49, events.Count(e => e.kind == BoardEventKind.Moved));
    }
}
