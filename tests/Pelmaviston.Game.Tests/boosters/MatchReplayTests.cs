using Models;

/// <summary>The replay tool with booster and assist uses: the same file gives the same output at any pacing, and
/// its final checksum is the one the match ended with.</summary>
public class MatchReplayTests : BoardEngineTest
{
    [Fact]
    public void AReplayWithUsesPrintsTheSameAtAnyPacingAndEndsWhereTheMatchEnded()
    {
        int seed = 90210;
        var played = BoosterLockstepTests.Play(seed, "device-a", BoosterType.OWL, BoosterType.COLOR, null, new Random(4), new Random(9), false, 14);
        Assert.Contains(played, p => p.input.type == "booster" && p.applied);
        var file = new MatchReplayFile
        {
            seed = seed,
            users = BoardSession.DefaultUsers(),
            inputs = played.Select(p => p.input).ToList(),
            boosters = new List<BoosterType> { BoosterType.OWL, BoosterType.COLOR },
            readyCount = 3,
        };
        string path = Path.Combine(Path.GetTempPath(), "pelmaviston-replay-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, Json.Serialize(file));
        try
        {
            Assert.True(MatchReplay.Handles(path));
            var a = new StringWriter();
            var b = new StringWriter();
            Assert.Equal(0, MatchReplay.Replay(new[] { path }, a));
            Assert.Equal(0, MatchReplay.Replay(new[] { path, "--pacing-seed", "5" }, b));
            Assert.Equal(a.ToString(), b.ToString());
            Assert.EndsWith("final checksum " + played[^1].checksum.ToString("x16"), a.ToString().TrimEnd());
            Assert.DoesNotContain("ignored", a.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>A replayed use of the local player goes through the player's own button, so it empties that gauge as
/// the receiver's replay empties the opponent's: the two clients' gauges, and checksums, stay equal.</summary>
public class ReplayedUseGaugeTests : BoardEngineTest
{
    [Fact]
    public void The_senders_gauge_is_emptied_by_its_own_use()
    {
        var s = MatchSession.Start(77, "device-a", BoosterType.DYNAMITE, BoosterType.DUCK);
        Assert.True(s.RunUntilSettled());
        s.FillGauge("device-a");
        Assert.True(s.Apply(MatchInput.Booster("device-a", BoosterType.DYNAMITE)));
        Assert.True(s.RunUntilSettled());
        Assert.Equal(0, s.boosters.playerButton.CurrentAmount);
    }
}
