/// <summary>
/// The count behind a booster button: the exact amount collected and the lagging counter shown on its label.
/// The amount is exact at every moment; only the label rolls toward it.
/// </summary>
public sealed class BoosterGauge
{
    public int readyCount;
    public int currentAmount;
    public int targetScore;
    public float currentScore;
    public bool run;

    public bool IsFull => currentAmount >= readyCount;

    /// <summary>The gauge's full height: taller for boosters that need six units or more.</summary>
    public static int PipeHeight(int readyCount) => readyCount < 6 ? 460 : 530;

    /// <summary>One unit: false when the gauge was already full (the unit is surplus and discarded).</summary>
    public bool Next()
    {
        if (currentAmount >= readyCount) return false;
        run = true;
        currentAmount += 1;
        targetScore = currentAmount;
        return true;
    }

    public void Reset()
    {
        currentAmount = 0;
        targetScore = 0;
        currentScore = 0;
        run = false;
    }

    public enum StepResult { Idle, ShowLabel, GoalReached }

    /// <summary>One frame of the label's roll: the value to show, or that the goal has been reached.</summary>
    public StepResult Step(out int shown)
    {
        shown = (int)currentScore;
        if (!run) return StepResult.Idle;
        currentScore += (targetScore - currentScore) * 0.1f;
        if (System.Math.Abs(targetScore - currentScore) < 0.2f) currentScore = targetScore;
        shown = (int)currentScore;
        bool snapped = currentScore == targetScore;
        if (shown >= readyCount)
        {
            run = false;
            return StepResult.GoalReached;
        }
        if (snapped) run = false;
        return StepResult.ShowLabel;
    }
}

/// <summary>The firing and charging rules shared by the booster buttons and the assists.</summary>
public static class BoosterRules
{
    /// <summary>A ready button fires only in the player's own turn, before the second move, while the match runs,
    /// on a settled board, and when no other booster or assist is in progress.</summary>
    public static bool CanPress(TurnType turn, int moveNumber, bool endGame, bool isStable, BoosterState mode) =>
        turn == TurnType.PLAYER && moveNumber <= 1 && !endGame && isStable && mode == BoosterState.NONE;

    /// <summary>An assist needs only the player's turn and no use in progress; the move number plays no part.</summary>
    public static bool CanPressAssist(bool locked, TurnType turn, BoosterState mode) =>
        !locked && mode == BoosterState.NONE && turn == TurnType.PLAYER;

    public enum Charge { None, Player, Opponent }

    /// <summary>Which side a destroyed piece charges: its own colour, during its own turn, while nothing runs.</summary>
    public static Charge ChargeFor(TurnType turn, PieceType piece, BoosterState mode)
    {
        if (mode != BoosterState.NONE) return Charge.None;
        if (turn == TurnType.OPPONENT) return piece == PieceType.PIECE_2 ? Charge.Opponent : Charge.None;
        if (turn == TurnType.PLAYER) return piece == PieceType.PIECE_1 ? Charge.Player : Charge.None;
        return Charge.None;
    }

    /// <summary>The drag rule of the swap input and the selector: no direction until the squared offset exceeds 1000,
    /// then the larger axis decides (a tie is vertical).</summary>
    public static MovementDirection DragDirection(float dx, float dy)
    {
        if (dx * dx + dy * dy <= 1000f) return MovementDirection.NONE;
        if (System.Math.Abs(dx) > System.Math.Abs(dy)) return dx > 0 ? MovementDirection.RIGHT : MovementDirection.LEFT;
        return dy > 0 ? MovementDirection.UP : MovementDirection.DOWN;
    }
}
