/*
 * Times the move search and the owl planning over one shared set of 64 seeded boards, so repeated
 * runs measure the same input. Each figure is an average per call, written out in microseconds;
 * nothing is compared with a limit, so the result is 0 whenever the run completes.
 */
using System.Diagnostics;

/// <summary>Timings of the robot's candidate search and the owl's candidate computation on full generated boards.</summary>
public static class BoosterBench
{
    public static int Run(TextWriter output = null)
    {
        output ??= Console.Out;
        var rules = BoardMatcher.Sorted(RuleTable.Create());
        var boards = new List<BoardGrid>();
        for (int seed = 1; seed <= 64; seed++)
        {
            var g = new BoardGrid();
            // Generated cells with y above 7 are dropped before timing.
            foreach (var (cell, type) in BoardGeneration.RandomGenerate(new SeededRandom(seed)))
                if (cell.y <= 7) g[cell] = (int)type;
            boards.Add(g);
        }
        var fixedNone = new bool[49];
        var moves = new List<Models.Move>();
        var owl = new List<OwlMoves>();
        double Measure(Action<BoardGrid> work, int rounds)
        {
            // One untimed pass first, so JIT compilation and first-use setup stay out of the
            // figure.
            foreach (var b in boards) work(b);
            var sw = Stopwatch.StartNew();
            for (int r = 0; r < rounds; r++)
                foreach (var b in boards) work(b);
            sw.Stop();
            // Milliseconds to microseconds per call: 40 rounds over 64 boards divide by 2560.
            return sw.Elapsed.TotalMilliseconds * 1000.0 / (rounds * boards.Count);
        }
        double level1 = Measure(b => RobotSearch.GetAvailabelMoves(b, rules, 1, moves, new List<Models.Move>()), 40);
        double level2 = Measure(b => RobotSearch.GetAvailabelMoves(b, rules, 2, moves, new List<Models.Move>()), 40);
        double owlCandidates = Measure(b => OwlPlan.Candidates(b, rules, fixedNone, owl), 40);
        // Each call plans on a clone, leaving the shared board unchanged for later rounds; the
        // copying is timed too.
        double owlWhole = Measure(b => OwlPlan.Make(new SeededRandom(7), b.Clone(), rules), 10);
        output.WriteLine($"robot candidate search, level 1: {level1:F1} µs per full board");
        output.WriteLine($"robot candidate search, level 2: {level2:F1} µs per full board");
        output.WriteLine($"owl candidate computation: {owlCandidates:F1} µs per full board");
        output.WriteLine($"owl whole plan (up to 8 swaps, candidates recomputed each pass): {owlWhole:F1} µs per use");
        return 0;
    }
}
