/*
 * Puts single inputs into a match session and checks what the receiving side does with them. Each
 * test builds the same session with Started, lets it settle, records the board as text, applies
 * the input, settles again and compares the texts. The rows of OutOfRule are delegates that first
 * bring the session into the state they need, such as the opponent's turn or a full gauge, and
 * then send one input. The second test is the counterpart: it sends a booster with every condition
 * met, which shows that the refusals come from the rules and not from inputs that never work.
 */
using Controllers;
using Models;

/// <summary>The receiver judges an input on its board as the sender did before sending: an input the sender's turn,
/// moves, gauge or assists could not have allowed runs on neither board, and leaves the receiver's untouched.</summary>
public class StateRefusalTests : BoardEngineTest
{
    static MatchSession Started()
    {
        var s = MatchSession.Start(2468, "device-a", BoosterType.DYNAMITE, BoosterType.DUCK);
        Assert.True(s.RunUntilSettled());
        return s;
    }

    static Move AnyMatchingMove(MatchSession s, string by)
    {
        // The move comes from a search of the current grid, so the swap itself is playable and
        // only its sender or the turn can get it refused. Indexing with [0] relies on the settled
        // board offering at least one move.
        var m = MoveSearch.GetAvailableMoves(s.Grid.ToGrid(), BoardMatcher.Sorted(s.Movement.MatchingRules))[0];
        return new Move(by, m.peiceCell, m.targetCell);
    }

    public static TheoryData<string, Func<MatchSession, bool>> OutOfRule => new()
    {
        { "the opponent's swap in the player's turn", s => { s.Movement.OnMoveReceive(AnyMatchingMove(s, "device-b")); return true; } },
        { "the opponent's use in the player's turn", s => s.Apply(MatchInput.Booster("device-b", BoosterType.DUCK)) },
        { "the opponent's use with its gauge empty", s => { s.Movement.TurnType = TurnType.OPPONENT; return s.Apply(MatchInput.Booster("device-b", BoosterType.DUCK)); } },
        { "the opponent's use of a booster it did not bring", s => { s.Movement.TurnType = TurnType.OPPONENT; BoosterLockstepTests.Charge(s, "device-b"); return s.Apply(MatchInput.Booster("device-b", BoosterType.DYNAMITE)); } },
        { "a stranger's swap", s => { s.Movement.TurnType = TurnType.OPPONENT; s.Movement.OnMoveReceive(AnyMatchingMove(s, "stranger")); return true; } },
        { "an assist already used", s =>
            {
                // The lock marks the assist as spent. The turn is handed to the opponent next, so
                // that the lock and not the turn is what stands in the way.
                s.boosters.assists.Find(FeatureType.SHUFFLE)._isLock = true;
                s.Movement.TurnType = TurnType.OPPONENT;
                return s.Apply(MatchInput.AssistUse("device-b", FeatureType.SHUFFLE));
            } },
    };

    [Theory]
    [MemberData(nameof(OutOfRule))]
    public void The_receiver_refuses_what_the_sender_could_not_have_sent(string what, Func<MatchSession, bool> receive)
    {
        var s = Started();
        var board = s.board.BoardText();
        // The result is dropped because the swap rows return a constant true; the board, booster
        // mode and move number below decide for all rows alike.
        receive(s);
        Assert.True(s.RunUntilSettled(), what);
        // BoosterMode is static, so a refused booster that left it set would reach beyond this
        // session.
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.Equal(board, s.board.BoardText());
        Assert.Equal(0, s.Movement.MoveNumber);
    }

    [Fact]
    public void The_same_inputs_pass_in_their_own_turn_with_a_full_gauge()
    {
        var s = Started();
        // Device-a's timeout passes the turn to device-b, and Charge then fills its gauge. The
        // board is recorded only after both, so the difference found below is the booster's doing.
        Assert.True(s.Apply(MatchInput.TimeoutOf("device-a")));
        Assert.True(s.RunUntilSettled());
        BoosterLockstepTests.Charge(s, "device-b");
        var board = s.board.BoardText();
        Assert.True(s.Apply(MatchInput.Booster("device-b", BoosterType.DUCK)));
        Assert.True(s.RunUntilSettled());
        Assert.NotEqual(board, s.board.BoardText());
        Assert.Equal(0, s.boosters.opponentButton.CurrentAmount);
    }
}
