using Models;

/// <summary>Core states for tests: a seeded match, or a text picture laid over one (top row first, R G B Y P W for
/// the six colours, '.' empty, a special marked after its letter with '-' '|' 'L' or '*' as the board text marks them).</summary>
static class CoreFixture
{
    public const string A = "device-a";
    public const string B = "device-b";

    /// <summary>A full board with one move on it: (4,4) up makes R R R in row 4 (a plain three).</summary>
    public const string OneMove = @"
        R G B Y R G B
        G B Y R G B Y
        B Y R R B Y R
        Y R R B Y R G
        R G B Y R G B
        G B Y R G B Y
        B Y R G B Y R";

    public static MatchSetup Setup(int seed = 7, BoosterType? first = null, BoosterType? second = null, int readyCount = 3, int arenaTurns = 3) => new MatchSetup
    {
        seed = seed,
        deviceIds = new[] { A, B },
        boosters = new[] { first, second },
        readyCounts = new[] { readyCount, readyCount },
        arenaTurns = arenaTurns,
    };

    public static BoardState Picture(string text, MatchSetup? setup = null)
    {
        var s = BoardCore.Create(setup ?? Setup());
        foreach (var p in s.pieces.ToArray()) s.Remove(p);
        var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            var tokens = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int y = lines.Count - i;
            for (int j = 0; j < tokens.Length; j++)
            {
                var t = tokens[j];
                if (t[0] == '.') continue;
                DynamiteType? special = t.Length > 1 ? (DynamiteType)"-|L*".IndexOf(t[1]) : null;
                s.Add(new Cell(j + 1, y), BoardGrid.Letters.IndexOf(char.ToUpperInvariant(t[0])), special);
            }
        }
        return s;
    }

    /// <summary>A full board with no line on it and plenty of moves, for the rule fixtures.</summary>
    public const string Calm = @"
        R G B Y R G B
        G B Y R G B Y
        B Y R G B Y R
        Y R G B Y R G
        R G B Y R G B
        G B Y R G B Y
        B Y R G B Y R";

    public static void Fill(BoardState s, int seat) => s.gauges[seat].amount = s.gauges[seat].readyCount;
}
