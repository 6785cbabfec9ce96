using Controllers;
using Models;
using Pelmaviston.Runtime;
using Scenes.Match;
using Views;

/// <summary>
/// A match board running headless on the real components: one client's view of one match. Used by the
/// replay and dump tools, the sandbox's opponent key, the tests and the benchmarks.
/// </summary>
public sealed class BoardSession
{
    public const int SettleLimit = 60 * 120;

    public MatchSceneHandles handles;
    public int seed;
    public List<TinyUser> users;
    public string localDeviceId;
    public int[] scores = new int[2];

    public GridNormal Grid => handles.grid;
    public MovementManager Movement => handles.movement;
    public MatchManager Match => handles.match;
    public bool IsSecondUser => users[1].deviceId == localDeviceId;

    /// <summary>Resets the engine and builds a match scene for the client of <paramref name="localDeviceId"/>, the
    /// view of a board core of the match.</summary>
    public static BoardSession Start(int seed, List<TinyUser> users, string localDeviceId, IMatchSceneArt art = null, bool resetEngine = true)
    {
        var s = Build(seed, users, localDeviceId, art, resetEngine);
        s.Drive();
        return s;
    }

    /// <summary>The match scene alone, its board empty until a core is laid on it (<see cref="Drive"/>).</summary>
    public static BoardSession Build(int seed, List<TinyUser> users, string localDeviceId, IMatchSceneArt art = null, bool resetEngine = true)
    {
        if (resetEngine)
        {
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
        }
        GameConstants.RandomSeed = seed;
        GameConstants.CurrentMatchUsers = users;
        GameConstants.Arenas = null;
        new User { deviceId = localDeviceId };
        var s = new BoardSession { seed = seed, users = users, localDeviceId = localDeviceId };
        s.handles = MatchScene.Build(art);
        // A piece reached by two rules of one check (or by a blast and a match) is destroyed twice in one step;
        // it scores once, as on the match screen.
        var scored = new HashSet<int>();
        s.Movement.onExplosion += p =>
        {
            if (!scored.Add(p.gameObject.GetInstanceID())) return;
            int side = s.Movement.TurnType == TurnType.PLAYER ? 0 : 1;
            s.scores[side]++;
            (side == 0 ? s.handles.playerScore : s.handles.opponentScore)?.Add();
        };
        s.Movement.StartGame(users[0].deviceId == localDeviceId ? TurnType.PLAYER : TurnType.OPPONENT);
        return s;
    }

    public static List<TinyUser> DefaultUsers(string first = "device-a", string second = "device-b", bool secondIsBot = false) => new List<TinyUser>
    {
        new TinyUser { matchId = "m", deviceId = first, name = "A" },
        new TinyUser { matchId = "m", deviceId = second, name = "B", isBot = secondIsBot },
    };

    public bool IsSettled => Match.RunGame && Movement.IsSettled;

    /// <summary>The match's board core, which this board shows (<see cref="Drive"/>).</summary>
    public BoardState Core => MatchContext.Current.Board;

    /// <summary>Makes the board a view of a board core built from <paramref name="setup"/> (the match's users and
    /// seed when null): from here on every input goes to the core and the board plays its events.</summary>
    public BoardEventPlayer Drive(MatchSetup setup = null)
    {
        var match = MatchContext.Current;
        match.Users = users;
        match.Seed = seed;
        match.Board = BoardCore.Create(setup ?? MatchSetup.Of(seed, users));
        return BoardEventPlayer.Attach(Grid, Movement, Match, match.Board, IsSecondUser ? 1 : 0);
    }

    /// <summary>Steps until the board has settled; false if it never did.</summary>
    public bool RunUntilSettled(int maxSteps = SettleLimit)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (IsSettled) return true;
            Engine.Step();
        }
        return IsSettled;
    }

    /// <summary>Applies one input the way this client would: its own swaps as local swaps, the other side's as
    /// received moves, time-outs through the turn engine. <paramref name="forceReceived"/> sends even local swaps
    /// down the received path. What the input rules refuse is refused here too (false).</summary>
    public bool Apply(BoardInput input, bool forceReceived = false)
    {
        var applied = input as MatchInput ?? MatchInput.Of(input);
        if (BoardCore.Check(Core, applied) != global::Refusal.None) return false;
        if (applied.type == MatchInput.TimeoutType) Movement.OnTimeOut(applied.deviceId, applied.timeoutIndex);
        else if (applied.type == MatchInput.SwapType && applied.deviceId != localDeviceId) Movement.OnMoveReceive(new Move(applied.deviceId, applied.from, applied.to));
        else MatchContext.Current.PlayOnBoard(applied, own: applied.deviceId == localDeviceId && !forceReceived);
        return true;
    }

    /// <summary>Why every side refuses the input, or null: a swap the rule refuses on this board (not neighbours, off
    /// the board, out of turn, no move left, into an empty cell), a time-out that names no player of the match, or an
    /// input of no known kind.</summary>
    public string Refusal(BoardInput input) => input.type switch
    {
        "swap" => BoardJudge.SwapRefusal(new Move(input.deviceId, input.from, input.to)),
        "timeout" => InputRules.TimeOutRefusal(input.deviceId, users),
        _ => "not a board input",
    };

    /// <summary>The device whose turn it is.</summary>
    public string MoverDeviceId
    {
        get
        {
            bool localMoves = Movement.TurnType == TurnType.PLAYER;
            return localMoves ? localDeviceId : users.First(u => u.deviceId != localDeviceId).deviceId;
        }
    }

    /// <summary>A colour as the first match user's client sees it, so both clients' boards compare equal.</summary>
    public PieceType Absolute(PieceType t) => BoardGeneration.Exchange(t, IsSecondUser);

    public BoardGrid AbsoluteGrid()
    {
        Grid.RefreshPiece();
        var g = Grid.ToGrid();
        if (IsSecondUser)
            for (int x = 1; x <= 7; x++)
                for (int y = 1; y <= 7; y++)
                    if (g[x, y] != BoardGrid.Empty) g[x, y] = (int)Absolute((PieceType)g[x, y]);
        return g;
    }

    /// <summary>The board in text, top row first: a colour letter per cell, followed by the special's mark.</summary>
    public string BoardText()
    {
        Grid.RefreshPiece();
        var sb = new System.Text.StringBuilder();
        for (int y = 7; y >= 1; y--)
        {
            for (int x = 1; x <= 7; x++)
            {
                if (x > 1) sb.Append(' ');
                var p = Grid.GetPiece(x, y);
                if (p == null) { sb.Append(". "); continue; }
                sb.Append(BoardGrid.Letters[(int)Absolute(p.PieceType)]);
                sb.Append(p is Dynamite d ? "-|L*"[(int)d.DynamiteType] : ' ');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The core's digest (everything later play depends on, colours and turns as the first user sees them,
    /// so the two clients of one match agree), marked when the board does not show the core exactly.</summary>
    public ulong Checksum() => Core.Checksum() ^ (Grid.Player.Difference(Core) == null ? 0UL : 0x9e3779b97f4a7c15UL);
}
