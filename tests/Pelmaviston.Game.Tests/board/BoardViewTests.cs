using Models;
using Pelmaviston.Runtime;

/// <summary>
/// The match board as a view of the board core: after every input the board shows exactly the core's pieces —
/// one element per piece, at its cell, of its colour and kind — and the turn engine's counters and the scores
/// the board counted are the core's. Inputs are random swaps (matching and not), time-outs and every booster and
/// assist, on both clients of a match, applied at a settled view or arriving in bursts while the view still plays.
/// </summary>
public class BoardViewTests : BoardEngineTest
{
    static readonly BoosterType[] Kinds = Enum.GetValues<BoosterType>();

    /// <summary>A random input the core accepts: mostly a matching swap, sometimes one that goes back, a time-out,
    /// a full gauge's use or an assist.</summary>
    static MatchInput Choose(BoardState core, Random r)
    {
        string mover = core.setup.deviceIds[core.mover];
        double roll = r.NextDouble();
        if (roll < 0.05) return MatchInput.TimeoutOf(mover, core.timeoutIndex + 1);
        if (roll < 0.15)
        {
            var kind = core.gauges[core.mover].kind!.Value;
            core.gauges[core.mover].amount = core.gauges[core.mover].readyCount;
            var m = BoardCore.AvailableMoves(core).FirstOrDefault();
            var use = MatchInput.Booster(mover, kind, InputRules.TakesCell(kind) ? new Cell(r.Next(1, 8), r.Next(1, 8)) : null,
                kind == BoosterType.DEVIL && m != null ? new Move(mover, m.peiceCell, m.targetCell) : null);
            if (BoardCore.Check(core, use) == Refusal.None) return use;
            core.gauges[core.mover].amount = 0;
        }
        if (roll < 0.2)
        {
            var assist = MatchInput.AssistUse(mover, r.Next(2) == 0 ? FeatureType.HAMMER : FeatureType.SHUFFLE, new Cell(r.Next(1, 8), r.Next(1, 8)));
            if (BoardCore.Check(core, assist) == Refusal.None) return assist;
        }
        if (roll < 0.28)
        {
            var from = new Cell(r.Next(1, 8), r.Next(1, 7));
            return MatchInput.SwapBy(mover, from, from + new Cell(0, 1));
        }
        var moves = BoardCore.AvailableMoves(core);
        if (moves.Count == 0) return MatchInput.TimeoutOf(mover, core.timeoutIndex + 1);
        var mv = moves[r.Next(moves.Count)];
        return MatchInput.SwapBy(mover, mv.peiceCell, mv.targetCell);
    }

    static BoardSession Start(int seed, string local, int round)
    {
        var users = BoardSession.DefaultUsers();
        var s = BoardSession.Start(seed, users, local);
        var setup = MatchSetup.Of(seed, users, Kinds[(seed + round) % Kinds.Length], Kinds[(seed + round + 5) % Kinds.Length]);
        s.Drive(setup);
        Assert.True(s.RunUntilSettled(), "start never settled");
        return s;
    }

    static void AssertShowsCore(BoardSession s, string after)
    {
        var core = s.Core;
        Assert.Null(s.Grid.Player.Difference(core) is { } d ? after + ": " + d : null);
        int own = s.IsSecondUser ? 1 : 0;
        Assert.Equal((core.scores[0], core.scores[1]), (s.scores[own], s.scores[1 - own]));
        Assert.Equal(core.turnNumber, s.Movement.TurnNumber);
        Assert.Equal(core.ended, s.Movement.EndGame);
        if (!core.ended)
        {
            Assert.Equal(core.moveNumber, s.Movement.MoveNumber);
            Assert.Equal(core.mover == own ? TurnType.PLAYER : TurnType.OPPONENT, s.Movement.TurnType);
        }
    }

    [Theory]
    [InlineData(1, 20, "device-a")]
    [InlineData(21, 20, "device-b")]
    [InlineData(611, 1, "device-a")]
    [InlineData(702, 1, "device-a")]
    [InlineData(730, 1, "device-b")]
    [InlineData(973, 1, "device-a")]
    [InlineData(985, 1, "device-b")]
    [InlineData(128, 1, "device-a")]
    public void The_board_shows_the_core_after_every_input(int firstSeed, int seeds, string local)
    {
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var s = Start(seed, local, 0);
            var r = new Random(seed);
            AssertShowsCore(s, "seed " + seed + " start");
            for (int i = 0; i < 30 && !s.Core.ended; i++)
            {
                var input = Choose(s.Core, r);
                Assert.True(s.Apply(input), "seed " + seed + " refused " + input);
                Assert.True(s.RunUntilSettled(), "seed " + seed + " never settled after " + input);
                AssertShowsCore(s, "seed " + seed + " input " + i + " " + input);
            }
        }
    }

    /// <summary>Inputs that reach the core while the view is still playing the last ones (a burst, an input applied
    /// the moment it arrives) are played after them, in order: the board ends on the core all the same.</summary>
    [Theory]
    [InlineData(3, "device-a")]
    [InlineData(4, "device-b")]
    public void Inputs_arriving_while_the_view_plays_are_played_in_order(int seed, string local)
    {
        var s = Start(seed, local, 1);
        var r = new Random(seed);
        for (int burst = 0; burst < 6 && !s.Core.ended; burst++)
        {
            for (int k = 0; k < 1 + burst % 4 && !s.Core.ended; k++)
            {
                Assert.True(s.Apply(Choose(s.Core, r)));
                Engine.RunSteps(r.Next(0, 4));
            }
            Assert.True(s.RunUntilSettled(), "never settled after burst " + burst);
            AssertShowsCore(s, "burst " + burst);
        }
    }
}
