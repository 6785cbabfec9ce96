using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The event server's referee on one match, per relayed input: the record read from the already parsed message,
    /// the rule's check, the apply and its checksum — the relay bench's stream of legal swaps, mostly matching ones.
    /// <see cref="CoreOnly"/> is the same stream as core inputs, so the difference is the reading.
    /// </summary>
    [MemoryDiagnoser]
    public class RefereeBench
    {
        const int Inputs = 200;
        List<TinyUser> _users = null!;
        GameCatalog _catalog = null!;
        readonly List<JsonElement> _records = new List<JsonElement>();
        readonly List<MatchInput> _inputs = new List<MatchInput>();

        [GlobalSetup]
        public void GlobalSetup()
        {
            _catalog = BenchCatalog.Load();
            var booster = _catalog.Boosters[0];
            _users = new List<TinyUser>
            {
                new TinyUser { matchId = "match-1", deviceId = "device-a", name = "Bench0", boosterId = booster.ID, characterId = 1 },
                new TinyUser { matchId = "match-1", deviceId = "device-b", name = "Bench1", boosterId = booster.ID, characterId = 1 },
            };
            var s = NewReferee().State;
            var rand = new Random(20261225);
            while (_inputs.Count < Inputs)
            {
                if (s.ended) throw new InvalidOperationException("the match ended after " + _inputs.Count + " inputs");
                var moves = BoardCore.AvailableMoves(s);
                var m = moves[rand.Next(moves.Count)];
                var input = MatchInput.SwapBy(s.setup.deviceIds[s.mover], m.peiceCell, m.targetCell);
                if (BoardCore.Apply(s, input) != Refusal.None) throw new InvalidOperationException("refused " + input);
                _inputs.Add(input);
                var json = Json.Serialize(new Move(input.deviceId, m.peiceCell, m.targetCell));
                _records.Add(JsonDocument.Parse(json).RootElement.Clone());
            }
        }

        // The bench catalogue's arenas are long enough for the whole stream.
        MatchReferee NewReferee() => MatchReferee.For(_users, "normal_1", _catalog, 0);

        [Benchmark(OperationsPerInvoke = Inputs)]
        public int ReadCheckApply()
        {
            var referee = NewReferee();
            int tick = 0;
            foreach (var record in _records)
            {
                var input = MatchReferee.Read(TickType.MOVE, record);
                if (referee.Check(input) != Refusal.None) throw new InvalidOperationException("refused at " + tick);
                referee.Apply(++tick, input);
            }
            return tick;
        }

        [Benchmark(OperationsPerInvoke = Inputs)]
        public int CoreOnly()
        {
            var referee = NewReferee();
            int tick = 0;
            foreach (var input in _inputs)
            {
                if (referee.Check(input) != Refusal.None) throw new InvalidOperationException("refused at " + tick);
                referee.Apply(++tick, input);
            }
            return tick;
        }
    }
}
