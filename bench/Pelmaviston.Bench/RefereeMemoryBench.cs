using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Models;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// What one refereed board costs the event server over a match: <see cref="PlayMatch"/> builds a referee and
    /// applies <see cref="Inputs"/> legal swaps (the allocation is the diagnoser's), and the "Retained" column is the
    /// managed heap a live board still holds after them — what a thousand running matches keep between inputs.
    /// </summary>
    [MemoryDiagnoser]
    [Config(typeof(RetainedConfig))]
    public class RefereeMemoryBench
    {
        [Params(0, 120, 480)]
        public int Inputs;

        List<TinyUser> _users = null!;
        Pelmaviston.Server.Catalog.GameCatalog _catalog = null!;
        List<MatchInput> _stream = null!;

        [GlobalSetup]
        public void GlobalSetup()
        {
            _catalog = BenchCatalog.Load();
            _users = Users(_catalog);
            _stream = Stream(_users, _catalog, Inputs);
        }

        [Benchmark]
        public MatchReferee PlayMatch() => Play(_users, _catalog, _stream);

        static List<TinyUser> Users(Pelmaviston.Server.Catalog.GameCatalog catalog) => new List<TinyUser>
        {
            new TinyUser { matchId = "match-1", deviceId = "device-a", name = "Bench0", boosterId = catalog.Boosters[0].ID, characterId = 1 },
            new TinyUser { matchId = "match-1", deviceId = "device-b", name = "Bench1", boosterId = catalog.Boosters[0].ID, characterId = 1 },
        };

        static MatchReferee NewReferee(List<TinyUser> users, Pelmaviston.Server.Catalog.GameCatalog catalog) =>
            MatchReferee.For(users, "normal_1", catalog, 0);

        /// <summary>A stream of swaps the rule takes, matching ones picked at random, each by the side to move.</summary>
        static List<MatchInput> Stream(List<TinyUser> users, Pelmaviston.Server.Catalog.GameCatalog catalog, int count)
        {
            var s = NewReferee(users, catalog).State;
            var rand = new Random(20261225);
            var inputs = new List<MatchInput>(count);
            while (inputs.Count < count)
            {
                var moves = BoardCore.AvailableMoves(s);
                var m = moves[rand.Next(moves.Count)];
                var input = MatchInput.SwapBy(s.setup.deviceIds[s.mover], m.peiceCell, m.targetCell);
                if (BoardCore.Apply(s, input) != Refusal.None) throw new InvalidOperationException("refused " + input);
                inputs.Add(input);
            }
            return inputs;
        }

        static MatchReferee Play(List<TinyUser> users, Pelmaviston.Server.Catalog.GameCatalog catalog, List<MatchInput> stream)
        {
            var referee = NewReferee(users, catalog);
            int tick = 0;
            foreach (var input in stream) referee.Apply(++tick, input);
            return referee;
        }

        /// <summary>Bytes of managed heap one finished stream's board keeps, averaged over many boards held at once.</summary>
        public static long RetainedPerBoard(int inputs)
        {
            const int Boards = 200;
            var catalog = BenchCatalog.Load();
            var users = Users(catalog);
            var stream = Stream(users, catalog, inputs);
            var catalogueWarm = Play(users, catalog, stream);
            var held = new MatchReferee[Boards];
            long before = GC.GetTotalMemory(forceFullCollection: true);
            for (int i = 0; i < Boards; i++) held[i] = Play(users, catalog, stream);
            long after = GC.GetTotalMemory(forceFullCollection: true);
            GC.KeepAlive(held);
            GC.KeepAlive(catalogueWarm);
            return (after - before) / Boards;
        }

        sealed class RetainedConfig : ManualConfig
        {
            public RetainedConfig() => AddColumn(new RetainedColumn());
        }

        /// <summary>Measured in the host process, with the same stream the benchmark plays.</summary>
        sealed class RetainedColumn : IColumn
        {
            readonly Dictionary<int, long> _measured = new Dictionary<int, long>();

            public string Id => nameof(RetainedColumn);
            public string ColumnName => "Retained";
            public bool AlwaysShow => true;
            public ColumnCategory Category => ColumnCategory.Custom;
            public int PriorityInCategory => 0;
            public bool IsNumeric => true;
            public UnitType UnitType => UnitType.Size;
            public string Legend => "Managed heap one board keeps after its inputs";
            public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
            public bool IsAvailable(Summary summary) => true;

            public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
                GetValue(summary, benchmarkCase, summary.Style);

            public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
            {
                var inputs = (int)benchmarkCase.Parameters[nameof(Inputs)];
                if (!_measured.TryGetValue(inputs, out var bytes)) _measured[inputs] = bytes = RetainedPerBoard(inputs);
                return bytes.ToString("N0") + " B";
            }
        }
    }
}
