using System.Text.Json;
using Controllers;
using Models;
using Pelmaviston.Runtime;

/// <summary>
/// The profile's records of its finished matches against the computer: the last few, each the shape of the server's
/// record with every side's inputs numbered in the order the board took them, the newest found as "last".
/// </summary>
public class RobotMatchRecordsTests : BoardEngineTest
{
    static RobotMatchSave Save(string id, params (TickType kind, object data, long atMs)[] inputs)
    {
        var save = new RobotMatchSave
        {
            matchId = id, matchName = "normal_1", seed = 77,
            users = BoardSession.DefaultUsers("dev-me", RobotSearch.DeviceId, secondIsBot: true),
        };
        foreach (var (kind, data, atMs) in inputs)
            save.inputs.Add(new RobotMatchSave.SavedInput { tickType = kind, json = Json.Serialize(data), atMs = atMs });
        return save;
    }

    [Fact]
    public void AKeptMatchIsTheServersRecordShapeWithEverySidesInputNumberedInOrderAndPlaysBack()
    {
        RobotMatchRecords.Keep(Save("r-1",
            (TickType.MOVE, new Move("dev-me", new Cell(1, 2), new Cell(1, 3)), 1200),
            (TickType.MOVE, new Move(RobotSearch.DeviceId, new Cell(6, 2), new Cell(6, 3)), 4800),
            (TickType.TIME_OUT, new TimeoutMessage { deviceId = "dev-me", timeoutIndex = 1 }, 9000),
            (TickType.BOOSTER, new BoosterMessage { boosterType = BoosterType.DEVIL, deviceId = RobotSearch.DeviceId }, 9500)));

        var record = RobotMatchRecords.Find("r-1");
        Assert.NotNull(record);
        Assert.Equal((77, "normal_1", true), (record.seed, record.matchName, record.finished));
        // Timed as the server times its ticks, from "join", before the opponent and hint pages.
        long lead = (long)((MatchMakingManager.OpponentSeconds + MatchMakingManager.HintSeconds) * 1000);
        Assert.Equal(new[] { "move 1 1200", "move 2 4800", "time-out 3 9000", "booster 4 9500" },
            record.ticks.Select(t => t.eventName + " " + t.tick.tickNumber + " " + (t.atMs - lead)));
        // The data reads back as the event's own record, as the server's does.
        var robotMove = ((JsonElement)record.ticks[1].tick.data).Deserialize<Move>(Json.Options);
        Assert.Equal((RobotSearch.DeviceId, 6, 3), (robotMove.deviceId, robotMove.targetCell.x, robotMove.targetCell.y));
        // Only this profile's record carries the robot's inputs: the server's record of the same match is refused.
        Assert.Null(MatchWatch.Problem(record, kept: true));
        Assert.NotNull(MatchWatch.Problem(record));
    }

    [Fact]
    public void OnlyTheLastFewAreKeptAMatchKeptAgainMovesToNewestAndLastNamesTheNewest()
    {
        Assert.Null(RobotMatchRecords.Find(RobotMatchRecords.Last));
        for (int i = 1; i <= RobotMatchRecords.Limit + 2; i++) RobotMatchRecords.Keep(Save("r-" + i));
        var kept = Enumerable.Range(3, RobotMatchRecords.Limit).Select(i => "r-" + i).ToList();
        Assert.Equal(kept, RobotMatchRecords.Ids());
        Assert.Equal(kept.Select(id => id + ".json").Append("index.json").Order(),
            Directory.GetFiles(Path.Combine(AppData.Folder, RobotMatchRecords.FolderName)).Select(Path.GetFileName).Order());
        Assert.False(RobotMatchRecords.Has("r-2"));

        // A tie's extra turn ends the match again with more inputs: the record is replaced, not added.
        RobotMatchRecords.Keep(Save("r-3", (TickType.MOVE, new Move("dev-me", new Cell(0, 0), new Cell(0, 1)), 10)));
        Assert.Equal(kept.Skip(1).Append("r-3"), RobotMatchRecords.Ids());
        Assert.Equal("r-3", RobotMatchRecords.Find(RobotMatchRecords.Last).matchId);
        Assert.Single(RobotMatchRecords.Find("r-3").ticks);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void AnIdThatIsNoPlainNameIsNeitherKeptNorLookedFor(string id)
    {
        RobotMatchRecords.Keep(Save(id));
        Assert.Empty(RobotMatchRecords.Ids());
        Assert.Null(RobotMatchRecords.Find(id));
    }
}
