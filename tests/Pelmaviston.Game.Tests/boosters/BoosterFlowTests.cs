using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>The booster framework on the real board: charging, readiness and the press, the selector's drag rule,
/// the assists' lock and the open cases of a use.</summary>
public class BoosterFlowTests : BoardEngineTest
{
    static (MatchSession s, BoosterMatch m) Start(BoosterType player, BoosterType opponent = BoosterType.DYNAMITE, int seed = 777)
    {
        var users = BoosterMatch.Users(player, opponent);
        users[1].isBot = false;
        var board = BoardSession.Start(seed, users, BoosterMatch.LocalDevice);
        var m = BoosterMatch.Setup(board.handles, player, opponent, null, robotLevel: 0, readyCount: 3);
        var s = new MatchSession { board = board, boosters = m.boosters };
        // The booster part's components begin at the first step.
        Engine.Step();
        Assert.True(s.RunUntilSettled());
        return (s, m);
    }

    static Piece FirstOf(MatchSession s, PieceType type) => s.Grid.PiecesList.First(p => p.PieceType == type && !(p is Dynamite));

    [Fact]
    public void ChargingCountsOwnColourInOwnTurnOncePerPieceAndDiscardsSurplus()
    {
        var (s, m) = Start(BoosterType.DYNAMITE);
        var charger = m.boosters.charger;
        var player = m.boosters.playerButton;
        var opponent = m.boosters.opponentButton;
        var mine = s.Grid.PiecesList.Where(p => p.PieceType == PieceType.PIECE_1).ToList();
        var theirs = s.Grid.PiecesList.Where(p => p.PieceType == PieceType.PIECE_2).ToList();

        charger.OnExplosion(mine[0]);
        charger.OnExplosion(mine[0]);
        charger.OnExplosion(theirs[0]);
        Assert.Equal((1, 0), (player.CurrentAmount, opponent.CurrentAmount));

        MovementManager.BoosterMode = BoosterState.SIMULATE;
        charger.OnExplosion(mine[1]);
        MovementManager.BoosterMode = BoosterState.NONE;
        Assert.Equal(1, player.CurrentAmount);

        s.Movement.TurnType = TurnType.OPPONENT;
        charger.OnExplosion(mine[2]);
        charger.OnExplosion(theirs[1]);
        Assert.Equal((1, 1), (player.CurrentAmount, opponent.CurrentAmount));

        s.Movement.TurnType = TurnType.PLAYER;
        foreach (var p in mine.Skip(3).Take(4)) charger.OnExplosion(p);
        Assert.Equal(3, player.CurrentAmount);
        Assert.True(player.IsBoosterReady);
    }

    [Fact]
    public void AChargingTrailFliesAtTheBoardsScaleFromThePieceItCopies()
    {
        var (s, m) = Start(BoosterType.DYNAMITE);
        var piece = s.Grid.PiecesList.First(p => p.PieceType == PieceType.PIECE_1);
        m.boosters.charger.OnExplosion(piece);
        var trail = GameObject.FindAll<TrailPiece>().Single();
        // Its art is drawn in the board's units: under an object of world units it covered the whole screen.
        Assert.Equal(s.Grid.PieceParent.lossyScale.X, trail.transform.lossyScale.X / s.board.handles.movement._trailPiece.transform.localScale.X, 5);
        Assert.True(Vector3.Distance(piece.transform.position, trail.transform.position) < 1e-3f);
    }

    [Fact]
    public void PiecesDestroyedByAUseChargeNothing()
    {
        var (s, m) = Start(BoosterType.GOLDEN_WOOD);
        var own = FirstOf(s, PieceType.PIECE_1);
        var ownPieces = s.Grid.PiecesList.Where(p => p.PieceType == PieceType.PIECE_1).ToList();
        Assert.True(ownPieces.Count >= 3);
        // A full gauge, as a use needs; the use empties it, and what it destroys must not fill it again.
        MatchSession.FillGauge(m.boosters.playerButton, BoosterMatch.LocalDevice);
        Assert.True(s.Apply(MatchInput.Booster(BoosterMatch.LocalDevice, BoosterType.GOLDEN_WOOD, own.Cell)));
        int steps = 0;
        while (MovementManager.BoosterMode != BoosterState.NONE)
        {
            Engine.Step();
            Assert.True(++steps < 60 * 60);
        }
        // Every piece of the player's own colour is gone, and none of them counted.
        Assert.All(ownPieces, p => Assert.False(RuntimeObject.IsAlive(p.gameObject)));
        Assert.Equal(0, m.boosters.playerButton.CurrentAmount);
    }

    [Fact]
    public void AFullTntWaitsForASpecialPieceAndThePressNeedsTheOwnTurnAndARunningMatch()
    {
        var (s, m) = Start(BoosterType.TNT);
        var button = m.boosters.playerButton;
        MatchSession.FillGauge(button, BoosterMatch.LocalDevice);
        button.ChangeToReady();
        Assert.False(button.IsPressable);
        Assert.Equal(BoosterTexts.Get("booster_deactive"), button.LabelText);

        // A special piece takes the place of a plain one on the core, and the board shows it: the button is ready.
        var core = s.board.Core;
        core.At(new Cell(4, 4))!.special = DynamiteType.FOUR_PIECE_VERTICAL;
        s.Grid.Player.Lay(core);
        Assert.True(s.RunUntilSettled());
        Assert.True(button.IsPressable);
        Assert.Equal(BoosterTexts.Get("booster_ready"), button.LabelText);

        s.Movement.TurnType = TurnType.OPPONENT;
        button.OnClick();
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        s.Movement.TurnType = TurnType.PLAYER;
        s.Movement.EndGame = true;
        button.OnClick();
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        s.Movement.EndGame = false;
        button.OnClick();
        // The core takes the use at once and its playback begins.
        Assert.NotEqual(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.Equal(0, button.CurrentAmount);
        Assert.Single(m.server.relayed);
    }

    [Fact]
    public void TheDragSelectorNeedsAFarEnoughDragOntoAMatchingNeighbour()
    {
        var (s, m) = Start(BoosterType.DEVIL);
        var rules = BoardMatcher.Sorted(s.Movement.MatchingRules);
        var grid = s.Grid.ToGrid();
        var good = RobotSearch.GetAvailabelMoves(grid, rules, 2)[0];
        Cell bad = default, badTo = default;
        foreach (var p in s.Grid.PiecesList)
            foreach (var off in BoosterPlans.Neighbours)
            {
                var to = p.Cell + off;
                if (!grid.IsInside(to.x, to.y)) continue;
                var a = MoveSearch.TrialSwap(grid, p.Cell, to, rules);
                var b = MoveSearch.TrialSwap(grid, to, p.Cell, rules);
                if (a is { IsMatched: false } && b is { IsMatched: false }) { bad = p.Cell; badTo = to; }
            }
        var selector = m.boosters.selector;
        var pointer = Vector2.Zero;
        selector.lastEventPosition = () => pointer;
        m.boosters.manager.ShowSelector(BoosterType.DEVIL, () => { });
        Assert.True(selector.IsShown);

        void Drag(Cell from, Cell to, float length)
        {
            pointer = Vector2.Zero;
            selector.OnPress(s.Grid.GetPiece(from.x, from.y).gameObject, true);
            var d = to - from;
            pointer = new Vector2(d.x, d.y) * length;
            selector.OnDrag(null, pointer);
        }

        Drag(good.peiceCell, good.targetCell, 31);
        Assert.True(selector.IsShown);
        Drag(bad, badTo, 60);
        Assert.True(selector.IsShown);
        Assert.Empty(m.server.relayed);
        Drag(good.peiceCell, good.targetCell, 33);
        Assert.False(selector.IsShown);
        var use = Json.Deserialize<BoosterMessage>(Json.Serialize(Assert.Single(m.server.relayed).data));
        var move = BoosterPayload.ReadMove(use.payload);
        Assert.Equal((good.peiceCell, good.targetCell), (move.peiceCell, move.targetCell));
    }

    [Fact]
    public void AnAssistIsLockedAfterItsUseAndAfterTheOpponentsUseOfTheSameKind()
    {
        var (s, m) = Start(BoosterType.LASER_BOMB);
        var shuffle = m.boosters.shuffle;
        var hammer = m.boosters.hammer;

        // While a booster's selector is open, an assist press does nothing.
        MatchSession.FillGauge(m.boosters.playerButton, BoosterMatch.LocalDevice);
        m.boosters.playerButton.ChangeToReady();
        m.boosters.playerButton.OnClick();
        Assert.True(m.boosters.selector.IsShown);
        shuffle.OnClick();
        Assert.False(shuffle.IsLock);
        s.Press(new Cell(1, 1));
        Assert.True(s.RunUntilSettled());

        // The opponent's shuffle arrives in its turn: it runs on the local button of that kind and locks it.
        Assert.True(s.Apply(MatchInput.TimeoutOf(BoosterMatch.LocalDevice)));
        Assert.True(s.RunUntilSettled());
        m.OnAssist(new AssistMessage { assistType = FeatureType.SHUFFLE, deviceId = BoosterMatch.RobotDevice });
        Assert.True(s.RunUntilSettled());
        Assert.True(shuffle.IsLock);
        Assert.True(s.Apply(MatchInput.TimeoutOf(BoosterMatch.RobotDevice)));
        Assert.True(s.RunUntilSettled());
        int relayed = m.server.relayed.Count;
        shuffle.OnClick();
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.Equal(relayed, m.server.relayed.Count);

        // The own hammer: used once, then locked; its own echo is not run again.
        hammer.OnClick();
        Assert.True(hammer.IsSelecting); // lit while it waits for the piece
        Assert.True(s.Press(new Cell(2, 2)));
        Assert.False(hammer.IsSelecting);
        Assert.True(s.RunUntilSettled());
        Assert.True(hammer.IsLock);
        var echo = Json.Deserialize<AssistMessage>(Json.Serialize(m.server.relayed[^1].data));
        Assert.Equal(FeatureType.HAMMER, echo.assistType);
        Assert.Equal(0, m.client.PendingCount);
        hammer.OnClick();
        Assert.False(m.boosters.selector.IsShown);
    }

    [Fact]
    public void OpenCasesCloseThePhaseAndKeepTheBoard()
    {
        var (s, m) = Start(BoosterType.DYNAMITE);
        var before = s.Checksum();
        // A received use carrying the own device id is the sender's echo and is ignored.
        m.OnBooster(new BoosterMessage { boosterType = BoosterType.DYNAMITE, deviceId = BoosterMatch.LocalDevice });
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);

        // A use whose kind has no component here runs nothing and leaves no phase open.
        GameObject.DestroyImmediate(m.boosters.boosters[BoosterType.OWL]);
        MovementManager.BoosterMode = BoosterState.START;
        m.boosters.manager.Run(new BoosterMessage { boosterType = BoosterType.OWL, deviceId = "robot" });
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);

        // A hammer or a monster whose cell lies off the board is refused as the sender's selector refuses it: nothing
        // runs (not even the monster's draw) and no phase stays open.
        Assert.False(m.boosters.assists.Run(new AssistMessage { assistType = FeatureType.HAMMER, deviceId = "x", payload = new Cell(9, 9) }));
        Assert.False(m.boosters.manager.Run(new BoosterMessage { boosterType = BoosterType.GREEN_MONSTER, deviceId = "x", payload = new Cell(0, 0) }));
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(49, s.Grid.PiecesList.Count);
        Assert.Equal(before, s.Checksum());
        Assert.Equal(0, s.board.scores[0] + s.board.scores[1]);
    }

    [Fact]
    public void TheTutorialButtonFiresADynamiteLocallyAndSendsNothing()
    {
        var (s, m) = Start(BoosterType.DYNAMITE);
        var button = m.boosters.playerButton;
        button._tutorialMode = true;
        MatchSession.FillGauge(button, BoosterMatch.LocalDevice);
        button.ChangeToReady();
        button.OnClick();
        Assert.Empty(m.server.relayed);
        Assert.Equal(0, button.CurrentAmount);
        // The lesson's core took the use at once: its gauge is empty and the board plays the blast.
        Assert.Equal(0, MatchContext.Current.Board.gauges[0].amount);
        Assert.NotEqual(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.Null(s.board.Grid.Player.Difference(MatchContext.Current.Board));
    }

    [Fact]
    public void ASelectionStillOpenWhenTheTurnTimesOutIsWithdrawnAndTheTurnPasses()
    {
        var (s, m) = Start(BoosterType.LASER_BOMB);
        var button = m.boosters.playerButton;
        MatchSession.FillGauge(button, BoosterMatch.LocalDevice);
        button.ChangeToReady();
        button.OnClick();
        Assert.True(m.boosters.selector.IsShown);
        s.Movement.OnTimeOut(BoosterMatch.LocalDevice);
        Engine.RunSteps(2);
        Assert.False(m.boosters.selector.IsShown);
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.True(s.RunUntilSettled());
        Assert.Equal(TurnType.OPPONENT, s.Movement.TurnType);
        Assert.Empty(m.server.relayed);
        Assert.Equal(3, button.CurrentAmount);
    }

    [Fact]
    public void TheButtonsAreBoundFromTheCatalogueOnlyWhenBothBoostersAreFound()
    {
        var (s, m) = Start(BoosterType.DYNAMITE);
        var catalogue = new List<Booster> { BoosterScene.Record(BoosterType.OWL, 9), BoosterScene.Record(BoosterType.DUCK, 4) };
        var users = BoosterMatch.Users(BoosterType.OWL, BoosterType.DUCK);
        // The second user's client: its own booster goes on the player's button.
        Assert.True(BoosterScene.BindFromUsers(m.boosters, users, BoosterMatch.RobotDevice, catalogue));
        Assert.Equal((BoosterType.DUCK, BoosterType.OWL), (m.boosters.playerButton.Booster.boosterType, m.boosters.opponentButton.Booster.boosterType));
        Assert.Equal((460, 530), (m.boosters.playerButton.pipeWidgetHeight, m.boosters.opponentButton.pipeWidgetHeight));

        users[1].boosterId = 99;
        Assert.False(BoosterScene.BindFromUsers(m.boosters, users, BoosterMatch.LocalDevice, catalogue));
        Assert.Equal(BoosterType.DUCK, m.boosters.playerButton.Booster.boosterType);
    }
}
