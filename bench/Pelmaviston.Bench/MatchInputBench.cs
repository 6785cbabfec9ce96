using BenchmarkDotNet.Attributes;
using Controllers;
using Models;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The match's input path without a board: a fresh match context (its allocation is the memory a match holds
    /// before the board core's state joins it), and a whole match's worth of received ticks — 60 inputs, every one
    /// delivered twice as a rejoin would — offered to its queue and taken out in order.
    /// </summary>
    [MemoryDiagnoser]
    public class MatchInputBench
    {
        static readonly List<TinyUser> Users = new() { new TinyUser { matchId = "m", deviceId = "a" }, new TinyUser { matchId = "m", deviceId = "b" } };
        static readonly Move[] Moves = Enumerable.Range(0, 60).Select(i => new Move(i % 4 < 2 ? "b" : "a", new Cell(1 + i % 6, 2), new Cell(2 + i % 6, 2))).ToArray();

        // Each repeat is logged as dropped; the log's own cost is not what is measured here.
        [GlobalSetup]
        public void Setup() => Pelmaviston.Runtime.Log.WriteToStderr = false;

        [Benchmark]
        public MatchContext NewContext() => MatchContext.For(Users, "normal_1");

        [Benchmark]
        public int OfferAndTakeAWholeMatch()
        {
            var context = MatchContext.For(Users, "normal_1");
            var queue = context.Inputs;
            for (int repeat = 0; repeat < 2; repeat++)
                for (int n = 1; n <= Moves.Length; n++)
                    queue.Offer(n, TickType.MOVE, Moves[n - 1], Moves[n - 1].deviceId, "a", context.Users);
            int taken = 0;
            while (queue.TryDequeue(out _)) taken++;
            return taken;
        }
    }
}
