using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>
    /// A client's board in a test: the same core the server referees by, built from the "join" users, choosing
    /// legal inputs for the side to move as a player would and applying every relayed tick.
    /// </summary>
    sealed class BoardTwin
    {
        readonly MatchReferee _board;
        readonly Random _rand = new Random(5);
        public readonly List<TinyUser> Users;

        public BoardTwin(List<TinyUser> users, string matchName, GameCatalog catalog)
        {
            Users = users;
            _board = MatchReferee.For(users, matchName, catalog, 0);
        }

        public MatchReferee Board => _board;
        public string Mover => _board.Mover;
        public bool Ended => _board.Ended;

        /// <summary>The next input of the side to move, as its event name and data text; a full booster is fired.</summary>
        public (string eventName, string data) Next()
        {
            var s = _board.State;
            var me = Mover;
            var gauge = s.gauges[s.mover];
            if (gauge.kind is BoosterType kind && gauge.IsFull && s.moveNumber <= 1 && (kind != BoosterType.TNT || s.HasSpecial))
            {
                string payload = "null";
                var piece = s.pieces[_rand.Next(s.pieces.Count)].cell;
                if (InputRules.TakesCell(kind)) payload = "{\"x\":" + piece.x + ",\"y\":" + piece.y + "}";
                else if (kind == BoosterType.DEVIL)
                {
                    var m = BoardCore.AvailableMoves(s).FirstOrDefault();
                    if (m != null) payload = Json.Serialize(new Move(me, m.peiceCell, m.targetCell));
                }
                var use = "{\"boosterType\":" + (int)kind + ",\"deviceId\":\"" + me + "\",\"payload\":" + payload + "}";
                if (_board.Check(MatchReferee.Read(TickType.BOOSTER, Parse(use))) == Refusal.None) return ("booster", use);
            }
            var moves = BoardCore.AvailableMoves(s);
            if (moves.Count == 0) return ("time-out", Wire.Timeout(me, _board.TimeoutIndex + 1));
            var pick = moves[_rand.Next(moves.Count)];
            return ("move", Wire.Move(me, pick.peiceCell.x, pick.peiceCell.y, pick.targetCell.x, pick.targetCell.y));
        }

        /// <summary>Applies a relayed tick as the clients do.</summary>
        public void Take(string eventName, System.Text.Json.JsonElement tick)
        {
            var type = (TickType)tick.GetProperty("tickType").GetInt32();
            _board.Apply(Wire.TickNumber(tick), MatchReferee.Read(type, tick.GetProperty("data")));
        }

        public string Checksum(int tick) => _board.ChecksumAfter(tick)!.Value.ToString("x16");

        static System.Text.Json.JsonElement Parse(string json) => System.Text.Json.JsonDocument.Parse(json).RootElement.Clone();
    }
}
