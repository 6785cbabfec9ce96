using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Controllers;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// What one match's board costs over a match, on the event server and in the game: <see cref="RefereeBoard"/>
    /// builds a referee and applies <see cref="Inputs"/> legal swaps, <see cref="ClientContext"/> a match context
    /// with its board core fed the same swaps as a client plays them (with events). The allocation is the
    /// diagnoser's; the "Retained" column is the managed heap a live match still holds after its inputs — what a
    /// thousand running matches keep between inputs.
    /// </summary>
    [MemoryDiagnoser]
    [Config(typeof(RetainedConfig))]
    public class BoardMemoryBench
    {
        [Params(0, 120, 480)]
        public int Inputs;

        Fixture _fixture = null!;

        [GlobalSetup]
        public void GlobalSetup()
        {
            Pelmaviston.Runtime.Log.WriteToStderr = false;
            _fixture = new Fixture(Inputs);
        }

        [Benchmark]
        public object RefereeBoard() => _fixture.Referee();

        [Benchmark]
        public object ClientContext() => _fixture.Context();

        /// <summary>The users, the catalogue and a stream of swaps the rule takes, matching ones picked at random,
        /// each by the side to move.</summary>
        sealed class Fixture
        {
            readonly GameCatalog _catalog = BenchCatalog.Load();
            readonly List<TinyUser> _users;
            readonly List<MatchInput> _stream = new List<MatchInput>();

            public Fixture(int inputs)
            {
                _users = new List<TinyUser>
                {
                    new TinyUser { matchId = "match-1", deviceId = "device-a", name = "Bench0", boosterId = _catalog.Boosters[0].ID, characterId = 1 },
                    new TinyUser { matchId = "match-1", deviceId = "device-b", name = "Bench1", boosterId = _catalog.Boosters[0].ID, characterId = 1 },
                };
                var s = NewReferee().State;
                var rand = new Random(20261225);
                while (_stream.Count < inputs)
                {
                    var moves = BoardCore.AvailableMoves(s);
                    var m = moves[rand.Next(moves.Count)];
                    var input = MatchInput.SwapBy(s.setup.deviceIds[s.mover], m.peiceCell, m.targetCell);
                    if (BoardCore.Apply(s, input) != Refusal.None) throw new InvalidOperationException("refused " + input);
                    _stream.Add(input);
                }
            }

            MatchReferee NewReferee() => MatchReferee.For(_users, "normal_1", _catalog, 0);

            public MatchReferee Referee()
            {
                var referee = NewReferee();
                int tick = 0;
                foreach (var input in _stream) referee.Apply(++tick, input);
                return referee;
            }

            public MatchContext Context()
            {
                var context = MatchContext.For(_users, "normal_1");
                // The same board the referee keeps, so both play the same stream.
                context.Board = BoardCore.Create(NewReferee().State.setup);
                foreach (var input in _stream) context.PlayOnBoard(input);
                return context;
            }
        }

        /// <summary>Bytes of managed heap one match keeps after the stream, averaged over many held at once.</summary>
        static long RetainedPerMatch(Func<object> play)
        {
            const int Held = 200;
            var warm = play();
            var held = new object[Held];
            long before = GC.GetTotalMemory(forceFullCollection: true);
            for (int i = 0; i < Held; i++) held[i] = play();
            long after = GC.GetTotalMemory(forceFullCollection: true);
            GC.KeepAlive(held);
            GC.KeepAlive(warm);
            return (after - before) / Held;
        }

        sealed class RetainedConfig : ManualConfig
        {
            public RetainedConfig() => AddColumn(new RetainedColumn());
        }

        /// <summary>Measured in the host process, with the same stream the benchmark plays.</summary>
        sealed class RetainedColumn : IColumn
        {
            readonly Dictionary<(string, int), long> _measured = new Dictionary<(string, int), long>();

            public string Id => nameof(RetainedColumn);
            public string ColumnName => "Retained";
            public bool AlwaysShow => true;
            public ColumnCategory Category => ColumnCategory.Custom;
            public int PriorityInCategory => 0;
            public bool IsNumeric => true;
            public UnitType UnitType => UnitType.Size;
            public string Legend => "Managed heap one match keeps after its inputs";
            public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
            public bool IsAvailable(Summary summary) => true;

            public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
                GetValue(summary, benchmarkCase, summary.Style);

            public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
            {
                var inputs = (int)benchmarkCase.Parameters[nameof(Inputs)];
                var method = benchmarkCase.Descriptor.WorkloadMethod.Name;
                if (!_measured.TryGetValue((method, inputs), out var bytes))
                {
                    Pelmaviston.Runtime.Log.WriteToStderr = false;
                    var fixture = new Fixture(inputs);
                    _measured[(method, inputs)] = bytes =
                        RetainedPerMatch(method == nameof(ClientContext) ? fixture.Context : fixture.Referee);
                }
                return bytes.ToString("N0") + " B";
            }
        }
    }
}
