using Models;
using Views;

/// <summary>The outcome of one or more match checks; the caller may pass the same result to several checks.</summary>
public class MatchPieceResult
{
    public bool isMatched;
    public OrderedSet<Piece> pieces = new OrderedSet<Piece>();
    public Match rule = new Match();
}
