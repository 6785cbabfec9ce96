/// <summary>
/// The pieces that have scored in a match, each once, in the order they scored: the checksum walks them in that
/// order. Piece ids are the board's creation numbers, dense from 0, so membership is one bit per id created; a
/// match counts thousands of pieces and a refereeing server holds one of these per live match.
/// </summary>
public sealed class CountedPieces
{
    readonly List<int> _order = new List<int>();
    ulong[] _bits = new ulong[2];

    public int Count => _order.Count;

    /// <summary>Counts a piece; false when it had been counted already.</summary>
    public bool Add(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        int word = id >> 6;
        if (word >= _bits.Length) Array.Resize(ref _bits, Math.Max(word + 1, _bits.Length * 2));
        ulong bit = 1UL << (id & 63);
        if ((_bits[word] & bit) != 0) return false;
        _bits[word] |= bit;
        _order.Add(id);
        return true;
    }

    public bool Contains(int id)
    {
        int word = id >> 6;
        return id >= 0 && word < _bits.Length && (_bits[word] & (1UL << (id & 63))) != 0;
    }

    /// <summary>Makes this a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(CountedPieces other)
    {
        _order.Clear();
        _order.AddRange(other._order);
        _bits = (ulong[])other._bits.Clone();
    }

    public List<int>.Enumerator GetEnumerator() => _order.GetEnumerator();
}
