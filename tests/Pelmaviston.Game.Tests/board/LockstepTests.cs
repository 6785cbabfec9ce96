using Pelmaviston.Runtime;

/// <summary>
/// The board is a function of the seed and the inputs: two clients of one match, fed the same inputs at
/// settled boards after any number of idle steps, one playing a swap locally and the other receiving it,
/// agree after every input on every piece, its creation order, the refill queue, the turn state and both
/// generators.
/// </summary>
public class LockstepTests : BoardEngineTest
{
    sealed record Step(BoardInput input, ulong checksum, string board);

    /// <summary>Plays one client. With <paramref name="script"/> null it chooses random legal inputs from its own
    /// board; otherwise it replays the script. Idle steps between inputs come from <paramref name="pacing"/>.</summary>
    static List<Step> Play(int seed, string local, List<BoardInput> script, Random pacing, Random choice, bool allReceived, int maxInputs = 30)
    {
        var s = BoardSession.Start(seed, BoardSession.DefaultUsers(), local);
        var log = new List<Step>();
        var rules = BoardMatcher.Sorted(s.Movement.MatchingRules);
        Assert.True(s.RunUntilSettled(), "start never settled");
        for (int i = 0; script == null ? i < maxInputs : i < script.Count; i++)
        {
            if (script == null && s.Movement.EndGame) break;
            Engine.RunSteps(pacing.Next(0, 150));
            Assert.True(s.RunUntilSettled(), "never settled before input " + i);
            var input = script?[i] ?? Choose(s, rules, choice);
            Assert.True(s.Apply(input, allReceived), "could not apply " + input.from + "→" + input.to);
            Assert.True(s.RunUntilSettled(), "never settled after input " + i);
            log.Add(new Step(input, s.Checksum(), s.BoardText()));
        }
        return log;
    }

    static BoardInput Choose(BoardSession s, List<Models.Match> rules, Random r)
    {
        string mover = s.MoverDeviceId;
        double roll = r.NextDouble();
        if (roll < 0.06) return BoardInput.Timeout(mover);
        var grid = s.Grid.ToGrid();
        // Two neighbouring specials are swapped whenever they turn up: the combined blasts draw by index.
        foreach (var p in s.Grid.Pieces.OfType<Views.Dynamite>())
            foreach (var off in MovementDirectionExtensions.Neighbours)
                if (s.Grid.GetPiece(p.Cell.x + off.x, p.Cell.y + off.y) is Views.Dynamite && r.NextDouble() < 0.7)
                    return BoardInput.Swap(mover, p.Cell, p.Cell + off);
        if (roll < 0.16)
        {
            for (int tries = 0; tries < 50; tries++)
            {
                var from = new Cell(r.Next(1, 8), r.Next(1, 8));
                var to = from + MovementDirectionExtensions.Neighbours[r.Next(0, 4)];
                if (!grid.IsInside(to.x, to.y)) continue;
                var a = MoveSearch.TrialSwap(grid, from, to, rules);
                var b = MoveSearch.TrialSwap(grid, to, from, rules);
                if (a is { IsMatched: false } && b is { IsMatched: false }) return BoardInput.Swap(mover, from, to);
            }
        }
        var moves = MoveSearch.GetAvailableMoves(grid, rules);
        if (moves.Count == 0) return BoardInput.Timeout(mover);
        var m = moves[r.Next(moves.Count)];
        return BoardInput.Swap(mover, m.peiceCell, m.targetCell);
    }

    [Fact]
    public void Both_clients_agree_after_every_input_whatever_the_pacing_and_path()
    {
        var seeds = new Random(20240601);
        for (int round = 0; round < 40; round++)
        {
            int seed = seeds.Next(int.MinValue, int.MaxValue);
            var a = Play(seed, "device-a", null, new Random(round), new Random(round * 31 + 7), allReceived: false);
            var script = a.Select(x => x.input).ToList();
            var b = Play(seed, "device-b", script, new Random(round + 1000), null, allReceived: false);
            var c = Play(seed, "device-a", script, new Random(round + 2000), null, allReceived: true);
            for (int i = 0; i < a.Count; i++)
            {
                Assert.True(a[i].checksum == b[i].checksum, $"seed {seed}, input {i} ({script[i].type} {script[i].from}→{script[i].to}): second client differs\n{a[i].board}\nvs\n{b[i].board}");
                Assert.True(a[i].checksum == c[i].checksum, $"seed {seed}, input {i}: received path differs\n{a[i].board}\nvs\n{c[i].board}");
            }
        }
    }
}
