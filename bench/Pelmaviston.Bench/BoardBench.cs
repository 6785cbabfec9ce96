using BenchmarkDotNet.Attributes;
using Pelmaviston.Runtime;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The board: one trial match check and one available-move search on a full board, on integer cells, and a
    /// headless run of 100 random matching swaps with their cascades
    /// (its simulated time is printed at setup, so time per op gives simulated seconds per wall second).
    /// </summary>
    [MemoryDiagnoser]
    public class BoardBench
    {
        BoardGrid _grid;
        List<Models.Match> _rules;
        Cell _from, _to;
        BoardSession _session;

        [GlobalSetup]
        public void Setup()
        {
            Log.WriteToStderr = false;
            _session = BoardSession.Start(2024, BoardSession.DefaultUsers(), "device-a");
            _session.RunUntilSettled();
            _rules = BoardMatcher.Sorted(_session.Movement.MatchingRules);
            _grid = _session.Grid.ToGrid();
            var m = MoveSearch.GetAvailableMoves(_grid, _rules)[0];
            (_from, _to) = (m.peiceCell, m.targetCell);
            int steps = HundredSwaps();
            Console.WriteLine($"// 100 swaps: {steps} steps = {steps / 60.0:0.0} simulated seconds");
        }

        [Benchmark]
        public bool TrialMatchCheck() => MoveSearch.TrialSwap(_grid, _from, _to, _rules).IsMatched;

        [Benchmark]
        public int AvailableMoveSearch() => MoveSearch.GetAvailableMoves(_grid, _rules).Count;

        /// <summary>A fresh match, then 100 matching swaps, each left to settle. Returns the steps run.</summary>
        [Benchmark]
        public int HundredSwaps()
        {
            var s = BoardSession.Start(99, BoardSession.DefaultUsers(), "device-a");
            // A long arena: the match must not end before the hundredth swap.
            var setup = MatchSetup.Of(99, s.users);
            setup.arenaTurns = 1000;
            s.Drive(setup);
            var rules = BoardMatcher.Sorted(s.Movement.MatchingRules);
            var pick = new Random(1);
            int start = Time.frameCount;
            s.RunUntilSettled();
            for (int i = 0; i < 100; i++)
            {
                var moves = MoveSearch.GetAvailableMoves(s.Grid.ToGrid(), rules);
                if (moves.Count == 0) { s.Movement.OnTimeOut(s.MoverDeviceId); s.RunUntilSettled(); continue; }
                var m = moves[pick.Next(moves.Count)];
                s.Apply(BoardInput.Swap(s.MoverDeviceId, m.peiceCell, m.targetCell));
                s.RunUntilSettled();
            }
            return Time.frameCount - start;
        }
    }
}
