/// <summary>The match check's steps on the live pieces agree with the check on integer cells.</summary>
public class MatchStepsOnPiecesTests : BoardEngineTest
{
    [Fact]
    public void Group_rule_occurrence_confirmation_and_entry_agree_with_the_cell_check()
    {
        // A ring of seven with a broken bottom row: the L is found from the top row and both columns.
        var s = Painted(@"
            G G G
            G B G
            G Y G");
        var mm = s.Movement;
        var subject = s.Grid.GetPiece(1, 1);
        var rules = BoardMatcher.Sorted(mm.MatchingRules);
        var check = BoardMatcher.Check(s.Grid.ToGrid(), subject.Cell, (int)subject.PieceType, rules);

        var group = mm.FindParents(subject);
        Assert.Same(subject, group[0]);
        Assert.Equal(7, group.Count);
        Assert.True(group.Select(e => e.Cell).ToHashSet().SetEquals(check.pattern));
        OrderedSet<Cell> pattern = null;
        mm.GetParentAndChilds(subject, ref pattern);
        Assert.Equal(new Cell(1, 1), pattern[0]);
        Assert.True(pattern.ToHashSet().SetEquals(check.pattern));

        var found = new List<Models.Match>();
        foreach (var rule in rules)
        {
            var (occurs, pieces) = mm.CheckMapPattern(rule, pattern, subject.PieceType);
            Assert.Equal(check.matches.Contains(rule), occurs);
            if (!occurs) continue;
            found.Add(rule);
            var hit = check.hits.Single(h => h.rule == rule);
            Assert.True(pieces.Select(p => p.Cell).ToHashSet().SetEquals(hit.cells), rule.name);
            Assert.Same(hit.confirmed, mm.PassRules(found, pieces));
        }
        Assert.Equal(new[] { "h3", "v3", "L5" }, found.Select(r => r.name));
        // Entries found for a lower rule count toward the later ones: the L's lines confirm the row of three.
        Assert.Equal("h3", mm.PassRules(found, mm.CheckMapPattern(found[2], pattern, subject.PieceType).pieces).name);

        var l = found[2].vectors;
        Assert.Equal((true, new Cell(0, 2)), mm.CheckRule(l, new Cell(3, 3), new Cell(3, 1)));
        Assert.Equal((false, default(Cell)), mm.CheckRule(l, new Cell(1, 1), new Cell(2, 3)));
    }
}
