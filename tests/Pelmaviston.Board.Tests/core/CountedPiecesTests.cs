/*
 * Checks that CountedPieces reports an id as new just once, lists ids in the order first added,
 * and rejects a negative id.
 */
using Xunit;

public class CountedPiecesTests
{
    [Fact]
    public void KeepsFirstCountOrderAndCopiesIndependently()
    {
        var counted = new CountedPieces();
        // Ids far past the first word and back again, with repeats: each counts once, in the order first seen.
        int[] ids = { 3, 700, 3, 64, 0, 700, 63, 5000, 64 };
        var firsts = ids.Select(counted.Add).ToArray();
        Assert.Equal(new[] { true, true, false, true, true, false, true, true, false }, firsts);
        Assert.Equal(new[] { 3, 700, 64, 0, 63, 5000 }, Enumerate(counted));
        Assert.True(counted.Contains(5000));
        // One id is next to a stored one and the other far beyond the largest; both must answer
        // false without throwing.
        Assert.False(counted.Contains(4999));
        Assert.False(counted.Contains(1 << 20));

        var copy = new CountedPieces();
        copy.CopyFrom(counted);
        // Each side gets an id the other lacks, which would show up in both if they shared
        // storage.
        Assert.True(copy.Add(1));
        Assert.True(counted.Add(2));
        Assert.False(counted.Contains(1));
        Assert.False(copy.Contains(2));
        Assert.Equal(7, copy.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => counted.Add(-1));
    }

    static List<int> Enumerate(CountedPieces c)
    {
        var list = new List<int>();
        foreach (var id in c) list.Add(id);
        return list;
    }
}
