using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>The end of the match: the decision, the report, the sweep, the result screen and the tie's extra turn.</summary>
public class EndOfMatchTests : BoardEngineTest
{
    static void Points(MatchScore score, int n)
    {
        for (int i = 0; i < n; i++) score.Add();
    }

    static bool AllPieces(HudFixture f, PieceType colour)
    {
        f.scene.grid.RefreshPiece();
        return f.scene.grid.Pieces.All(p => p.PieceType == colour);
    }

    [Theory]
    [InlineData(5, 3, TurnType.PLAYER, "device-a")]
    [InlineData(2, 4, TurnType.OPPONENT, "device-b")]
    public void HigherScoreWinsIsReportedOnceAndSweptInTheWinnersColour(int mine, int theirs, TurnType winner, string winnerDevice)
    {
        using var f = HudFixture.Start(users: HudFixture.Users("device-b", "device-a", firstBooster: 2, secondBooster: 4));
        Assert.True(f.Settle());
        Points(f.Hud.PlayerScore, mine);
        Points(f.Hud.OpponentScore, theirs);
        f.Hud.EndGame(null);
        var report = Assert.IsType<EndMatch>(Assert.Single(f.Sent("endMatch")));
        Assert.Equal(winnerDevice, report.deviceId);
        Assert.Equal(("device-b", 2u, "device-a", 4u), (report.playerOneDeviceId, report.playerOneBoosterId, report.playerTwoDeviceId, report.playerTwoBoosterId));
        Assert.Equal(("normal_1", "room-1"), (report.matchName, report.roomName));
        Assert.True(f.Hud.IsEndGame);

        // The sweep turns a column every 0.1 s, from the winner's side; the result opens after the last one.
        var colour = winner == TurnType.PLAYER ? PieceType.PIECE_1 : PieceType.PIECE_2;
        int firstCol = winner == TurnType.PLAYER ? 1 : 7, lastCol = 8 - firstCol;
        Assert.True(Enumerable.Range(1, 7).All(r => f.scene.grid.GetPiece(firstCol, r).PieceType == colour));
        int steps = 0;
        bool lastSweptBeforeResult = false;
        while (!f.hud.endGame.gameObject.activeSelf && steps < 120)
        {
            lastSweptBeforeResult = Enumerable.Range(1, 7).All(r => f.scene.grid.GetPiece(lastCol, r).PieceType == colour);
            Engine.Step();
            steps++;
        }
        Assert.True(lastSweptBeforeResult);
        Assert.InRange(steps, 7 * 6, 7 * 7); // seven columns, 0.1 s apart
        Assert.Equal(winner, f.hud.endGame.Shown);
        Assert.True(AllPieces(f, colour));

        // A server end arriving later does not run the sequence again.
        f.Hud.EndGame(new EndMatch { deviceId = "device-a" });
        Engine.RunSteps(60);
        Assert.Equal(winner, f.hud.endGame.Shown);
        Assert.Equal(1, Audio.Recorder.Played.Count(p => p.clip.name == "announce_" + GameState.END_GAME));
    }

    [Fact]
    public void ServerEndNamingTheLocalDeviceShowsTheWinEvenWithALowerScore()
    {
        using var f = HudFixture.Start();
        Assert.True(f.Settle());
        Points(f.Hud.OpponentScore, 9);
        f.Movement.EndMatch(new EndMatch { deviceId = "device-a" });
        Engine.RunSteps(60);
        Assert.Empty(f.Sent("endMatch"));
        Assert.Equal(TurnType.PLAYER, f.hud.endGame.Shown);
        Assert.True(AllPieces(f, PieceType.PIECE_1));
    }

    [Theory]
    [InlineData("normal_1", true, true)]
    [InlineData("invite_42", false, true)]
    public void ResultScreenCountsTheArenasAmountsAndHidesTrophiesInFriendlyMatches(string matchName, bool trophiesShown, bool goldShown)
    {
        using var f = HudFixture.Start(matchName: matchName);
        Assert.True(f.Settle());
        Points(f.Hud.PlayerScore, 2);
        f.Hud.EndGame(null);
        Engine.RunSteps(60 + 60 * 3);
        var m = f.hud.endGame;
        Assert.Equal(trophiesShown, m._trophyGo.activeSelf);
        Assert.Equal(goldShown, m._coinGo.activeSelf);
        Assert.Equal(Localization.Format("winTrophy", 30), m._trophyLabel.text);
        Assert.Equal(Localization.Format("winTrophy", 50), m._coinLabel.text);
        Assert.Equal(Localization.Get("player_win"), m._descriptionLabel.text);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), m._okGo.transform.localScale);
        Assert.Equal(("2", "0"), (m._playerScore.text, m._opponentScore.text));
        Assert.Equal("Omid", m._opponentInfo._characterName.text);
        // The player as the match's header named them ("Sara"), not by the login's older name ("local").
        Assert.Equal("Sara", m._playerInfo._characterName.text);
    }

    [Theory]
    [InlineData(500, 20)]
    [InlineData(20, 20)]
    [InlineData(7, 7)]   // the server stops at 0: only what was held is taken
    [InlineData(0, 0)]
    public void LossShowsTheTrophiesReallyTakenWithoutGoldAndOkReturnsToTheMenu(int held, int taken)
    {
        using var f = HudFixture.Start();
        User.Instance.trophy = held;
        Assert.True(f.Settle());
        int reloads = 0;
        EndGameManager.goToMain = () => reloads++;
        Points(f.Hud.OpponentScore, 1);
        f.Hud.EndGame(null);
        Engine.RunSteps(60 + 60 * 2);
        var m = f.hud.endGame;
        Assert.False(m._coinGo.activeSelf);
        // Nothing taken reads as a plain zero, not "-0".
        Assert.Equal(taken == 0 ? "0" : Localization.Format("loseTrophy", taken), m._trophyLabel.text);
        Assert.Equal(Localization.Get("opponent_win"), m._descriptionLabel.text);
        Assert.Contains(Audio.Recorder.Played, p => p.clip.name == "announce_" + GameState.LOSER);
        f.hud.okButton.Click();
        Assert.Equal(1, reloads);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheResultOffersToWatchAMatchThatHasARecordAndWatchingGoesBackThroughTheMenu(bool robot, bool kept)
    {
        var users = HudFixture.Users("device-a", "device-b", secondIsBot: robot);
        using var f = HudFixture.Start(users: users);
        Controllers.MatchSocketManager.MATCH_ID = "room-1";
        // The server has no record of a match against the computer: only the one this profile kept of it.
        if (kept) RobotMatchRecords.Keep(new RobotMatchSave { matchId = "room-1", users = users, seed = 5 });
        Assert.True(f.Settle());
        int reloads = 0;
        EndGameManager.goToMain = () => reloads++;
        Points(f.Hud.PlayerScore, 1);
        f.Hud.EndGame(null);
        Engine.RunSteps(60 + 60 * 3);
        var m = f.hud.endGame;
        // Without a record to watch OK stands alone.
        bool watchable = !robot || kept;
        Assert.Equal(watchable, m._watchGo.activeInHierarchy);
        Assert.Equal(watchable ? EndGameManager.PairedButtonX : 0, m._okGo.transform.localPosition.X);
        if (!watchable) return;
        m._watchGo.GetComponent<UIButton>().Click();
        Assert.Equal(1, reloads);
        var watch = GameObject.FindFirst<MatchWatch>();
        Assert.NotNull(watch);
        Assert.Equal("room-1", watch.matchId);
    }

    /// <summary>Plays turns by time-outs alone (no moves): the engine counts a turn for each.</summary>
    static void PassTurn(HudFixture f, int index)
    {
        var mover = f.Movement.TurnType == TurnType.PLAYER ? "device-a" : "device-b";
        int before = f.Movement.TurnNumber;
        f.Movement.TimeoutIndex = index;
        f.Movement.OnTimeOut(mover);
        Assert.True(Engine.RunUntil(() => f.Movement.TurnNumber != before && f.Movement.IsSettled, 60 * 10));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TieGivesEachPlayerOneMoreTurnThenEndsWithoutAResultUntilDecided(bool robot)
    {
        using var f = HudFixture.Start(users: HudFixture.Users("device-a", "device-b", secondIsBot: robot), turnNumber: 1);
        Assert.True(f.Settle());
        if (robot) f.Movement.robotThink = null; // the turns here pass by time-outs only
        PassTurn(f, 1);
        Assert.Equal(TurnType.OPPONENT, f.Movement.TurnType);
        // The second turn ends the match with equal scores: the extra-turn notice, no result, no report.
        PassTurn(f, 2);
        Assert.Empty(f.Sent("endMatch"));
        Assert.False(f.Hud.IsEndGame);
        Assert.False(f.hud.endGame.gameObject.activeSelf);
        Assert.True(f.Hud._extraTurnGo.activeSelf);
        Assert.Equal(TurnType.PLAYER, f.Movement.TurnType);
        Assert.False(f.Movement.EndGame);
        Assert.Equal(0, f.Movement.TurnNumber); // back to before the last two turns
        Assert.Equal(robot, f.Movement._robotManager.activeSelf);
        Assert.True(f.Hud.IsTimerRunning);

        // One more turn each; then a decided score ends the match: the opponent's swap scores on the board.
        PassTurn(f, 3);
        Assert.False(f.Movement.EndGame);
        Assert.Equal(TurnType.OPPONENT, f.Movement.TurnType);
        var core = MatchContext.Current.Board;
        var swap = BoardCore.AvailableMoves(core)[0];
        f.Movement.OnMoveReceive(new Move("device-b", swap.peiceCell, swap.targetCell));
        Assert.True(f.Settle());
        Assert.True(core.scores[1] > 0);
        PassTurn(f, 4);
        Assert.True(f.Movement.EndGame);
        Assert.Equal("device-b", Assert.IsType<EndMatch>(Assert.Single(f.Sent("endMatch"))).deviceId);
        Assert.Equal((0, core.scores[1]), (f.Hud.PlayerScore.GetScore, f.Hud.OpponentScore.GetScore));
    }
}
