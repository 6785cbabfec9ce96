/*
 * Plays the practice match in a headless engine and checks the lesson, the hint hand, the robot's
 * timing and the booster hint. Each test calls StartLesson, takes the board from
 * MatchScreen.Current, and then alternates between waiting with Engine.RunUntil and swapping
 * pieces with Drag, which goes through the pointer input as a player would. Times are compared as
 * frame counts against delays converted by BoardClock.Steps. Callbacks on the movement and the
 * lesson record when turns change, pieces pop and steps appear.
 */
using System.Numerics;
using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Tutorial;
using Utils;
using Views;

/// <summary>
/// The practice match: played through the pointer by a player who follows the hint hand, it walks every step of
/// the lesson and ends after the sixth turn on the lesson's last step (no result screen, nothing sent); the robot
/// thinks 2 s after each turn change; the hand comes back 3 s after the player's pieces stop popping; the booster
/// hint shows from 3 collected pieces on.
/// </summary>
public class TutorialMatchTests : BoardEngineTest
{
    readonly List<string> _log = new();

    /// <summary>
    /// Gives every test a fresh engine and a lesson stored as not played. The stored state matters
    /// to the full run, which ends by waiting for it to become MatchPlayed.
    /// </summary>
    static MatchTutorialManager StartLesson()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        GameTexts.Load("Persian");
        new User { deviceId = "device-a", name = "me" };
        Prefs.SetInt(TutorialProgress.Key, TutorialProgress.NotPlayed);
        return TutorialScene.Build(null);
    }

    [Fact]
    public void FollowingTheHandWalksEveryStepAndTheMatchEndsAfterTheSixthTurnOnTheLastStep()
    {
        var lesson = StartLesson();
        var screen = MatchScreen.Current;
        var mm = screen.board.movement;
        var shown = new List<int>();
        lesson.onStep += i => shown.Add(i);
        var opponentTurns = new List<int>();
        var thinks = new List<int>();
        mm.onChangeTurn += t => { if (t == TurnType.OPPONENT) opponentTurns.Add(Time.frameCount); };
        // The robot's thinking is seen only through its log line, so the frame of each THINK is
        // kept and later paired by index with the frame of the opponent's turn change.
        Log.listener += (_, line) => { if (line == "THINK") thinks.Add(Time.frameCount); };
        var player = new GameObject("Autoplay").AddComponent<AutoPlayer>();
        player.driveMenu = () => { };

        Assert.True(Engine.RunUntil(() => lesson._endGame, 60 * 60 * 8), "the lesson never ended; steps " + string.Join(",", shown));
        Assert.Equal(6, mm.TurnNumber);
        Assert.True(mm.EndGame);
        // Swap, two moves, the opponent's turn and the charge come in order; the end is the last step whichever
        // step the player had reached.
        Assert.Equal(new[] { 0, 1, 2, 3 }, shown.Distinct().Take(4));
        Assert.Equal(TutorialScene.Steps.Length - 1, shown[^1]);
        Assert.Equal(TutorialScene.Steps.Length - 1, lesson.CurrentStep);
        Assert.False(screen.hud.endGame.gameObject.activeInHierarchy);

        // The robot thought exactly 2 s after each of its three turns began.
        Assert.Equal(3, opponentTurns.Count);
        Assert.True(thinks.Count >= 3);
        // Six turns alternate between the sides, which gives the robot three. One frame above the
        // delay is allowed.
        for (int i = 0; i < 3; i++)
            Assert.InRange(thinks[i] - opponentTurns[i], BoardClock.Steps(MatchTutorialManager.RobotDelay), BoardClock.Steps(MatchTutorialManager.RobotDelay) + 1);

        // The last step's button stores the match as played.
        Assert.True(Engine.RunUntil(() => Prefs.GetInt(TutorialProgress.Key) == TutorialProgress.MatchPlayed, 60 * 5));
    }

    [Fact]
    public void TheHintShowsTheHeartsAndComesBackThreeSecondsAfterThePlayersPiecesStopPopping()
    {
        var lesson = StartLesson();
        var screen = MatchScreen.Current;
        var mm = screen.board.movement;
        var hand = lesson._handMove;
        Assert.True(Engine.RunUntil(() => hand.IsShown, 60 * 20));
        var grid = screen.board.grid;
        grid.RefreshPiece();
        // The candidates are worked out again from the board, limited by bluePiece, and the hinted
        // swap must be one of them. The hint in use is the last entry of AvailableMoves.
        var hearts = TutorialHints.Candidates(grid.ToGrid(), BoardMatcher.Sorted(mm.MatchingRules), bluePiece: true);
        var hinted = lesson.AvailableMoves[^1];
        Assert.Contains(hearts, m => m.peiceCell == hinted.peiceCell && m.targetCell == hinted.targetCell);
        Assert.Equal(grid.GridToWorld(hinted.targetCell.x, hinted.targetCell.y), hand.Target);

        int firstPop = -1, lastPop = -1;
        // firstPop is set once, while lastPop moves on with every explosion of a cascade.
        mm.onExplosion += _ => { if (firstPop < 0) firstPop = Time.frameCount; lastPop = Time.frameCount; };
        Drag(hand.From, hand.Target);
        Assert.True(Engine.RunUntil(() => firstPop >= 0, 60 * 3));
        Assert.False(hand.IsShown);
        Assert.True(Engine.RunUntil(() => hand.IsShown, 60 * 15));
        int shownAt = Time.frameCount;
        Assert.Equal(TurnType.PLAYER, mm.TurnType);
        // One move is used and the turn is still the player's, so the hand came back within the
        // same turn.
        Assert.Equal(1, mm.MoveNumber);
        // The hand needs the help delay and then its own show delay. The lower bound counts from
        // the first pop and the upper from the last, so a cascade's length does not break the
        // check.
        int help = BoardClock.Steps(MatchTutorialManager.HelpDelay) + BoardClock.Steps(HandGesture.ShowDelay);
        Assert.True(shownAt - firstPop >= help, $"shown {shownAt - firstPop} steps after the first pop");
        Assert.True(shownAt - lastPop <= help + 2, $"shown {shownAt - lastPop} steps after the last pop");
    }

    [Fact]
    public void ASwapThatMatchesNothingHidesTheHandOnlyUntilTheBoardHasStoodStillAsLongAsTheHelpWaits()
    {
        var lesson = StartLesson();
        var screen = MatchScreen.Current;
        var mm = screen.board.movement;
        var grid = screen.board.grid;
        var hand = lesson._handMove;
        Assert.True(Engine.RunUntil(() => hand.IsShown && mm.IsSettled, 60 * 20));
        // Two like pieces side by side: swapping them makes no line, and the pieces go back.
        grid.RefreshPiece();
        // Cells count from 1, and x stops one column early so that x + 1 stays on the board. Two
        // empty cells would compare equal too, so the search relies on a filled board. First
        // throws if there is no such pair.
        var pair = Enumerable.Range(1, grid.totalCol - 1).SelectMany(x => Enumerable.Range(1, grid.totalRow).Select(y => (x, y)))
            .First(c => grid.GetPiece(c.x, c.y)?.PieceType == grid.GetPiece(c.x + 1, c.y)?.PieceType);
        int pops = 0;
        mm.onExplosion += _ => pops++;
        Drag(grid.GridToWorld(pair.x, pair.y), grid.GridToWorld(pair.x + 1, pair.y));
        Assert.True(Engine.RunUntil(() => !hand.IsShown, 60));
        Assert.True(Engine.RunUntil(() => mm.IsSettled && grid.IsStable, 60 * 3));
        int settledAt = Time.frameCount;
        Assert.True(Engine.RunUntil(() => hand.IsShown, 60 * 6), "the hand never came back after a swap that matched nothing");
        Assert.Equal(0, pops);
        // A swap that matches nothing uses up no move and does not pass the turn.
        Assert.Equal((TurnType.PLAYER, 0), (mm.TurnType, mm.MoveNumber));
        Assert.InRange(Time.frameCount - settledAt, BoardClock.Steps(MatchTutorialManager.HelpDelay), BoardClock.Steps(MatchTutorialManager.HelpDelay) + BoardClock.Steps(HandGesture.ShowDelay) + 2);
    }

    [Fact]
    public void WhenTheRobotsTurnEndsTheHandShowsTheNextSwapOnceTheBoardHasSettled()
    {
        var lesson = StartLesson();
        var screen = MatchScreen.Current;
        var mm = screen.board.movement;
        var hand = lesson._handMove;
        for (int move = 0; move < 2; move++)
        {
            Assert.True(Engine.RunUntil(() => hand.IsShown && mm.IsSettled, 60 * 20), "no hint for move " + (move + 1));
            Drag(hand.From, hand.Target);
            // The second move can hand the turn over before a count of 2 is seen, so the
            // opponent's turn also ends the wait.
            Assert.True(Engine.RunUntil(() => mm.MoveNumber == move + 1 || mm.TurnType == TurnType.OPPONENT, 60 * 5));
        }
        Assert.True(Engine.RunUntil(() => mm.TurnType == TurnType.OPPONENT, 60 * 10));
        Assert.True(Engine.RunUntil(() => mm.TurnType == TurnType.PLAYER, 60 * 30), "the robot never gave the turn back");
        Assert.True(Engine.RunUntil(() => mm.IsSettled && screen.board.grid.IsStable, 60 * 10));
        // Without a pop of the player's own to bring it back, the hand shows by itself, on a swap of the settled board.
        Assert.True(Engine.RunUntil(() => hand.IsShown, BoardClock.Steps(HandGesture.ShowDelay) + 10), "no hint at the start of the player's turn");
        // The hinted swap, played on a copy of the settled board, matches: pieces go and new ones fall in.
        var core = MatchContext.Current.Board;
        var hinted = lesson.AvailableMoves[^1];
        Assert.Equal(screen.board.grid.GridToWorld(hinted.targetCell.x, hinted.targetCell.y), hand.Target);
        // The swap is tried on a clone to leave the running match alone. Refusal.None only shows
        // that the swap was accepted; the higher created count shows that it matched, since new
        // pieces had to fall in.
        var after = core.Clone();
        Assert.Equal(Refusal.None, BoardCore.Apply(after, MatchInput.SwapBy(core.setup.deviceIds[0], hinted.peiceCell, hinted.targetCell)));
        Assert.True(after.created > core.created, "the hinted swap matches nothing");
    }

    [Fact]
    public void APlayerWhoOnlyFollowsTheHandFillsTheBoosterGaugeAndReachesTheBoosterStep()
    {
        var lesson = StartLesson();
        var screen = MatchScreen.Current;
        var mm = screen.board.movement;
        var hand = lesson._handMove;
        var button = screen.boosters.playerButton;
        var core = MatchContext.Current.Board;
        int swaps = 0;
        while (!button.IsBoosterReady && !lesson._endGame)
        {
            Assert.True(Engine.RunUntil(() => (hand.IsShown && mm.IsSettled) || button.IsBoosterReady || lesson._endGame, 60 * 40),
                $"no hint after {swaps} swaps, turn {mm.TurnNumber}");
            // Returns to the loop's condition, which ends the loop if the gauge is full or the
            // match is over.
            if (!hand.IsShown || button.IsBoosterReady) continue;
            // Working out the hint never touches the match's own state.
            ulong sum = core.Checksum();
            lesson.MoveHint();
            Assert.Equal(sum, core.Checksum());
            Drag(hand.From, hand.Target);
            swaps++;
            Assert.True(Engine.RunUntil(() => core.Checksum() != sum, 60 * 3), "the hinted swap was not played");
        }
        Assert.True(button.IsBoosterReady, $"the gauge never filled; {button.CurrentAmount} after {swaps} swaps");
        Assert.False(lesson._endGame);
        // The step is looked up by name, so the check holds if steps are added before it.
        Assert.True(Engine.RunUntil(() => lesson.CurrentStep == Array.IndexOf(TutorialScene.Steps, "booster_fire"), 60 * 5));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheBoosterHintShowsFromThreeCollectedPiecesAndHidesTheHand(int collected, bool hint)
    {
        var lesson = StartLesson();
        var screen = MatchScreen.Current;
        Assert.True(Engine.RunUntil(() => lesson._handMove.IsShown, 60 * 20));
        screen.hud.hud.ActiveBooster();
        // Each call counts one collected piece: after 2 the hand stays, after 3 the booster hint
        // takes its place.
        for (int i = 0; i < collected; i++) screen.boosters.playerButton.Next();
        Engine.RunSteps(2);
        Assert.Equal(hint, lesson.BoosterHintShown);
        Assert.Equal(!hint, lesson._handMove.IsShown);
    }

    static void Drag(Vector3 from, Vector3 to)
    {
        var a = MatchScreen.ToInput(from);
        // The drag has a fixed length of 60 input units towards the target, whatever the distance
        // between cells; a swap to the right moves 0, 30, 60. The two points must differ, because
        // normalizing a zero vector gives no direction.
        var d = Vector2.Normalize(MatchScreen.ToInput(to) - a) * 60;
        Input.InjectPointerMove(a);
        Input.InjectPointerDown(a);
        // A step after each stage lets the engine see press, movement and release in separate
        // frames.
        Engine.Step();
        Input.InjectPointerMove(a + d * 0.5f);
        Engine.Step();
        Input.InjectPointerMove(a + d);
        Engine.Step();
        Input.InjectPointerUp(a + d);
        Engine.Step();
    }
}
