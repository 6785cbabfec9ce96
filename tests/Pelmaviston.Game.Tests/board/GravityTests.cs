/*
 * Pins the timing and order of gravity on a settled board: destroyed pieces leave gaps, the pieces
 * above fall, the queue refills the column, and a sweep either finds a match or lets the board
 * become stable. The tests count engine steps, 60 to the second, so a change to a delay or to the
 * number of passes shows up here. GridNormal and MovementManager hold some of the state in static
 * members.
 */
using Controllers;
using Pelmaviston.Runtime;

public class GravityTests : BoardEngineTest
{
    [Fact]
    public void Three_destroyed_in_a_column_fall_after_half_a_second_refill_from_the_queue_and_settle()
    {
        var s = Painted("", sceneRules: true);
        var above = new[] { s.Grid.GetPiece(4, 6), s.Grid.GetPiece(4, 7) };
        // Read before the destruction, because the refill takes from this queue; the three lowest
        // entries of column 4 should land at rows 5, 6 and 7 in that order.
        var queueColours = s.Match._instancePiece.Where(q => q.cell.x == 4 && q.cell.y >= 7).OrderBy(q => q.cell.y).Take(3).Select(q => q.pieceType).ToList();
        int stableEvents = 0;
        s.Grid.onStable += () => stableEvents++;
        for (int y = 3; y <= 5; y++) s.Grid.GetPiece(4, y).JustDestroy();
        int steps = 0;
        while (above[0].Cell.y == 6 && steps < 200) { Engine.Step(); steps++; }
        // Destroyed at the end of the frame, then the 0.5 s delay of a destruction's gravity request.
        Assert.InRange(steps, 31, 33);
        Assert.False(s.Grid.IsStable);
        Assert.True(GridNormal.UseGravity);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(1, stableEvents);
        Assert.Equal(new Cell(4, 3), above[0].Cell);
        Assert.Equal(new Cell(4, 4), above[1].Cell);
        Assert.Equal(queueColours, new[] { 5, 6, 7 }.Select(y => s.Grid.GetPiece(4, y).PieceType));
        // 49 pieces of the full board plus the three refilled.
        Assert.Equal(52, s.Match.CreatedCount);
    }

    [Fact]
    public void Stability_comes_one_second_after_the_sweep_that_finds_a_full_board()
    {
        var s = Painted("", sceneRules: true);
        s.Grid.GetPiece(1, 7).JustDestroy();
        Engine.Step();
        // Starts at 1 to count the step above, which runs before IsStable is first tested.
        int steps = 1;
        while (!s.Grid.IsStable && steps < 400) { Engine.Step(); steps++; }
        // 0.5 s delay, a pass with nothing to move, refill, a pass on the full board, the 17-cell sweep, 1 s.
        Assert.InRange(steps, 30 + 17 + 60, 30 + 17 + 60 + 8);
    }

    [Fact]
    public void A_match_found_by_the_sweep_starts_a_new_pass_and_holds_stability()
    {
        // A piece dropped onto a line: after the first sweep sees it, the board must not be declared stable.
        var s = Painted("", sceneRules: true);
        var top = s.Grid.GetPiece(2, 7);
        // Both neighbours take the colour of (2, 7), which makes a row of three without destroying
        // anything; gravity therefore has to be requested by hand below.
        s.Grid.GetPiece(1, 7).ChangPiece(top.PieceType);
        s.Grid.GetPiece(3, 7).ChangPiece(top.PieceType);
        int stableEvents = 0;
        s.Grid.onStable += () => stableEvents++;
        s.Grid.CheckGravity(false);
        var destroyed = DestroyedUntilSettled(s);
        Assert.Contains(new Cell(2, 7), destroyed);
        Assert.Equal(1, stableEvents);
    }

    [Fact]
    public void Animation_waits_count_ids_once_and_release_gravity_only_when_all_are_done()
    {
        var s = Painted("", sceneRules: true);
        s.Grid.SetWaitForAnimation(true, 1);
        s.Grid.SetWaitForAnimation(true, 1);
        Assert.Equal(1, GridNormal.WaitForAnimationStack);
        s.Grid.SetWaitForAnimation(true, 2);
        var above = s.Grid.GetPiece(3, 4);
        s.Grid.GetPiece(3, 3).JustDestroy();
        // Three times the 0.5 s gravity delay, so only the waits can be holding the piece.
        Engine.RunSteps(90);
        Assert.Equal(new Cell(3, 4), above.Cell);
        s.Grid.SetWaitForAnimation(false, 2);
        Engine.RunSteps(30);
        Assert.True(GridNormal.WaitForAnimation);
        s.Grid.SetWaitForAnimation(false, 1);
        Assert.True(GridNormal.WaitForAnimation);
        Engine.RunSteps(5);
        Assert.True(GridNormal.WaitForAnimation);
        // The flag outlives the last release by six steps: still set after five, cleared on the
        // sixth.
        Engine.RunSteps(1);
        Assert.False(GridNormal.WaitForAnimation);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(new Cell(3, 3), above.Cell);
        Assert.Equal(49, s.Grid.Pieces.Count);
    }

    [Fact]
    public void Turn_change_waits_for_whole_second_ticks_without_a_booster()
    {
        var s = Painted("");
        MovementManager.BoosterMode = BoosterState.START;
        s.Grid.StartCheckAllowChangeTurn();
        Engine.RunSteps(300);
        Assert.False(s.Grid.AllowChangeTurn);
        MovementManager.BoosterMode = BoosterState.NONE;
        int steps = 0;
        while (!s.Grid.AllowChangeTurn && steps < 100) { Engine.Step(); steps++; }
        Assert.True(s.Grid.AllowChangeTurn);
        Assert.InRange(steps, 1, 60);
        // With steps between 1 and 60, this holds only for 60: the change comes on the sixth whole
        // second, the first tick after the booster ends.
        Assert.Equal(0, (300 + steps) % 60);
    }
}
