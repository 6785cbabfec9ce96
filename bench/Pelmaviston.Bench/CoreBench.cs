using BenchmarkDotNet.Attributes;
using Models;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The board core alone: a whole random match (every booster kind in turn, both assists, time-outs) from
    /// creation to the end, one cascade-heavy swap applied to a copy of a settled state (the copy's cost is its own
    /// benchmark), and the memory a match's state holds (printed at setup: retained bytes per state, fresh and at
    /// the end of a match).
    /// </summary>
    [MemoryDiagnoser]
    public class CoreBench
    {
        static readonly BoosterType[] Kinds = Enum.GetValues<BoosterType>();
        int _match;
        BoardState _settled = null!;
        MatchInput _cascade = null!;

        static MatchSetup Setup(int i) => new MatchSetup
        {
            seed = 1000 + i,
            deviceIds = new[] { "device-a", "device-b" },
            boosters = new BoosterType?[] { Kinds[i % Kinds.Length], Kinds[(i + 5) % Kinds.Length] },
            readyCounts = new[] { 4, 4 },
            arenaTurns = 3,
        };

        [GlobalSetup]
        public void GlobalSetup()
        {
            // The swap with the longest resolution among the first moves of 200 seeds.
            int best = -1;
            for (int seed = 0; seed < 200; seed++)
            {
                var s = BoardCore.Create(Setup(seed));
                foreach (var m in BoardCore.AvailableMoves(s))
                {
                    var events = new List<BoardEvent>();
                    var input = MatchInput.SwapBy("device-a", m.peiceCell, m.targetCell);
                    BoardCore.Apply(s.Clone(), input, events);
                    int destroyed = events.Count(e => e.kind == BoardEventKind.Destroyed);
                    if (destroyed <= best) continue;
                    best = destroyed;
                    _settled = s;
                    _cascade = input;
                }
            }
            Console.WriteLine($"// cascade-heavy swap: {best} pieces destroyed");
            Console.WriteLine($"// retained per fresh state: {Retained(() => BoardCore.Create(Setup(1))):0} B");
            Console.WriteLine($"// retained per state at a match's end: {Retained(() => { var s = BoardCore.Create(Setup(2)); new CorePlayer(2).PlayOut(s); return s; }):0} B");
        }

        static double Retained(Func<BoardState> make)
        {
            const int n = 200;
            var keep = new BoardState[n];
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            long before = GC.GetTotalMemory(true);
            for (int i = 0; i < n; i++) keep[i] = make();
            long after = GC.GetTotalMemory(true);
            GC.KeepAlive(keep);
            return (after - before) / (double)n;
        }

        /// <summary>One whole match; matches per second = 1 / the mean.</summary>
        [Benchmark]
        public int WholeRandomMatch()
        {
            int i = _match++ % 64;
            var s = BoardCore.Create(Setup(i));
            return new CorePlayer(i).PlayOut(s).Count;
        }

        [Benchmark]
        public BoardState CopyOfSettledState() => _settled.Clone();

        [Benchmark]
        public Refusal CascadeHeavySwap() => BoardCore.Apply(_settled.Clone(), _cascade);

        [Benchmark]
        public BoardState CreateState() => BoardCore.Create(Setup(3));
    }
}
