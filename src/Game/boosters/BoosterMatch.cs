using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;

/// <summary>
/// A whole local match with boosters: the booster part attached to a match scene, the in-process relay standing
/// in for the event server, and the computer opponent as the second match user. Every input of the local player
/// goes out through the relay and comes back as a numbered tick; the computer's inputs go straight to the board,
/// as they would on a client playing against it.
/// </summary>
public sealed class BoosterMatch
{
    public MatchSceneHandles scene;
    public BoosterSceneHandles boosters;
    public LocalMatchServer server;
    public LocalMatchClient client;
    /// <summary>Every input as applied, in order: the local player's, the robot's and the received ones.</summary>
    public readonly List<MatchInput> applied = new List<MatchInput>();

    public const string LocalDevice = "player";
    public const string RobotDevice = "robot-opponent";

    public static List<TinyUser> Users(BoosterType player, BoosterType robot) => new List<TinyUser>
    {
        new TinyUser { matchId = "local", deviceId = LocalDevice, name = "شما", boosterId = (uint)player + 1, characterId = 1 },
        new TinyUser { matchId = "local", deviceId = RobotDevice, name = "ربات", isBot = true, boosterId = (uint)robot + 1, characterId = 2 },
    };

    /// <summary>Attaches boosters, assists, relay and robot to a freshly built match scene and binds both buttons.
    /// The caller has set the seed, the match users and the signed-in user, and starts the turn engine.</summary>
    public static BoosterMatch Setup(MatchSceneHandles scene, BoosterType player, BoosterType robot, IBoosterArt art = null, int robotLevel = 1, int readyCount = 0)
    {
        var m = new BoosterMatch { scene = scene };
        m.boosters = BoosterScene.Attach(scene, art, robotLevel);
        BoosterScene.BindBoosters(m.boosters, BoosterScene.Record(player, readyCount), BoosterScene.Record(robot, readyCount));
        m.boosters.assists.unlocked = () => new List<FeatureType> { FeatureType.HAMMER, FeatureType.SHUFFLE };
        m.boosters.selector.listenToCamera = art != null;

        m.server = new LocalMatchServer();
        var clientGo = new GameObject("MatchConnection", scene.root.transform);
        m.client = clientGo.AddComponent<LocalMatchClient>();
        m.client.Attach(m.server.Connect());

        var movement = scene.movement;
        movement.sendMove = move => { m.Log(MatchInput.Of(BoardInput.Swap(move.deviceId, move.peiceCell, move.targetCell))); m.client.Send("move", move); };
        m.boosters.manager.send = (ev, record) =>
        {
            if (record is BoosterMessage b) m.Log(UseOf(b, false));
            m.client.Send(ev, record);
        };
        m.boosters.assists.send = (ev, record) =>
        {
            if (record is AssistMessage a) m.Log(MatchInput.AssistUse(a.deviceId, a.assistType, BoosterPayload.ReadCell(a.payload)));
            m.client.Send(ev, record);
        };
        // The robot's uses are never sent: they are logged as they run, during its turn.
        m.boosters.manager.onRun += msg =>
        {
            if (movement.TurnType == TurnType.OPPONENT && movement.IsRobot) m.Log(UseOf(msg, true));
        };
        m.boosters.robot.onPlayed += move =>
        {
            var swap = MatchInput.Of(BoardInput.Swap(move.deviceId, move.peiceCell, move.targetCell));
            swap.robot = true;
            m.Log(swap);
        };

        m.client.onMove = movement.OnMoveReceive;
        m.client.onTimeout = movement.OnTimeOut;
        m.client.onBooster = m.OnBooster;
        m.client.onAssist = m.OnAssist;
        var users = GameConstants.CurrentMatchUsers;
        m.boosters.robot.gameObject.SetActive(users != null && users.Count > 1 && users[1].isBot);
        m.Drive(users, player, robot, readyCount);
        return m;
    }

    void Log(MatchInput input) => applied.Add(input);

    /// <summary>The board becomes the view of a board core of this match: every input the match logs reaches the
    /// core as well (swaps and time-outs through the turn engine, own uses as they are sent, received ones as
    /// they run).</summary>
    void Drive(List<TinyUser> users, BoosterType player, BoosterType robot, int readyCount)
    {
        if (users == null || users.Count != 2) return;
        var match = MatchContext.Current;
        match.Users = users;
        match.Seed = GameConstants.RandomSeed;
        var setup = MatchSetup.Of(match.Seed, users, player, robot);
        setup.readyCounts = new[] { BoosterScene.Record(player, readyCount).readyCount, BoosterScene.Record(robot, readyCount).readyCount };
        match.Board = BoardCore.Create(setup);
        CoreView.Attach(scene, boosters, match.Board, User.Instance?.deviceId);
        var sendUse = boosters.manager.send;
        boosters.manager.send = (ev, record) => { sendUse(ev, record); if (record is BoosterMessage b) match.PlayOnBoard(UseOf(b, false), own: true); };
        var sendAssist = boosters.assists.send;
        boosters.assists.send = (ev, record) =>
        {
            sendAssist(ev, record);
            if (record is AssistMessage a) match.PlayOnBoard(MatchInput.AssistUse(a.deviceId, a.assistType, BoosterPayload.ReadCell(a.payload)), own: true);
        };
    }

    static MatchInput UseOf(BoosterMessage b, bool robot)
    {
        var use = WireInputs.Use(b);
        use.robot = robot;
        return use;
    }

    /// <summary>The match screen's booster handler: the own echo is ignored; the other side's use runs and empties
    /// the opponent's button.</summary>
    public void OnBooster(BoosterMessage message)
    {
        if (message == null || message.deviceId == User.Instance?.deviceId) return;
        if (!boosters.manager.Run(message)) return;
        boosters.opponentButton.ChangeToDefault();
        MatchContext.Current.PlayOnBoard(UseOf(message, false));
    }

    public void OnAssist(AssistMessage message)
    {
        if (message == null || message.deviceId == User.Instance?.deviceId) return;
        if (boosters.assists.Run(message))
            MatchContext.Current.PlayOnBoard(MatchInput.AssistUse(message.deviceId, message.assistType, BoosterPayload.ReadCell(message.payload)));
    }
}
