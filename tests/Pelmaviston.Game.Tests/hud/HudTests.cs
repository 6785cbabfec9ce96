/*
 * Drives a headless match through its HUD and checks what the HUD reports, scores, charges and
 * shows. Each test starts a HudFixture, which builds the scene and records the sends, then
 * advances the engine in fixed steps and reads the HUD, the booster buttons or the recorded list.
 * The countdown runs only on a settled board, so the timer tests call Settle before they measure
 * anything. The booster mode is static and outlives a fixture, so a test that changes it also
 * brings it back to NONE before it ends.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>The match HUD: the turn countdown and its time-out reports, scoring and charging, and side assignment.</summary>
public class HudTests : BoardEngineTest
{
    /// <summary>
    /// Converts seconds to engine steps at 60 a second, rounded up, with one step to spare: 6
    /// seconds give 361.
    /// </summary>
    static int StepsFor(float seconds) => (int)Math.Ceiling(seconds * 60) + 1;

    /// <summary>
    /// The two cases differ only in who moves first. When the local side's clock runs out its
    /// report goes out within the next few steps; for the opponent nothing is sent until
    /// OpponentGrace has passed too, and the report then names the opponent's device.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExpiredTurnIsReportedAtOnceForTheLocalSideAndAfterTheGraceForTheOpponent(bool localMovesFirst)
    {
        // The first user in the list has the first turn, so swapping the two devices is enough to
        // give it to the opponent.
        var users = localMovesFirst ? HudFixture.Users("device-a", "device-b") : HudFixture.Users("device-b", "device-a");
        using var f = HudFixture.Start(users: users);
        Assert.True(f.Settle());
        Assert.Equal(localMovesFirst ? TurnType.PLAYER : TurnType.OPPONENT, f.Movement.TurnType);
        Assert.Equal(f.Movement.TurnType, f.Hud.turnType);
        // Set to a value other than the starting one so that the report proves it carries the next
        // index: 4 here, 5 in the message.
        f.Movement.TimeoutIndex = 4;

        // Stops just short of the deadline and then steps over it. With 20 seconds left this would
        // be 1201 - 3 = 1198 steps, and the 4 that follow make 1202, so a report that came early
        // or late would fail one of the two checks.
        Engine.RunSteps(StepsFor(f.Hud.GameTimer) - 3);
        Assert.Empty(f.Sent("time-out"));
        Engine.RunSteps(4);
        Assert.False(f.Hud.IsTimerRunning);
        Assert.True(f.hud.hud._timeUpGo.activeSelf);
        if (localMovesFirst)
        {
            var report = Assert.IsType<TimeoutMessage>(Assert.Single(f.Sent("time-out")));
            Assert.Equal(("device-a", 5), (report.deviceId, report.timeoutIndex));
            return;
        }
        Assert.Empty(f.Sent("time-out"));
        Assert.True(f.Hud.IsOpponentGraceRunning);
        // The same narrow window as above, now around the end of the grace: silent three steps
        // before it, reported one step past it.
        Engine.RunSteps(StepsFor(MatchUIManager.OpponentGrace) - 3);
        Assert.Empty(f.Sent("time-out"));
        Engine.RunSteps(4);
        var grace = Assert.IsType<TimeoutMessage>(Assert.Single(f.Sent("time-out")));
        Assert.Equal(("device-b", 5), (grace.deviceId, grace.timeoutIndex));
        // Once reported, the grace does not fire again while waiting for the relayed time-out.
        Engine.RunSteps(StepsFor(6));
        Assert.Single(f.Sent("time-out"));
    }

    /// <summary>
    /// Checks the two things that hold the clock: a booster in its SIMULATE phase and a board still
    /// playing a swap. The timer is compared for exact equality, so even one step counted by
    /// mistake fails.
    /// </summary>
    [Fact]
    public void CountdownStandsStillWhileTheBoardSettlesOrABoosterSimulates()
    {
        using var f = HudFixture.Start();
        Assert.True(f.Settle());
        float before = f.Hud.GameTimer;
        MovementManager.BoosterMode = BoosterState.SIMULATE;
        Engine.RunSteps(120);
        Assert.Equal(before, f.Hud.GameTimer);
        MovementManager.BoosterMode = BoosterState.NONE;
        // The board plays a matching swap: the clock waits until it has played it all.
        var swap = BoardCore.AvailableMoves(MatchContext.Current.Board)[0];
        // Taking the swap from the core's list of available moves makes sure it matches; a swap
        // with no match would be undone and might settle before the check 30 steps later.
        f.Movement.PlayOwnSwap(new Move("device-a", swap.peiceCell, swap.targetCell));
        Engine.RunSteps(30);
        Assert.False(f.scene.grid.IsStable);
        Assert.Equal(before, f.Hud.GameTimer);
        Assert.True(f.Settle());
        Assert.Equal(before, f.Hud.GameTimer);
        // With nothing holding it the clock loses about one second in 60 steps; asking for 0.9
        // leaves room for the step on which it resumes.
        Engine.RunSteps(60);
        Assert.True(f.Hud.GameTimer < before - 0.9f);
    }

    [Fact]
    public void WarningPlaysOnceBelowThreeSecondsAndATurnChangeRestartsTheCountdown()
    {
        using var f = HudFixture.Start();
        Assert.True(f.Settle());
        // Counts the warning by its clip name among the sounds played so far, so a second
        // announcement would raise the count to 2.
        int Warnings() => Audio.Recorder.Played.Count(p => p.clip.name == "announce_" + GameState.TIME_REMAINING);
        // Runs half a second past the warning threshold. The next 30 steps stay below it too,
        // which is where a warning tied to the time alone would repeat on each step.
        Engine.RunSteps(StepsFor(f.Hud.GameTimer - MatchUIManager.WarningSeconds) + 30);
        Assert.Equal(1, Warnings());
        Engine.RunSteps(30);
        Assert.Equal(1, Warnings());
        // A relayed time-out passes the turn: the countdown starts again for the opponent.
        f.Movement.OnTimeOut("device-a");
        Assert.True(Engine.RunUntil(() => f.Movement.TurnType == TurnType.OPPONENT, 400));
        Assert.Equal(TurnType.OPPONENT, f.Hud.turnType);
        Assert.True(f.Hud.IsTimerRunning);
        // The clock was under the warning threshold before the time-out, so a value above 21 can
        // only come from a restart.
        Assert.True(f.Hud.GameTimer > 21);
        Assert.Contains(Audio.Recorder.Played, p => p.clip.name == "announce_" + GameState.OPPONENT_TURN);
        Assert.Equal("on", f.Hud._opponentStandAnimator.CurrentState.name);
        Assert.Equal("off", f.Hud._playerStandAnimator.CurrentState.name);
    }

    /// <summary>
    /// The player's booster charges on PIECE_1 and the opponent's on PIECE_2. A piece of the other
    /// side's colour still gives its mover the point but charges neither button, and in the
    /// SIMULATE phase a piece of the mover's own colour scores without charging.
    /// </summary>
    public static TheoryData<TurnType, PieceType, BoosterState, int, int, int, int> ScoringCases => new()
    {
        // turn, colour, booster phase → player points, opponent points, player charge, opponent charge
        { TurnType.PLAYER, PieceType.PIECE_1, BoosterState.NONE, 1, 0, 1, 0 },
        { TurnType.PLAYER, PieceType.PIECE_2, BoosterState.NONE, 1, 0, 0, 0 },
        { TurnType.PLAYER, PieceType.PIECE_1, BoosterState.SIMULATE, 1, 0, 0, 0 },
        { TurnType.OPPONENT, PieceType.PIECE_1, BoosterState.NONE, 0, 1, 0, 0 },
        { TurnType.OPPONENT, PieceType.PIECE_2, BoosterState.NONE, 0, 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ScoringCases))]
    public void DestroyedPieceScoresOnceForTheMoverAndChargesOnlyItsOwnColour(TurnType turn, PieceType colour, BoosterState phase, int playerPoints, int opponentPoints, int playerCharge, int opponentCharge)
    {
        using var f = HudFixture.Start();
        Assert.True(f.Settle());
        // The turn is set by hand, which picks the side that scores without having to play a move
        // first.
        f.Movement.TurnType = turn;
        var piece = f.scene.grid.GetPiece(3, 3);
        piece.ChangPiece(colour);
        MovementManager.BoosterMode = phase;
        f.Hud.Score(piece);
        f.Hud.Score(piece); // reported twice in one turn
        MovementManager.BoosterMode = BoosterState.NONE;
        // The expected points add up to 1 in each row, so this also shows that the second report
        // launched no spark of its own.
        Assert.Equal(playerPoints + opponentPoints, f.Hud.SparksInFlight);
        // Points and charge are read only after the sparks have landed, which the empty flight
        // count confirms first.
        Engine.RunSteps(StepsFor(0.6f));
        Assert.Equal(0, f.Hud.SparksInFlight);
        Assert.Equal((playerPoints, opponentPoints), (f.Hud.PlayerScore.GetScore, f.Hud.OpponentScore.GetScore));
        Assert.Equal((playerCharge, opponentCharge), (f.boosters.playerButton.CurrentAmount, f.boosters.opponentButton.CurrentAmount));
    }

    [Fact]
    public void OpponentMovingFirstKeepsTheLocalPlayerOnThePlayerSide()
    {
        // Users gives names by position, not by device: device-a comes second here, so the local
        // player is Omid with booster 9, and the sides must follow the device id rather than the
        // order.
        using var f = HudFixture.Start(users: HudFixture.Users("device-b", "device-a", firstBooster: 5, secondBooster: 9));
        Assert.Equal(TurnType.OPPONENT, f.Movement.TurnType);
        Assert.Equal("device-a", f.hud.playerInfo.User.deviceId);
        Assert.Equal("Omid", f.hud.playerInfo.User.name);
        Assert.Equal((uint)9, f.boosters.playerButton.Booster.ID);
        Assert.Equal((uint)5, f.boosters.opponentButton.Booster.ID);
    }

    [Fact]
    public void ButtonsStayUnsetWhenEitherBoosterIsMissingFromTheCatalogue()
    {
        // Booster 1 exists and only 99 is unknown, yet both buttons must stay empty: one missing
        // record is enough to leave the pair unset.
        using var f = HudFixture.Start(users: HudFixture.Users("device-a", "device-b", firstBooster: 1, secondBooster: 99));
        Assert.Null(f.boosters.playerButton.Booster);
        Assert.Null(f.boosters.opponentButton.Booster);
    }

    [Fact]
    public void ReceivedBoosterFromTheOpponentRunsAndEmptiesItsButtonWhileOwnEchoesAreIgnored()
    {
        using var f = HudFixture.Start();
        Assert.True(f.Settle());
        var theirs = f.boosters.opponentButton;
        var kind = theirs.Booster.boosterType;
        // The payload has to fit the kind of booster: a cell for those that take one, a move for
        // DEVIL and nothing for the rest. It follows the button's booster, so the test still holds
        // if the default booster changes.
        object payload = InputRules.TakesCell(kind) ? new Cell(4, 4) : kind == BoosterType.DEVIL ? new Move("device-b", new Cell(4, 4), new Cell(4, 5)) : null;
        // The sender is the local device, so the HUD drops the message as an echo. It goes to the
        // HUD alone, not through ReceiveBooster, which would also offer it to the core.
        f.Hud.OnBoosterReceive(new BoosterMessage { boosterType = kind, deviceId = "device-a", payload = payload });
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        // The sender could not have made it: not its turn, its gauge empty. Every side refuses it alike.
        ulong digest = MatchContext.Current.Board.Checksum();
        f.ReceiveBooster(new BoosterMessage { boosterType = kind, deviceId = "device-b", payload = payload });
        Assert.Equal(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.Equal(digest, MatchContext.Current.Board.Checksum());
        // Its turn (the local side timed out) and its gauge full: it runs, on the board and on the core.
        f.Movement.OnTimeOut("device-a");
        Assert.True(f.Settle());
        // Being on turn is not enough: the use was refused above with an empty gauge, so it is
        // filled before the same message is sent again.
        MatchSession.FillGauge(theirs, "device-b");
        f.ReceiveBooster(new BoosterMessage { boosterType = kind, deviceId = "device-b", payload = payload });
        Assert.NotEqual(BoosterState.NONE, MovementManager.BoosterMode);
        Assert.Equal(0, theirs.CurrentAmount);
        // Gauges follow the order of the users, so index 1 is device-b. Button and core must both
        // read zero, or the two would disagree about the next use.
        Assert.Equal(0, MatchContext.Current.Board.gauges[1].amount);
        // Waits for the booster and the board to finish, which also leaves the static booster mode
        // at NONE for the next test.
        Assert.True(Engine.RunUntil(() => MovementManager.BoosterMode == BoosterState.NONE && f.Movement.IsSettled, 60 * 30));
    }
}

/// <summary>The line over the board while a piece is to be picked, and the hammer's lit state with it.</summary>
public class PickPromptTests : BoardEngineTest
{
    /// <summary>
    /// Follows one pick from the hammer's click to the selector's closing. The selector, the prompt
    /// and the hammer's selecting state must go on and off together, although only the selector is
    /// told to close.
    /// </summary>
    [Fact]
    public void TheHammerLightsUpAndAsksForAPieceUntilTheSelectorCloses()
    {
        using var f = HudFixture.Start(users: HudFixture.Users("device-a", "device-b"));
        Assert.True(f.Settle());
        var selector = f.boosters.selector;
        var prompt = f.hud.ui.transform.Find("PickPrompt").gameObject;
        Assert.False(prompt.activeSelf);
        f.boosters.hammer.gameObject.SetActive(true); // shown, as for a player who has unlocked it

        f.boosters.hammer.OnClick();
        Assert.True(selector.IsShown);
        Assert.True(prompt.activeSelf);
        Assert.Equal(BoosterTexts.Get("select_piece"), prompt.GetComponentInChildren<UILabel>().text);
        Assert.True(f.boosters.hammer.IsSelecting);

        // Closed from outside (a turn that ran out): the prompt goes with it and the hammer is at rest again.
        selector.Hide();
        // The prompt and the hammer are checked one step after the selector hides, not in the same
        // call.
        Engine.RunSteps(1);
        Assert.False(prompt.activeSelf);
        Assert.False(f.boosters.hammer.IsSelecting);
    }
}

/// <summary>The booster gauges' counts under the buttons: the gauge alone looks full before it is ready.</summary>
public class BoosterCountTests : BoardEngineTest
{
    [Fact]
    public void EachButtonShowsItsGaugeCount()
    {
        using var f = HudFixture.Start(users: HudFixture.Users("device-a", "device-b"));
        Assert.True(f.Settle());
        foreach (var button in new[] { f.boosters.playerButton, f.boosters.opponentButton })
        {
            // The label is found by its button's name followed by Count, so renaming a button or
            // its label in the HUD breaks this lookup.
            var label = f.hud.ui.transform.Find(button.name + "Count").GetComponent<UILabel>();
            Assert.Equal(BoosterTexts.Format("booster_count", button.CurrentAmount, button.Booster.readyCount), label.text);
        }
        var mine = f.boosters.playerButton;
        // Charges the gauge directly, three times, so the label has to follow a count that changed
        // without any piece being destroyed.
        for (int i = 0; i < 3; i++) mine.Next();
        Engine.RunSteps(120);
        Assert.Equal(mine.LabelText, f.hud.ui.transform.Find(mine.name + "Count").GetComponent<UILabel>().text);
        Assert.Contains("3", mine.LabelText);
    }
}
