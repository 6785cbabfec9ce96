/// <summary>
/// Pins down the small rules around a booster, apart from its effect on the board: how a gauge
/// fills and reports, when a press is allowed, which piece charges which side, and how a drag
/// becomes a direction. BoosterGauge carries state, so its test depends on the order of calls; the
/// BoosterRules calls depend on their arguments, and their tables mostly change one condition at a
/// time.
/// </summary>
public class BoosterRuleTests
{
    /// <summary>
    /// Five units give the shorter pipe, while six and ten share one height, so the height does not
    /// grow with each unit.
    /// </summary>
    [Theory]
    [InlineData(5, 460)]
    [InlineData(6, 530)]
    [InlineData(10, 530)]
    public void GaugeHeightFollowsTheUnitsNeeded(int readyCount, int height) => Assert.Equal(height, BoosterGauge.PipeHeight(readyCount));

    [Fact]
    public void TheTenthUnitFillsATenGaugeAndAnEleventhIsDiscarded()
    {
        var gauge = new BoosterGauge { readyCount = 10 };
        for (int i = 0; i < 9; i++) Assert.True(gauge.Next());
        Assert.False(gauge.IsFull);
        Assert.True(gauge.Next());
        Assert.True(gauge.IsFull);
        // On a full gauge Next returns false and leaves the amount at 10. A caller can therefore
        // use the result to tell whether the unit was taken.
        Assert.False(gauge.Next());
        Assert.Equal(10, gauge.currentAmount);

        // The label lags and then reports the goal exactly once.
        int goals = 0, frames = 0;
        // Step is called once per frame until the gauge clears run. The limit of 600 stops a gauge
        // that never settles, and frames would then end at 601 and fail the range check below.
        while (gauge.run && frames++ < 600)
            if (gauge.Step(out _) == BoosterGauge.StepResult.GoalReached) goals++;
        Assert.Equal(1, goals);
        Assert.InRange(frames, 10, 120);
    }

    /// <summary>
    /// The first two rows show that moves 0 and 1 both allow a press. The refusals each change one
    /// thing from there: the move number, turn, end flag, stability or a booster already at work.
    /// </summary>
    [Theory]
    [InlineData(TurnType.PLAYER, 0, false, true, BoosterState.NONE, true)]
    [InlineData(TurnType.PLAYER, 1, false, true, BoosterState.NONE, true)]
    [InlineData(TurnType.PLAYER, 2, false, true, BoosterState.NONE, false)]
    [InlineData(TurnType.OPPONENT, 0, false, true, BoosterState.NONE, false)]
    [InlineData(TurnType.PLAYER, 0, false, false, BoosterState.NONE, false)]
    [InlineData(TurnType.PLAYER, 0, true, true, BoosterState.NONE, false)]
    [InlineData(TurnType.PLAYER, 0, false, true, BoosterState.START, false)]
    [InlineData(TurnType.PLAYER, 0, false, true, BoosterState.SIMULATE, false)]
    public void APressFiresOnlyInOwnTurnBeforeTheSecondMoveOnAStableRunningBoard(TurnType turn, int move, bool end, bool stable, BoosterState mode, bool fires) =>
        Assert.Equal(fires, BoosterRules.CanPress(turn, move, end, stable, mode));

    /// <summary>
    /// The side on turn is charged by its own colour, PIECE_1 for the player and PIECE_2 for the
    /// opponent. Any other piece, or a booster in progress, charges nobody.
    /// </summary>
    [Theory]
    [InlineData(TurnType.PLAYER, PieceType.PIECE_1, BoosterState.NONE, BoosterRules.Charge.Player)]
    [InlineData(TurnType.PLAYER, PieceType.PIECE_2, BoosterState.NONE, BoosterRules.Charge.None)]
    [InlineData(TurnType.PLAYER, PieceType.PIECE_4, BoosterState.NONE, BoosterRules.Charge.None)]
    [InlineData(TurnType.OPPONENT, PieceType.PIECE_2, BoosterState.NONE, BoosterRules.Charge.Opponent)]
    [InlineData(TurnType.OPPONENT, PieceType.PIECE_1, BoosterState.NONE, BoosterRules.Charge.None)]
    [InlineData(TurnType.PLAYER, PieceType.PIECE_1, BoosterState.SIMULATE, BoosterRules.Charge.None)]
    [InlineData(TurnType.OPPONENT, PieceType.PIECE_2, BoosterState.START, BoosterRules.Charge.None)]
    public void APieceChargesOnlyItsOwnSideInItsOwnTurnWhileNothingRuns(TurnType turn, PieceType piece, BoosterState mode, BoosterRules.Charge expected) =>
        Assert.Equal(expected, BoosterRules.ChargeFor(turn, piece, mode));

    /// <summary>
    /// The threshold is not applied per axis: (25, 25) counts although neither part exceeds 31, its
    /// straight length being about 35.4. Equal parts resolve to the vertical, and a negative dy
    /// means down.
    /// </summary>
    [Theory]
    [InlineData(31, 0, MovementDirection.NONE)]
    [InlineData(32, 0, MovementDirection.RIGHT)]
    [InlineData(-32, 5, MovementDirection.LEFT)]
    [InlineData(25, 25, MovementDirection.UP)]
    [InlineData(-25, -25, MovementDirection.DOWN)]
    [InlineData(3, -40, MovementDirection.DOWN)]
    public void DragDirectionNeedsMoreThanThirtyOnePixelsAndTiesAreVertical(float dx, float dy, MovementDirection expected) =>
        Assert.Equal(expected, BoosterRules.DragDirection(dx, dy));

    [Fact]
    public void AssistPressIgnoresTheMoveNumberButNotTheLockTurnOrARunningUse()
    {
        // CanPressAssist takes no move number. This call is the allowed case, and each of the next
        // three changes one argument to reach a refusal.
        Assert.True(BoosterRules.CanPressAssist(false, TurnType.PLAYER, BoosterState.NONE));
        Assert.False(BoosterRules.CanPressAssist(true, TurnType.PLAYER, BoosterState.NONE));
        Assert.False(BoosterRules.CanPressAssist(false, TurnType.OPPONENT, BoosterState.NONE));
        Assert.False(BoosterRules.CanPressAssist(false, TurnType.PLAYER, BoosterState.START));
    }
}
