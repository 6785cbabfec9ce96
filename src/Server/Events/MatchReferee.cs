using System.Text.Json;
using Models;
using Pelmaviston.Server.Catalog;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// The server's own board of one match between two people: built from the seed it derives itself, it judges each
    /// input by the same rule the clients use and applies the accepted ones, so it knows whose turn it is, the true
    /// checksum after every tick and how the match ends. A match against the computer has no referee: the computer's
    /// inputs are played on the client and never reach the server.
    /// </summary>
    public sealed class MatchReferee
    {
        readonly BoardState _state;
        // The board's checksum after each tick, by tick number (an emoji leaves it as it was).
        readonly List<ulong> _checksums = new List<ulong>();

        public MatchReferee(MatchSetup setup)
        {
            _state = BoardCore.Create(setup);
            _checksums.Add(_state.Checksum());
        }

        public BoardState State => _state;
        public bool Ended => _state.ended;
        /// <summary>The device whose turn it is.</summary>
        public string Mover => _state.setup.deviceIds[_state.mover];
        public int TimeoutIndex => _state.timeoutIndex;

        /// <summary>The winner's device once ended, or null for a draw that was not played off.</summary>
        public string WinnerDeviceId => _state.ended && _state.winner >= 0 ? _state.setup.deviceIds[_state.winner] : null;

        /// <summary>A referee for a match of two people, or null when there is nothing to referee by.</summary>
        public static MatchReferee For(IReadOnlyList<TinyUser> users, string matchName, GameCatalog catalog, int firstTrophy)
        {
            if (catalog == null || users.Count != 2 || users[1].isBot) return null;
            BoosterType? KindOf(uint id) => catalog.Boosters.FirstOrDefault(b => b.ID == id)?.boosterType;
            int ReadyOf(uint id) => catalog.Boosters.FirstOrDefault(b => b.ID == id)?.readyCount ?? 3;
            var usersJson = Json.Serialize(users);
            var setup = MatchSetup.Of(MatchSeed.Of(usersJson), users, KindOf(users[0].boosterId), KindOf(users[1].boosterId),
                arenaTurns: MatchLength.TurnNumber(matchName, catalog.Arenas, ArenaOf(matchName, catalog, firstTrophy)));
            setup.readyCounts = new[] { ReadyOf(users[0].boosterId), ReadyOf(users[1].boosterId) };
            return new MatchReferee(setup);
        }

        /// <summary>The arena a pool's name names ("normal_" + level), else the one the first player's trophies reach.</summary>
        static Arena ArenaOf(string matchName, GameCatalog catalog, int firstTrophy)
        {
            const string normal = "normal_";
            if (matchName != null && matchName.StartsWith(normal, StringComparison.Ordinal) &&
                int.TryParse(matchName.AsSpan(normal.Length), out var level) && catalog.Arenas.FirstOrDefault(a => a.level == level) is { } named)
                return named;
            return catalog.ArenaFor(firstTrophy);
        }

        /// <summary>The relayed record as a core input, or null when it is not a board input.</summary>
        public static MatchInput Read(TickType type, JsonElement data)
        {
            var recordType = WireInputs.RecordType(type);
            if (recordType == null) return null;
            try
            {
                return WireInputs.Of(type, data.Deserialize(recordType, Json.Options));
            }
            catch (JsonException)
            {
                return null;
            }
        }

        public Refusal Check(MatchInput input) => input == null ? Refusal.UnknownInput : BoardCore.Check(_state, input);

        /// <summary>Applies an accepted input as tick <paramref name="tickNumber"/>; a tick that is no board input (emoji) only keeps the checksum.</summary>
        public Refusal Apply(int tickNumber, MatchInput input)
        {
            var r = input == null ? Refusal.None : BoardCore.Apply(_state, input);
            while (_checksums.Count < tickNumber) _checksums.Add(_checksums[^1]);
            if (_checksums.Count == tickNumber) _checksums.Add(_state.Checksum());
            return r;
        }

        /// <summary>The board's checksum after a tick, or null for a tick not yet applied.</summary>
        public ulong? ChecksumAfter(int tickNumber) => tickNumber >= 0 && tickNumber < _checksums.Count ? _checksums[tickNumber] : null;
    }
}
