using System.Text;
using Models;
using Pelmaviston.Server.Events;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// <c>-- --legal-moves N</c>: the relay bench's move generator. For each line "key TAB matchName TAB users JSON" on
    /// standard input (the users as "join" gave them), it builds the match's board as the server's referee does —
    /// seeded from the users' JSON, by <see cref="BenchCatalog"/> — and plays N swaps the rule accepts there, mostly
    /// matching ones picked at random, then prints "key TAB seat fx fy tx ty;…" (seat 0 the first user). The load
    /// generator sends them in that order, so a server that enforces the rule applies every input it is sent.
    /// </summary>
    public static class LegalMoves
    {
        public static void Run(int count)
        {
            var catalog = BenchCatalog.Load();
            var rand = new Random(20261225);
            var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            string line;
            while ((line = Console.In.ReadLine()) != null)
            {
                var parts = line.Split('\t', 3);
                if (parts.Length != 3) continue;
                var users = Json.Deserialize<List<TinyUser>>(parts[2]);
                var referee = users == null ? null : MatchReferee.For(users, parts[1], catalog, 0);
                var text = new StringBuilder(parts[0]).Append('\t');
                if (referee != null) Play(referee.State, count, rand, text);
                output.WriteLine(text.ToString());
                output.Flush();
            }
        }

        static void Play(BoardState s, int count, Random rand, StringBuilder text)
        {
            for (int i = 0; i < count && !s.ended; i++)
            {
                var input = Swap(s, rand);
                if (BoardCore.Apply(s, input) != Refusal.None) throw new InvalidOperationException("the rule refused its own pick " + input);
                if (i > 0) text.Append(';');
                text.Append(s.setup.deviceIds[0] == input.deviceId ? 0 : 1).Append(' ')
                    .Append(input.from.x).Append(' ').Append(input.from.y).Append(' ').Append(input.to.x).Append(' ').Append(input.to.y);
            }
        }

        /// <summary>A swap for the side to move: a matching one when there is one, else any neighbouring pair the rule takes.</summary>
        static MatchInput Swap(BoardState s, Random rand)
        {
            string mover = s.setup.deviceIds[s.mover];
            var moves = BoardCore.AvailableMoves(s);
            if (moves.Count > 0)
            {
                var m = moves[rand.Next(moves.Count)];
                return MatchInput.SwapBy(mover, m.peiceCell, m.targetCell);
            }
            for (int x = 1; x <= BoardState.Cols; x++)
                for (int y = 1; y < BoardState.Rows; y++)
                {
                    var any = MatchInput.SwapBy(mover, new Cell(x, y), new Cell(x, y + 1));
                    if (BoardCore.Check(s, any) == Refusal.None) return any;
                }
            throw new InvalidOperationException("no swap the rule takes");
        }
    }
}
