using Models;

/// <summary>
/// The match-rule table of the match scene. Lines of three destroy; four in a row earns the horizontal
/// four-piece special, four in a column the vertical one; an L or T of five (an arm of three each way) the L
/// special; five in a line the five-piece special. The highest-ranked rule found names the reward, so a five
/// in a line beats an L, and an L beats a four.
/// </summary>
public static class RuleTable
{
    public static List<Match> Create()
    {
        Match Rule(string name, int order, DynamiteType? reward, params (int x, int y)[] vectors) => new Match
        {
            name = name,
            order = order,
            vectors = vectors.Select(v => new Cell(v.x, v.y)).ToList(),
            reward = reward,
        };

        return new List<Match>
        {
            Rule("h3", 0, null, (2, 0)),
            Rule("v3", 1, null, (0, 2)),
            Rule("h4", 2, DynamiteType.FOUR_PIECE_HORIZONTAL, (3, 0)),
            Rule("v4", 3, DynamiteType.FOUR_PIECE_VERTICAL, (0, 3)),
            Rule("L5", 4, DynamiteType.FIVE_PIECE_LIKE_L, (2, 0), (0, 2)),
            Rule("h5", 5, DynamiteType.FIVE_PIECE, (4, 0)),
            Rule("v5", 6, DynamiteType.FIVE_PIECE, (0, 4)),
        };
    }

    /// <summary>The table in rank order, shared: the rules are never changed once made.</summary>
    public static readonly List<Match> Sorted = BoardMatcher.Sorted(Create());
}
