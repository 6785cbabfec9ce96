using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Utils;

/// <summary>A headless match scene with the booster part and the HUD, its sends recorded instead of emitted. The
/// board is the view of the match's core, linked as the event connection links it: own inputs reach the core as
/// they are sent, and the board plays what it returns.</summary>
public sealed class HudFixture : IDisposable
{
    Action<LogLevel, string> _listener;

    public MatchSceneHandles scene;
    public BoosterSceneHandles boosters;
    public MatchHudHandles hud;
    public readonly List<(string ev, object data)> sent = new();
    public readonly List<string> log = new();
    public string own;

    public MatchUIManager Hud => hud.hud;
    public MovementManager Movement => scene.movement;

    public static List<TinyUser> Users(string first, string second, bool secondIsBot = false, uint firstBooster = 1, uint secondBooster = 3) => new()
    {
        new TinyUser { matchId = "room-1", deviceId = first, name = "Sara", boosterId = firstBooster, characterId = 1 },
        new TinyUser { matchId = "room-1", deviceId = second, name = "Omid", boosterId = secondBooster, characterId = 2, isBot = secondIsBot },
    };

    public static HudFixture Start(string own = "device-a", List<TinyUser> users = null, int seed = 11, int turnNumber = 3, string matchName = "normal_1", IMatchSceneArt art = null)
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        GameTexts.Load("Persian");
        var f = new HudFixture { own = own };
        f._listener = (_, line) => f.log.Add(line);
        Log.listener += f._listener;
        GameConstants.RandomSeed = seed;
        GameConstants.CurrentMatchUsers = users ?? Users("device-a", "device-b");
        GameConstants.Arenas = new List<Arena> { new Arena { ID = 1, trophy = 0, turnNumber = turnNumber, winTrophy = 30, loseTrophy = 20, winPrize = 50 } };
        GameConstants.Boosters = Enum.GetValues<BoosterType>().Select(t => BoosterScene.Record(t)).ToList();
        GameConstants.Characters = new List<Character> { new Character { ID = 1, name = "one" }, new Character { ID = 2, name = "two" } };
        GameConstants.Emojis = new List<Emoji> { new Emoji { ID = 7, name = "happy" }, new Emoji { ID = 8, name = "thumbs" }, new Emoji { ID = 9, name = "Angry" } };
        new User { deviceId = own, name = "local", arena = 1, userEmojis = new List<UserEmoji> { new UserEmoji { ID = 1, emojiId = 7 }, new UserEmoji { ID = 2, emojiId = 8 } } };
        EndGameManager.matchName = () => matchName;
        f.scene = MatchScene.Build(art);
        f.boosters = BoosterScene.Attach(f.scene);
        f.hud = MatchHud.Attach(f.scene, f.boosters);
        f.Hud.linkConnection = f.Link;
        f.hud.emoji.send = (ev, data) => f.sent.Add((ev, data));
        Engine.RunSteps(2);
        return f;
    }

    // What the match link wires, with the recorder in place of the connection.
    void Link()
    {
        Link(scene, boosters, own, (ev, data) => sent.Add((ev, data)));
        Hud.send = (ev, data) => sent.Add((ev, data));
    }

    /// <summary>Links a match screen built with no connection as the match link would link it, <paramref name="send"/>
    /// in place of the connection: a core of the match's users and seed, whose view the board is, and own inputs
    /// reaching it as they are sent.</summary>
    public static void Link(MatchSceneHandles scene, BoosterSceneHandles boosters, string own, Action<string, object> send = null)
    {
        send ??= (_, _) => { };
        var match = MatchContext.Current;
        match.Users = GameConstants.CurrentMatchUsers;
        match.Seed = GameConstants.RandomSeed;
        match.Board = BoardCore.Create(MatchLink.SetupFor(match));
        CoreView.Attach(scene, boosters, match.Board, own);
        scene.movement.sendMove = m => send("move", m);
        scene.movement.sendChangeTurn = () => send("change-turn", null);
        boosters.manager.send = (ev, data) =>
        {
            send(ev, data);
            if (data is BoosterMessage u) match.PlayOnBoard(MatchLink.Use(u), own: true);
        };
        boosters.assists.send = (ev, data) =>
        {
            send(ev, data);
            if (data is AssistMessage u) match.PlayOnBoard(MatchLink.Use(u), own: true);
        };
    }

    /// <summary>A use received from the connection: the HUD runs it on the booster part, the core applies it.</summary>
    public void ReceiveBooster(BoosterMessage m)
    {
        Hud.OnBoosterReceive(m);
        MatchContext.Current.PlayOnBoard(MatchLink.Use(m));
    }

    public void Dispose() => Log.listener -= _listener;

    public bool Settle(int max = 60 * 60) => Engine.RunUntil(() => Movement.IsSettled, max);

    public List<object> Sent(string ev) => sent.Where(s => s.ev == ev).Select(s => s.data).ToList();
}
