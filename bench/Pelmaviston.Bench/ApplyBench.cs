using BenchmarkDotNet.Attributes;
using Models;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// One input applied as the referee applies it (no events), each on a copy of the same settled state — the copy
    /// alone is <see cref="CopyOnly"/>, to subtract — and the checksum taken after every tick: a plain matching
    /// swap, the most destructive first swap of 200 seeds, a laser booster use, and the digest itself. A copy's first
    /// input also builds the copy's working lists, which a live board builds once: <see cref="ReplayedInput"/> is the
    /// steady cost, one recorded match replayed on a fresh board, per input with its checksum.
    /// </summary>
    [MemoryDiagnoser]
    public class ApplyBench
    {
        BoardState _settled = null!;
        MatchInput _plain = null!;
        BoardState _cascadeState = null!;
        MatchInput _cascade = null!;
        BoardState _armed = null!;
        MatchInput _booster = null!;

        static MatchSetup Setup(int seed, BoosterType? first = null) => new MatchSetup
        {
            seed = seed,
            deviceIds = new[] { "device-a", "device-b" },
            boosters = new BoosterType?[] { first, null },
            readyCounts = new[] { 4, 4 },
            arenaTurns = 3,
        };

        const int ReplayInputs = 400;
        MatchSetup _replaySetup = null!;
        List<MatchInput> _replay = null!;

        [GlobalSetup]
        public void GlobalSetup()
        {
            // A long arena, so the match is still on at its last recorded input.
            _replaySetup = Setup(77, BoosterType.DYNAMITE);
            _replaySetup.arenaTurns = 1000;
            var recorded = BoardCore.Create(_replaySetup);
            _replay = new CorePlayer(77).PlayOut(recorded, maxInputs: ReplayInputs);
            if (recorded.ended || _replay.Count < ReplayInputs) throw new InvalidOperationException("the recorded match ended early");

            _settled = BoardCore.Create(Setup(2024));
            var m = BoardCore.AvailableMoves(_settled)[0];
            _plain = MatchInput.SwapBy("device-a", m.peiceCell, m.targetCell);

            int best = -1;
            for (int seed = 0; seed < 200; seed++)
            {
                var s = BoardCore.Create(Setup(seed));
                foreach (var move in BoardCore.AvailableMoves(s))
                {
                    var events = new List<BoardEvent>();
                    var input = MatchInput.SwapBy("device-a", move.peiceCell, move.targetCell);
                    BoardCore.Apply(s.Clone(), input, events);
                    int destroyed = events.Count(e => e.kind == BoardEventKind.Destroyed);
                    if (destroyed <= best) continue;
                    (best, _cascadeState, _cascade) = (destroyed, s, input);
                }
            }
            Console.WriteLine($"// cascade-heavy swap: {best} pieces destroyed");

            _armed = BoardCore.Create(Setup(2024, BoosterType.LASER_BOMB));
            _armed.gauges[0].amount = _armed.gauges[0].readyCount;
            _booster = MatchInput.Booster("device-a", BoosterType.LASER_BOMB, new Cell(4, 4));
            var refusal = BoardCore.Apply(_armed.Clone(), _booster);
            if (refusal != Refusal.None) throw new InvalidOperationException("the booster use is refused: " + refusal);
        }

        [Benchmark(Baseline = true)]
        public BoardState CopyOnly() => _settled.Clone();

        [Benchmark]
        public Refusal PlainSwap() => BoardCore.Apply(_settled.Clone(), _plain);

        [Benchmark]
        public Refusal CascadeSwap() => BoardCore.Apply(_cascadeState.Clone(), _cascade);

        [Benchmark]
        public Refusal BoosterUse() => BoardCore.Apply(_armed.Clone(), _booster);

        /// <summary>Per input: a fresh board (its share), then each input of the recorded match and its checksum.</summary>
        [Benchmark(OperationsPerInvoke = ReplayInputs)]
        public ulong ReplayedInput()
        {
            var s = BoardCore.Create(_replaySetup);
            ulong h = 0;
            foreach (var input in _replay)
            {
                BoardCore.Apply(s, input);
                h ^= s.Checksum();
            }
            return h;
        }

        [Benchmark]
        public ulong Checksum() => _settled.Checksum();
    }
}
