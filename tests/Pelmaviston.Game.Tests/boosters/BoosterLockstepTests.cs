using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>
/// Booster and assist uses keep both clients' boards identical: the player who fires it (through the press,
/// selector and drag paths) and the opponent who replays the received message end with the same board, the same
/// creation order, the same generators, at any pacing.
/// </summary>
public class BoosterLockstepTests : BoardEngineTest
{
    static readonly BoosterType[] All = Enum.GetValues<BoosterType>();

    /// <summary>A payload as the robot would choose it: a random cell, or a random matching swap.</summary>
    static MatchInput UseFor(MatchSession s, BoosterType type, string mover, Random r)
    {
        var grid = s.Grid.ToGrid();
        var rules = BoardMatcher.Sorted(s.Movement.MatchingRules);
        switch (type)
        {
            case BoosterType.GOLDEN_WOOD:
            case BoosterType.LASER_BOMB:
            case BoosterType.GREEN_MONSTER:
                return MatchInput.Booster(mover, type, new Cell(r.Next(1, 8), r.Next(1, 8)));
            case BoosterType.DEVIL:
                var moves = RobotSearch.GetAvailabelMoves(grid, rules, 2);
                if (moves.Count == 0) return null;
                var m = moves[r.Next(moves.Count)];
                return MatchInput.Booster(mover, type, move: new Move(mover, m.peiceCell, m.targetCell));
            default:
                return MatchInput.Booster(mover, type);
        }
    }

    /// <summary>One input played: whether the board took it (what one side refuses every side refuses), and after.</summary>
    internal sealed record Step(MatchInput input, bool applied, ulong checksum, string board);

    /// <summary>Fills the gauge of the side that makes a use, as the pieces it destroyed would have: a use is only
    /// ever made, and taken, with a full gauge.</summary>
    internal static void Charge(MatchSession s, string deviceId) => s.FillGauge(deviceId);

    internal static List<Step> Play(int seed, string local, BoosterType first, BoosterType second, List<MatchInput> script, Random pacing, Random choice, bool allReceived, int maxInputs, bool chargeUses = false)
    {
        var s = MatchSession.Start(seed, local, first, second);
        var log = new List<Step>();
        var usedAssists = new HashSet<FeatureType>();
        Assert.True(s.RunUntilSettled(), "start never settled");
        for (int i = 0; script == null ? i < maxInputs : i < script.Count; i++)
        {
            if (script == null && s.Movement.EndGame) break;
            // Often no idle step at all: the next input then meets the board at the first step it looks settled.
            Engine.RunSteps(pacing.Next(3) == 0 ? 0 : pacing.Next(0, 90));
            Assert.True(s.RunUntilSettled(), "never settled before input " + i);
            var input = script?[i] ?? Choose(s, first, second, choice, usedAssists);
            if (chargeUses && input.type == "booster") Charge(s, input.deviceId);
            bool applied = s.Apply(input, allReceived);
            Assert.True(s.RunUntilSettled(), "never settled after input " + i + " (" + input + ")");
            log.Add(new Step(input, applied, s.Checksum(), s.board.BoardText()));
        }
        return log;
    }

    static MatchInput Choose(MatchSession s, BoosterType first, BoosterType second, Random r, HashSet<FeatureType> usedAssists)
    {
        string mover = s.board.MoverDeviceId;
        double roll = r.NextDouble();
        var gauge = mover == s.board.localDeviceId ? s.boosters.playerButton : s.boosters.opponentButton;
        if (roll < 0.3 && s.Movement.MoveNumber <= 1 && gauge.CurrentAmount >= gauge.Booster.readyCount)
        {
            var type = mover == s.board.users[0].deviceId ? first : second;
            var use = UseFor(s, type, mover, r);
            if (use != null) return use;
        }
        if (roll > 0.93)
        {
            var kind = r.Next(2) == 0 ? FeatureType.HAMMER : FeatureType.SHUFFLE;
            if (usedAssists.Add(kind))
                return MatchInput.AssistUse(mover, kind, kind == FeatureType.HAMMER ? new Cell(r.Next(1, 8), r.Next(1, 8)) : null);
        }
        var rules = BoardMatcher.Sorted(s.Movement.MatchingRules);
        var moves = MoveSearch.GetAvailableMoves(s.Grid.ToGrid(), rules);
        if (moves.Count == 0) return MatchInput.Of(BoardInput.Timeout(mover));
        var m = moves[r.Next(moves.Count)];
        return MatchInput.Of(BoardInput.Swap(mover, m.peiceCell, m.targetCell));
    }

    static void AssertSame(List<Step> a, List<Step> b, int seed, string what)
    {
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
            Assert.True(a[i].applied == b[i].applied && a[i].checksum == b[i].checksum, $"seed {seed}, input {i} ({a[i].input}): {what} differs\n{a[i].board}\nvs\n{b[i].board}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachUseEndsIdenticallyOnTheSenderAndTheReceiver(BoosterType type)
    {
        int seed = 7000 + (int)type * 13;
        var r = new Random(seed);
        var probe = MatchSession.Start(seed, "device-a", type, type);
        Assert.True(probe.RunUntilSettled());
        var use = UseFor(probe, type, "device-a", r);
        Assert.NotNull(use);
        var script = new List<MatchInput> { use };
        var a = Play(seed, "device-a", type, type, script, new Random(1), null, false, 0, chargeUses: true);
        var b = Play(seed, "device-b", type, type, script, new Random(2), null, false, 0, chargeUses: true);
        var c = Play(seed, "device-a", type, type, script, new Random(3), null, true, 0, chargeUses: true);
        // A TNT without a special on the board is refused alike everywhere; every other use is taken.
        Assert.Equal(type != BoosterType.TNT || a[0].applied, a[0].applied);
        AssertSame(a, b, seed, "the receiving client");
        AssertSame(a, c, seed, "the received path");
    }

    public static IEnumerable<object[]> Kinds() => All.Select(t => new object[] { t });

    [Fact]
    public void RandomMatchesWithBoostersAndAssistsStayInLockstep()
    {
        var seeds = new Random(424242);
        int uses = 0;
        for (int round = 0; round < 6; round++)
        {
            int seed = seeds.Next(int.MinValue, int.MaxValue);
            var first = All[seeds.Next(All.Length)];
            var second = All[seeds.Next(All.Length)];
            var a = Play(seed, "device-a", first, second, null, new Random(round), new Random(round * 17 + 3), false, 18);
            var script = a.Select(x => x.input).ToList();
            var b = Play(seed, "device-b", first, second, script, new Random(round + 500), null, false, 0);
            var c = Play(seed, "device-a", first, second, script, new Random(round + 900), null, true, 0);
            AssertSame(a, b, seed, "second client (" + first + " vs " + second + ")");
            AssertSame(a, c, seed, "received path (" + first + " vs " + second + ")");
            uses += a.Count(x => x.input.type == "booster" && x.applied);
        }
        Assert.True(uses > 0, "no use was ever made");
    }
}
