/// <summary>
/// Runs BoardMatcher.Check on small drawn boards and compares three results: the cells destroyed,
/// the confirmed rule of the last hit, and the special earned. Shapes supplies the boards;
/// BoardFixture.Parse turns a drawing into a grid plus the subject cell, and BoardFixture.Marked
/// turns the mask into the expected cell set. The other tests pin down what that theory takes for
/// granted: a four is reported by two rules, the rule table holds certain names once each, and
/// sorting is stable.
/// </summary>
public class MatchRuleTests
{
    /// <summary>
    /// Sorted once and shared by the tests that call Check. The order matters because the last rule
    /// found names the reward, so h4 has to come after h3.
    /// </summary>
    static readonly List<Models.Match> Rules = BoardMatcher.Sorted(RuleTable.Create());

    /// <summary>
    /// The lower-case letter in a board is the subject, the piece the check starts from, and x in
    /// the mask marks a cell that must go. The confirmed rule and the reward are separate columns
    /// because they can differ: a row of four is confirmed as h3 yet rewards the four.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new List<object[]>
    {
        // name, board, cells destroyed, confirmed rule, reward (null = none)
        new object[] { "row of three", @"
            G B G G
            R r R G", @"
            . . . .
            x x x .", "h3", null },
        new object[] { "column of three", @"
            R G
            r B
            R G", @"
            x .
            x .
            x .", "v3", null },
        new object[] { "row of four ranks (2,0) as the rule but rewards the four", @"
            G G B G
            R R r R", @"
            . . . .
            x x x x", "h3", DynamiteType.FOUR_PIECE_HORIZONTAL },
        new object[] { "column of four", @"
            R
            R
            r
            R", @"
            x
            x
            x
            x", "v3", DynamiteType.FOUR_PIECE_VERTICAL },
        new object[] { "L of five", @"
            R . .
            R . .
            r R R", @"
            x . .
            x . .
            x x x", "h3", DynamiteType.FIVE_PIECE_LIKE_L },
        new object[] { "T of five", @"
            R r R
            . R .
            . R .", @"
            x x x
            . x .
            . x .", "h3", DynamiteType.FIVE_PIECE_LIKE_L },
        new object[] { "plus", @"
            . R .
            R r R
            . R .", @"
            . x .
            x x x
            . x .", "h3", DynamiteType.FIVE_PIECE_LIKE_L },
        new object[] { "five in a row", @"
            R R r R R", @"
            x x x x x", "h3", DynamiteType.FIVE_PIECE },
        new object[] { "five in a column beats the L it also makes", @"
            R . .
            R . .
            r . .
            R . .
            R R R", @"
            x . .
            x . .
            x . .
            x . .
            x x x", "v3", DynamiteType.FIVE_PIECE },
        new object[] { "a short arm stays", @"
            R .
            R .
            r .
            R .
            R R", @"
            x .
            x .
            x .
            x .
            x .", "v3", DynamiteType.FIVE_PIECE },
        new object[] { "four with an arm of three is an L", @"
            R . . .
            R . . .
            r R R R", @"
            x . . .
            x . . .
            x x x x", "h3", DynamiteType.FIVE_PIECE_LIKE_L },
        new object[] { "L with arms of two matches nothing", @"
            R .
            r R", @"
            . .
            . .", null, null },
        new object[] { "only the line of a larger group goes", @"
            R R
            r .
            R R", @"
            x .
            x .
            x .", "v3", null },
        new object[] { "subject outside the line: destroyed, no reward", @"
            . G G G G
            G g . . .", @"
            . x x x x
            . . . . .", "h3", null },
        // A vector counts wherever two cells of the group lie that far apart, even across a broken run:
        // a column of three whose group also holds two cells three rows apart earns the vertical special.
        new object[] { "broken (0,3) in the group still names the reward", @"
            R R
            G R
            R r
            R .", @"
            . x
            . x
            . x
            . .", "v3", DynamiteType.FOUR_PIECE_VERTICAL },
        new object[] { "lone piece", @"
            G B
            r G", @"
            . .
            . .", null, null },
        new object[] { "broken run between two group cells collects nothing for it", @"
            R R R
            R . R
            r . R", @"
            x x x
            x . x
            x . x", "h3", DynamiteType.FIVE_PIECE_LIKE_L },
    };

    /// <summary>
    /// The name argument takes no part in the check; it labels the failure message so that a broken
    /// drawing can be found.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_destroys_and_rewards_what_it_should(string name, string board, string mask, string rule, DynamiteType? reward)
    {
        var (grid, subject) = BoardFixture.Parse(board);
        var check = BoardMatcher.Check(grid, subject, grid[subject], Rules);
        // Hits can overlap, as in a row of four where two rules list the same four cells, so the
        // cells are folded into a set before the comparison.
        var destroyed = check.hits.SelectMany(h => h.cells).ToHashSet();
        Assert.True(BoardFixture.Marked(mask).SetEquals(destroyed), name + ": destroyed " + string.Join(" ", destroyed));
        // No hits at all, as for the lone piece, must give a null rule name rather than an index
        // error.
        Assert.Equal(rule, check.hits.Count > 0 ? check.hits[^1].confirmed.name : null);
        // A reward counts only when the subject itself is among the matched cells. In the case
        // with the subject outside the line, four cells go and the reward is still null.
        DynamiteType? earned = check.containsElement ? check.LastFound?.reward : null;
        Assert.Equal(reward, earned);
    }

    [Fact]
    public void A_row_of_four_is_destroyed_once_per_rule_found()
    {
        var (grid, subject) = BoardFixture.Parse("R R r R");
        var check = BoardMatcher.Check(grid, subject, grid[subject], Rules);
        // Both rules apply to a row of four, and h3 stretches to the full run, so each hit lists
        // four cells, not three. LastFound is then h4, the later in sorted order.
        Assert.Equal(new[] { "h3", "h4" }, check.hits.Select(h => h.rule.name));
        Assert.All(check.hits, h => Assert.Equal(4, h.cells.Count));
        Assert.Equal("h4", check.LastFound.name);
    }

    [Fact]
    public void Table_has_the_names_other_parts_look_for()
    {
        var names = RuleTable.Create().Select(r => r.name).ToList();
        // Assert.Subset takes the superset first, so this asks that the table contain these four
        // names; further names are allowed. They are the same strings that
        // DevilBitesAlongTheRowForUprightResults expects to bite along the row.
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "v3", "v4", "v5", "L5" });
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.True(names.Count >= 6);
    }

    [Fact]
    public void Equal_ranks_keep_their_table_order()
    {
        var a = new Models.Match { name = "a", order = 1 };
        var b = new Models.Match { name = "b", order = 0 };
        var c = new Models.Match { name = "c", order = 1 };
        // a and c share order 1, so the result b, a, c needs a stable sort; List.Sort does not
        // promise to keep equal items in place.
        Assert.Equal(new[] { "b", "a", "c" }, BoardMatcher.Sorted(new[] { a, b, c }).Select(r => r.name));
    }
}
