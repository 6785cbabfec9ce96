/*
 * Plays seeded boards step by step to check the computer opponent. One test records a live match
 * as a list of inputs with a checksum after each, then feeds the same list to a second session and
 * compares checksums one for one. Others charge the robot's booster and call its decision
 * directly, or change the turn under a swap it has already chosen. The tests bring the board to
 * rest before they apply an input or take a checksum, because only settled boards are compared.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>
/// A match against the computer: the robot plays its turns and fires its booster by its own rules, and a replay of
/// the logged inputs at settled boards reproduces the match exactly, input by input.
/// </summary>
public class RobotMatchTests : BoardEngineTest
{
    /// <summary>
    /// Assembles the match from its parts because the tests need the BoosterMatch itself, for its
    /// input log, robot and opponent button. The board comes first, as Setup works on its handles.
    /// </summary>
    static MatchSession StartRobotMatch(int seed, BoosterType player, BoosterType robot, out BoosterMatch match)
    {
        var users = BoosterMatch.Users(player, robot);
        var board = BoardSession.Start(seed, users, BoosterMatch.LocalDevice);
        match = BoosterMatch.Setup(board.handles, player, robot, null, robotLevel: 1, readyCount: 3);
        // Fixes the robot's choices to the seed, so a failing case can be run again with the same
        // play.
        match.boosters.robot.SeedChoices(seed);
        return new MatchSession { board = board, boosters = match.boosters };
    }

    [Theory]
    [InlineData(BoosterType.DYNAMITE, BoosterType.LASER_BOMB, 31444)]
    [InlineData(BoosterType.DYNAMITE, BoosterType.LASER_BOMB, 31747)]
    [InlineData(BoosterType.OWL, BoosterType.DEVIL, 31344)]
    [InlineData(BoosterType.COLOR, BoosterType.GREEN_MONSTER, 31348)]
    [InlineData(BoosterType.MAGIC_HAT, BoosterType.GOLDEN_WOOD, 31341)]
    public void TheRobotPlaysAndFiresAndAReplayOfItsInputsMatches(BoosterType player, BoosterType robot, int seed)
    {
        var live = StartRobotMatch(seed, player, robot, out var match);
        var rules = BoardMatcher.Sorted(live.Movement.MatchingRules);
        var r = new Random(seed);
        // Entry i is the board's checksum after match.applied[i] has settled, so both lists must
        // grow together.
        var checksums = new List<ulong>();
        Assert.True(live.RunUntilSettled());
        int robotBoosters = 0, robotSwaps = 0;
        // Aims for 24 inputs. The guard bounds passes that end in continue without logging one,
        // such as a turn that changes while settling.
        for (int guard = 0; guard < 400 && match.applied.Count < 24 && !live.Movement.EndGame; guard++)
        {
            if (live.Movement.TurnType == TurnType.PLAYER)
            {
                Assert.True(live.RunUntilSettled());
                if (live.Movement.TurnType != TurnType.PLAYER) continue;
                var moves = MoveSearch.GetAvailableMoves(live.Grid.ToGrid(), rules);
                MatchInput input;
                // With no move on the board the player's turn is timed out, so this pass still
                // logs an input that can be replayed.
                if (moves.Count == 0) input = MatchInput.Of(BoardInput.Timeout(BoosterMatch.LocalDevice));
                else
                {
                    var m = moves[r.Next(moves.Count)];
                    input = MatchInput.Of(BoardInput.Swap(BoosterMatch.LocalDevice, m.peiceCell, m.targetCell));
                }
                // The test logs the player's input by hand; the robot's are added to the same list
                // while the engine steps.
                match.applied.Add(input);
                Assert.True(live.Apply(input));
                Assert.True(live.RunUntilSettled());
                checksums.Add(live.Checksum());
                continue;
            }
            int before = match.applied.Count;
            // Waits up to 1800 steps for the robot to log one input, and stops early if the turn
            // leaves it.
            for (int i = 0; i < 60 * 30 && match.applied.Count == before && live.Movement.TurnType == TurnType.OPPONENT; i++) Engine.Step();
            if (match.applied.Count == before) continue;
            var last = match.applied[^1];
            if (last.type == "booster") robotBoosters++; else robotSwaps++;
            Assert.True(live.RunUntilSettled(), "the robot's input never settled: " + last);
            checksums.Add(live.Checksum());
        }
        // Without these two checks the replay could match while the robot had done nothing.
        Assert.True(robotSwaps > 0, "the robot never swapped");
        Assert.True(robotBoosters > 0, "the robot never fired its booster");

        var replay = MatchSession.Start(seed, BoosterMatch.Users(player, robot), BoosterMatch.LocalDevice, player, robot);
        Assert.True(replay.RunUntilSettled());
        for (int i = 0; i < match.applied.Count; i++)
        {
            // Varies the idle time before each input (0, 37, 74, then 111 % 101 = 10 steps), so
            // the result must not depend on when a settled board receives it.
            Engine.RunSteps(i * 37 % 101);
            Assert.True(replay.RunUntilSettled());
            Assert.True(replay.Apply(match.applied[i]), "replay could not apply " + match.applied[i]);
            Assert.True(replay.RunUntilSettled());
            Assert.True(checksums[i] == replay.Checksum(), "input " + i + " (" + match.applied[i] + ") differs on replay\n" + replay.board.BoardText());
        }
    }

    /// <summary>
    /// With a full charge, level 0 declines and keeps it; level 1 with no swap available accepts,
    /// and the charge drops to 0 with no booster mode left on.
    /// </summary>
    [Fact]
    public void LevelZeroNeverFiresAndAChargedDevilWithoutSwapsIsSpentWithNoEffect()
    {
        var s = StartRobotMatch(99, BoosterType.DYNAMITE, BoosterType.DEVIL, out var match);
        Assert.True(s.RunUntilSettled());
        var robot = match.boosters.robot;
        var button = match.boosters.opponentButton;
        for (int i = 0; i < 3; i++) button.Next();
        robot.Level = 0;
        Assert.False(robot.ThinkBooster());
        Assert.Equal(3, button.CurrentAmount);

        robot.Level = 1;
        // Repaint the board so that no swap can match: every colour's pieces lie on their own diagonal.
        foreach (var p in s.Grid.PiecesList) p.ChangPiece((PieceType)((p.Cell.x + 2 * p.Cell.y) % 6));
        // Neighbours differ by 1 along x and 2 along y: cell (1,2) gets 5, (2,2) gets 0, (1,3)
        // gets 1. The robot's move list must be rebuilt after this repaint.
        robot.GetAvailabelMoves();
        Assert.Empty(robot.AvailabelMoves);
        Assert.True(robot.ThinkBooster());
        Assert.Equal(0, button.CurrentAmount);
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
    }
}

/// <summary>
/// Covers the gap between the robot choosing a swap and playing it.
/// </summary>
public class RobotTurnPassTests : BoardEngineTest
{
    [Fact]
    public void ASwapChosenJustBeforeTheTurnPassesIsNotPlayed()
    {
        var users = BoosterMatch.Users(BoosterType.DYNAMITE, BoosterType.DUCK);
        var board = BoardSession.Start(31444, users, BoosterMatch.LocalDevice);
        var match = BoosterMatch.Setup(board.handles, BoosterType.DYNAMITE, BoosterType.DUCK, null, robotLevel: 1, readyCount: 3);
        var s = new MatchSession { board = board, boosters = match.boosters };
        var robot = match.boosters.robot;
        robot.SeedChoices(1);
        Assert.True(s.RunUntilSettled());
        s.Movement.OnTimeOut(BoosterMatch.LocalDevice); // the player's turn runs out: the robot's turn begins
        Assert.True(Engine.RunUntil(() => s.Movement.TurnType == TurnType.OPPONENT, 600));
        // Stops as soon as a swap is pending, before it is played.
        Assert.True(Engine.RunUntil(() => robot.HasPendingMove, 60 * 20));
        var played = new List<Move>();
        robot.onPlayed += played.Add;

        // Later in the step the swap was chosen in, the turn passed back.
        s.Movement.TurnType = TurnType.PLAYER;
        var before = s.board.BoardText();
        // Gives the dropped swap 90 steps in which it would show up as a played move, a changed
        // board or a raised move number.
        Engine.RunSteps(90);
        Assert.False(robot.HasPendingMove);
        Assert.Empty(played);
        Assert.Equal(before, s.board.BoardText());
        Assert.Equal(0, s.Movement.MoveNumber);
    }
}
