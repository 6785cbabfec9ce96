public class RobotSearchTests
{
    static readonly List<Models.Match> Rules = BoardMatcher.Sorted(RuleTable.Create());

    // Rows 1 and 3 each lack one piece of a line of four: filling the gap from above or below makes four,
    // sliding the end piece in makes three.
    const string Board = @"
        B Y P W
        Y B G P
        G G Y G
        W P R B
        R R B R";

    [Theory]
    [InlineData(0, "4,1>3,1 4,3>3,3")]
    [InlineData(1, "4,1>3,1 4,3>3,3")]
    [InlineData(2, "3,2>3,1 3,4>3,3 4,1>3,1 4,3>3,3")]
    public void LevelFilterKeepsSmallMatchesBelowLevelTwo(int level, string expected)
    {
        var grid = BoardGrid.Parse(Board, 4, 5);
        var moves = RobotSearch.GetAvailabelMoves(grid, Rules, level);
        Assert.Equal(expected, string.Join(" ", moves.Select(m => m.peiceCell.x + "," + m.peiceCell.y + ">" + m.targetCell.x + "," + m.targetCell.y)));
        Assert.All(moves, m => Assert.Equal("robot", m.deviceId));
    }

    [Fact]
    public void WhenOnlyBigMatchesExistTheFirstInScanOrderIsKept()
    {
        // Without the rules for lines of three, every match on this board holds four pieces.
        var fourOrMore = Rules.Where(r => r.name != "h3" && r.name != "v3").ToList();
        var grid = BoardGrid.Parse(Board, 4, 5);
        var moves = RobotSearch.GetAvailabelMoves(grid, fourOrMore, 1);
        Assert.Single(moves);
        Assert.Equal(new Cell(3, 2), moves[0].peiceCell);
        Assert.Equal(2, RobotSearch.GetAvailabelMoves(grid, fourOrMore, 2).Count);
        Assert.Empty(RobotSearch.GetAvailabelMoves(BoardGrid.Parse("R G B\nG B R\nB R G", 3, 3), Rules, 2));
    }

    [Theory]
    [InlineData(1, 200, 1)]
    [InlineData(1, 201, 2)]
    [InlineData(0, 5000, 2)]
    public void ManyTrophiesRaiseTheLevel(int level, int trophy, int expected) => Assert.Equal(expected, RobotSearch.RaisedLevel(level, trophy));

    [Fact]
    public void TutorialModeClampsTheFixedIndex()
    {
        Assert.Equal(2, RobotSearch.ChooseIndex(3, true, 10, _ => -1));
        Assert.Equal(1, RobotSearch.ChooseIndex(3, true, 1, _ => -1));
        Assert.Equal(0, RobotSearch.ChooseIndex(3, false, 1, n => 0));
    }
}
