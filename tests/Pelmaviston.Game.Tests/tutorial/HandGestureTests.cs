using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Utils;
using Views;

/// <summary>
/// The swap-showing hands: hidden for 0.3 s, then a fixed step a frame onto the target; the opponent's hand rests
/// and goes, the hint's hand pauses a second and starts again until it is hidden; and in a match the hand shows
/// the opponent's swap, on its two cells, before the pieces move.
/// </summary>
public class HandGestureTests : BoardEngineTest
{
    static readonly Vector3 From = new Vector3(1, 1, 0);
    static readonly Vector3 To = new Vector3(1, 1.96f, 0);

    static T NewHand<T>() where T : HandGesture, new()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        return HandScene.Build<T>(null, typeof(T).Name);
    }

    /// <summary>Steps until the hand shows, checking it was hidden until then; returns the steps it took.</summary>
    static int StepsUntilShown(HandGesture hand)
    {
        int steps = 0;
        while (!hand.IsShown && steps < 600) { Engine.Step(); steps++; }
        return steps;
    }

    [Fact]
    public void TheOpponentsHandAppearsAfterTheDelaySlidesAtTheFixedStepAndGoesAfterItsRest()
    {
        var hand = NewHand<MoveHand>();
        hand._playSound = false;
        hand.Set(From, To);
        Assert.False(hand.IsShown);
        Assert.Equal(BoardClock.Steps(HandGesture.ShowDelay), StepsUntilShown(hand));
        Assert.Equal(From, hand.Position);

        float distance = Vector3.Distance(From, To);
        int expected = (int)MathF.Ceiling(distance / HandGesture.StepPerFrame - 1e-3f);
        int moved = 0;
        var last = hand.Position;
        while (hand.IsRunning && moved < 600)
        {
            Engine.Step();
            moved++;
            Assert.True(Vector3.Distance(last, hand.Position) <= HandGesture.StepPerFrame + 1e-5f);
            last = hand.Position;
        }
        Assert.InRange(moved, expected - 1, expected + 1);
        Assert.True(Vector3.Distance(To, hand.Position) <= HandGesture.Arrived);
        Assert.True(hand.IsShown);

        Engine.RunSteps(BoardClock.Steps(MoveHand.RestTime) + 1);
        Assert.False(hand.IsShown);
    }

    [Fact]
    public void ANewGestureBeforeTheLastHasEndedStartsAgainFromItsOwnCell()
    {
        var hand = NewHand<MoveHand>();
        hand._playSound = false;
        hand.Set(From, To);
        StepsUntilShown(hand);
        Engine.RunSteps(5);
        var other = new Vector3(3, 3, 0);
        hand.Set(other, other + new Vector3(0.96f, 0, 0));
        Assert.False(hand.IsShown);
        StepsUntilShown(hand);
        Assert.Equal(other, hand.Position);
    }

    [Fact]
    public void TheHintHandLoopsWithASecondsPauseUntilItIsHidden()
    {
        var hand = NewHand<MoveHandHint>();
        hand.Set(From, To);
        StepsUntilShown(hand);
        Assert.True(Engine.RunUntil(() => !hand.IsRunning, 600));
        Assert.True(Vector3.Distance(To, hand.Position) <= HandGesture.Arrived);

        int paused = 0;
        while (!hand.IsRunning && paused < 600) { Engine.Step(); paused++; }
        Assert.Equal(BoardClock.Steps(MoveHandHint.LoopPause), paused);
        Assert.True(Vector3.Distance(From, hand.Position) <= HandGesture.StepPerFrame + 1e-5f);
        Assert.True(hand.IsShown);

        hand.Hide();
        Engine.RunSteps(200);
        Assert.False(hand.IsShown);
        Assert.False(hand.IsRunning);
    }

    [Fact]
    public void InAMatchTheHandShowsTheOpponentsSwapOnItsCellsBeforeThePiecesMove()
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        GameTexts.Load("Persian");
        GameConstants.RandomSeed = 31;
        // The opponent moves first: the received swap is what an online opponent would send.
        GameConstants.CurrentMatchUsers = HudFixture.Users("device-b", "device-a");
        GameConstants.Arenas = new List<Arena> { new Arena { turnNumber = 2, winTrophy = 30, loseTrophy = 20, winPrize = 50 } };
        GameConstants.Boosters = Enum.GetValues<BoosterType>().Select(t => BoosterScene.Record(t, 3)).ToList();
        new User { deviceId = "device-a", name = "local" };
        EndGameManager.goToMain = () => { };
        EndGameManager.matchName = () => "normal_1";

        var screen = MatchScreen.Build(null);
        screen.hud.hud.linkConnection = () => HudFixture.Link(screen.board, screen.boosters, "device-a");
        screen.hand._playSound = false;
        var mm = screen.board.movement;
        Assert.True(Engine.RunUntil(() => mm.IsStarted && mm.IsSettled && mm.TurnType == TurnType.OPPONENT, 60 * 20));
        var grid = screen.board.grid;
        var pieceCell = new Cell(3, 3);
        var targetCell = new Cell(3, 4);
        var piece = grid.GetPiece(3, 3);
        var pieceAtStart = piece.transform.position;
        mm.OnMoveReceive(new Move("device-b", pieceCell, targetCell));
        Engine.Step();
        var from = grid.GridToWorld(3, 3);
        var to = grid.GridToWorld(3, 4);
        Assert.Equal(to, screen.hand.Target);

        Assert.True(Engine.RunUntil(() => screen.hand.IsShown, 60));
        Assert.True(Vector3.Distance(from, screen.hand.Position) <= HandGesture.StepPerFrame + 1e-5f);
        // The dragged piece has not yet left its cell when the hand appears on it.
        Assert.Equal(pieceAtStart, piece.transform.position);
        Assert.True(Engine.RunUntil(() => !screen.hand.IsShown, 60 * 5));
    }
}
