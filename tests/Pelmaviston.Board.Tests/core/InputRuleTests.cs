/*
 * Runs a table of player inputs against BoardCore and checks the Refusal each one gets. Cases
 * yields rows of a name, a change to the board, an input and the expected verdict; the theory
 * builds a fresh board per row, applies the change and asks Check. A refused input then goes
 * through Apply too, which must give the same reason, emit no events and keep the checksum. The
 * robot opponent has a test of its own because it needs a different setup.
 */
using Models;

/// <summary>Every invalid input is refused by the one rule, with its reason, and leaves the state untouched.</summary>
public class InputRuleTests
{
    const string A = CoreFixture.A, B = CoreFixture.B;

    static readonly Action<BoardState> AsIs = _ => { };

    public static IEnumerable<object[]> Cases()
    {
        // The order must match the theory's parameters: the values travel as plain objects, so a
        // mismatch shows only when the tests run.
        object[] Row(string name, Action<BoardState> arrange, MatchInput input, Refusal expected) => new object[] { name, arrange, input, expected };
        var c = (int x, int y) => new Cell(x, y);
        BoosterType? laser = BoosterType.LASER_BOMB;

        yield return Row("a neighbour swap", AsIs, MatchInput.SwapBy(A, c(1, 1), c(2, 1)), Refusal.None);
        yield return Row("diagonal", AsIs, MatchInput.SwapBy(A, c(1, 1), c(2, 2)), Refusal.NotNeighbours);
        yield return Row("two apart", AsIs, MatchInput.SwapBy(A, c(1, 1), c(3, 1)), Refusal.NotNeighbours);
        yield return Row("the same cell", AsIs, MatchInput.SwapBy(A, c(4, 4), c(4, 4)), Refusal.NotNeighbours);
        // Columns start at 1, so x = 0 is off the board although it is next to (1,1).
        yield return Row("off the left edge", AsIs, MatchInput.SwapBy(A, c(1, 1), c(0, 1)), Refusal.OutOfRange);
        // Row 7 is the top one: (3,8) is a neighbour of (3,7), which leaves the range as the only
        // ground for refusal.
        yield return Row("above the top row", AsIs, MatchInput.SwapBy(A, c(3, 7), c(3, 8)), Refusal.OutOfRange);
        yield return Row("out of turn", AsIs, MatchInput.SwapBy(B, c(1, 1), c(2, 1)), Refusal.NotYourTurn);
        yield return Row("a device outside the match", AsIs, MatchInput.SwapBy("stranger", c(1, 1), c(2, 1)), Refusal.DeviceNotInMatch);
        yield return Row("the robot in a match of two people", AsIs, MatchInput.SwapBy("robot", c(1, 1), c(2, 1)), Refusal.DeviceNotInMatch);
        yield return Row("both moves used", s => s.moveNumber = 2, MatchInput.SwapBy(A, c(1, 1), c(2, 1)), Refusal.NoMovesLeft);
        yield return Row("after the end", s => s.ended = true, MatchInput.SwapBy(A, c(1, 1), c(2, 1)), Refusal.MatchEnded);
        yield return Row("into an empty cell", s => s.Remove(s.At(2, 1)!), MatchInput.SwapBy(A, c(1, 1), c(2, 1)), Refusal.NoPiece);

        yield return Row("a full laser at a piece", s => CoreFixture.Fill(s, 0), MatchInput.Booster(A, BoosterType.LASER_BOMB, c(3, 3)), Refusal.None);
        yield return Row("booster not ready", s => s.gauges[0].amount = 2, MatchInput.Booster(A, BoosterType.LASER_BOMB, c(3, 3)), Refusal.BoosterNotReady);
        // Side 0 owns the laser and side 1 the duck, so a full gauge does not help A to fire the
        // duck.
        yield return Row("the other side's booster", s => CoreFixture.Fill(s, 0), MatchInput.Booster(A, BoosterType.DUCK), Refusal.WrongBooster);
        yield return Row("booster use without its cell", s => CoreFixture.Fill(s, 0), MatchInput.Booster(A, BoosterType.LASER_BOMB), Refusal.CellRequired);
        yield return Row("booster at an empty cell", s => { CoreFixture.Fill(s, 0); s.Remove(s.At(3, 3)!); }, MatchInput.Booster(A, BoosterType.LASER_BOMB, c(3, 3)), Refusal.NoPiece);
        yield return Row("booster at a cell off the board", s => CoreFixture.Fill(s, 0), MatchInput.Booster(A, BoosterType.LASER_BOMB, c(9, 3)), Refusal.OutOfRange);
        // The same moveNumber of 2 refuses a swap with NoMovesLeft but a booster with
        // TooLateInTurn.
        yield return Row("booster after the second move", s => { CoreFixture.Fill(s, 0); s.moveNumber = 2; }, MatchInput.Booster(A, BoosterType.LASER_BOMB, c(3, 3)), Refusal.TooLateInTurn);
        yield return Row("booster out of turn", s => CoreFixture.Fill(s, 1), MatchInput.Booster(B, BoosterType.DUCK), Refusal.NotYourTurn);
        yield return Row("a side without a booster", s => s.gauges[0].kind = null, MatchInput.Booster(A, BoosterType.LASER_BOMB, c(3, 3)), Refusal.NoBooster);
        // A full gauge is not enough for TNT: with no special piece on the board it still counts
        // as not ready.
        yield return Row("TNT without a special", s => { s.gauges[0].kind = BoosterType.TNT; CoreFixture.Fill(s, 0); }, MatchInput.Booster(A, BoosterType.TNT), Refusal.BoosterNotReady);
        // The devil takes a move instead of a cell, and a missing move is reported as
        // CellRequired.
        yield return Row("devil without its drag", s => { s.gauges[0].kind = BoosterType.DEVIL; CoreFixture.Fill(s, 0); }, MatchInput.Booster(A, BoosterType.DEVIL), Refusal.CellRequired);
        yield return Row("devil dragged diagonally", s => { s.gauges[0].kind = BoosterType.DEVIL; CoreFixture.Fill(s, 0); },
            MatchInput.Booster(A, BoosterType.DEVIL, move: new Move(A, c(1, 1), c(2, 2))), Refusal.NotNeighbours);

        yield return Row("a hammer on a piece", AsIs, MatchInput.AssistUse(A, FeatureType.HAMMER, c(2, 2)), Refusal.None);
        yield return Row("hammer without a cell", AsIs, MatchInput.AssistUse(A, FeatureType.HAMMER), Refusal.CellRequired);
        yield return Row("assist already used", s => s.assistsUsed[(int)FeatureType.SHUFFLE] = true, MatchInput.AssistUse(A, FeatureType.SHUFFLE), Refusal.AssistUsed);
        yield return Row("assist out of turn", AsIs, MatchInput.AssistUse(B, FeatureType.SHUFFLE), Refusal.NotYourTurn);
        // C# lets any integer be cast to an enum, so an undefined value can reach the rule and
        // must be refused there.
        yield return Row("an assist kind that does not exist", AsIs, MatchInput.AssistUse(A, (FeatureType)7), Refusal.UnknownInput);

        // Time-outs are not bound to the turn: B's is accepted while A is to move.
        yield return Row("a time-out of either side", AsIs, MatchInput.TimeoutOf(B, 1), Refusal.None);
        yield return Row("time-out naming a device outside the match", AsIs, MatchInput.TimeoutOf("stranger", 1), Refusal.DeviceNotInMatch);
        yield return Row("time-out without a device", AsIs, new MatchInput { type = "timeout", timeoutIndex = 1 }, Refusal.DeviceNotInMatch);
        // An index equal to the state's counts as already applied: 3 against 3 is stale.
        yield return Row("a time-out already applied", s => s.timeoutIndex = 3, MatchInput.TimeoutOf(A, 3), Refusal.StaleTimeout);
        yield return Row("turn change before any turn passed", AsIs, MatchInput.TurnChange(A), Refusal.TurnNotPassed);
        yield return Row("an unknown kind of input", AsIs, new MatchInput { type = "teleport", deviceId = A }, Refusal.UnknownInput);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_input_is_judged_by_the_one_rule(string name, Action<BoardState> arrange, MatchInput input, Refusal expected)
    {
        var s = CoreFixture.Picture(CoreFixture.Calm, CoreFixture.Setup(first: BoosterType.LASER_BOMB, second: BoosterType.DUCK));
        arrange(s);
        Assert.True(expected == BoardCore.Check(s, input), name + ": " + RefusalText.Of(BoardCore.Check(s, input)));
        // Accepted inputs stop here, since the checks below hold only for a refusal.
        if (expected == Refusal.None) return;
        // Taken after arrange, so the row's own changes do not count as a difference.
        ulong before = s.Checksum();
        var events = new List<BoardEvent>();
        Assert.Equal(expected, BoardCore.Apply(s, input, events));
        Assert.Empty(events);
        Assert.Equal(before, s.Checksum());
    }

    [Fact]
    public void The_computer_opponent_is_the_second_seat_under_its_own_name()
    {
        var setup = CoreFixture.Setup();
        // Set before the board is built from the setup; it makes "robot" a known device, which the
        // table's two-person match refuses.
        setup.secondIsBot = true;
        var s = CoreFixture.Picture(CoreFixture.Calm, setup);
        s.mover = 1;
        Assert.Equal(Refusal.None, BoardCore.Check(s, MatchInput.SwapBy("robot", new Cell(1, 1), new Cell(2, 1))));
        Assert.Equal(Refusal.NotYourTurn, BoardCore.Check(s, MatchInput.SwapBy(A, new Cell(1, 1), new Cell(2, 1))));
    }
}
