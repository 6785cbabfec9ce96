using Models;

/// <summary>
/// Plays the same inputs through the match scene (a view of a core of its own) and through a board core beside it,
/// and finds the first input after which the two part: the board the scene shows (colours, specials, cells), the
/// turn, the move, the scores or the gauges it counted.
/// A seed's swaps are random matching swaps drawn from the core's move list; a use is one use of a kind on a
/// charged gauge. Used by the agreement tests and the bench's <c>--agreement</c> count.
/// </summary>
public static class CoreAgreement
{
    /// <summary>The first input after which scene and core differ, with both lines; index -1 when none did.</summary>
    public sealed record Parting(int index, string input, string scene, string core, string coreEvents = "")
    {
        public bool Agreed => index < 0;
    }

    static readonly Parting Agreed = new Parting(-1, "", "", "");

    public static string Line(BoardState s) => s.BoardText() + "turn " + s.turnNumber + " move " + s.moveNumber + " scores " + s.scores[0] + ":" + s.scores[1]
        + " gauges " + s.gauges[0].amount + ":" + s.gauges[1].amount + (s.ended ? " ended" : "");

    public static string Line(MatchSession m) => m.board.BoardText() + "turn " + m.Movement.TurnNumber + " move " + m.Movement.MoveNumber + " scores " + m.board.scores[0] + ":" + m.board.scores[1]
        + " gauges " + m.boosters.playerButton.CurrentAmount + ":" + m.boosters.opponentButton.CurrentAmount + (m.Movement.EndGame ? " ended" : "");

    /// <summary>Up to <paramref name="swaps"/> random matching swaps of seed <paramref name="seed"/> (drawn with a
    /// generator of that seed), each applied on the client of the first user.</summary>
    public static Parting Swaps(int seed, int swaps)
    {
        var scene = MatchSession.Start(seed, "device-a", BoosterType.DYNAMITE, BoosterType.DUCK);
        var core = BoardCore.Create(MatchSetup.Of(seed, BoardSession.DefaultUsers(), BoosterType.DYNAMITE, BoosterType.DUCK));
        if (!scene.RunUntilSettled()) return new Parting(0, "start", "never settled", Line(core));
        if (Line(scene) != Line(core)) return new Parting(0, "start", Line(scene), Line(core));
        var r = new Random(seed);
        for (int i = 0; i < swaps && !core.ended; i++)
        {
            var moves = BoardCore.AvailableMoves(core);
            var m = moves[r.Next(moves.Count)];
            var input = MatchInput.SwapBy(core.setup.deviceIds[core.mover], m.peiceCell, m.targetCell);
            var parting = Step(scene, core, input, i + 1);
            if (!parting.Agreed) return parting;
        }
        return Agreed;
    }

    /// <summary>One use of <paramref name="kind"/> by the first user on seed <paramref name="seed"/>, its gauge full:
    /// at (4, 3) when the kind takes a cell, with the core's first matching swap when it takes one.</summary>
    public static Parting Use(int seed, BoosterType kind)
    {
        var core = BoardCore.Create(MatchSetup.Of(seed, BoardSession.DefaultUsers(), kind, BoosterType.DUCK));
        var m = BoardCore.AvailableMoves(core)[0];
        var input = MatchInput.Booster("device-a", kind, InputRules.TakesCell(kind) ? new Cell(4, 3) : null,
            kind == BoosterType.DEVIL ? new Move("device-a", m.peiceCell, m.targetCell) : null);
        return Input(seed, kind, input);
    }

    /// <summary>One input on seed <paramref name="seed"/>, the first user's booster <paramref name="kind"/>; a use
    /// is made with a full gauge on both sides.</summary>
    public static Parting Input(int seed, BoosterType kind, MatchInput input)
    {
        var scene = MatchSession.Start(seed, "device-a", kind, BoosterType.DUCK);
        var core = BoardCore.Create(MatchSetup.Of(seed, BoardSession.DefaultUsers(), kind, BoosterType.DUCK));
        if (!scene.RunUntilSettled()) return new Parting(0, "start", "never settled", Line(core));
        if (Line(scene) != Line(core)) return new Parting(0, "start", Line(scene), Line(core));
        if (input.type == "booster")
        {
            scene.FillGauge("device-a");
            core.gauges[0].amount = core.gauges[0].readyCount;
        }
        return Step(scene, core, input, 1);
    }

    static Parting Step(MatchSession scene, BoardState core, MatchInput input, int index)
    {
        var events = new List<BoardEvent>();
        var refusal = BoardCore.Apply(core, input, events);
        bool applied = scene.Apply(input);
        // What one side refuses the other must refuse too (a TNT with no special on the board).
        if (refusal != Refusal.None) return applied ? new Parting(index, input.ToString(), "scene applied", "core refused: " + refusal) : Agreed;
        if (!applied) return new Parting(index, input.ToString(), "scene refused", Line(core));
        if (!scene.RunUntilSettled()) return new Parting(index, input.ToString(), "never settled", Line(core));
        string a = Line(scene), b = Line(core);
        return a == b ? Agreed : new Parting(index, input.ToString(), a, b, string.Join("\n", events.Where(e => e.kind != BoardEventKind.Fell)));
    }

    /// <summary>Counts partings over many seeds: swaps on seeds 1..<paramref name="seeds"/>, and each booster kind
    /// on seeds 1..<paramref name="useSeeds"/>. One line per parting, then the totals.</summary>
    public static int Run(int seeds, int swaps, int useSeeds, TextWriter output = null)
    {
        output ??= Console.Out;
        int parted = 0, inputs = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            var p = Swaps(seed, swaps);
            if (p.Agreed) continue;
            parted++;
            output.WriteLine("swaps seed " + seed + ": parted at input " + p.index + " " + p.input);
        }
        output.WriteLine("swaps: " + (seeds - parted) + " of " + seeds + " seeds agree over " + swaps + " swaps");
        foreach (BoosterType kind in Enum.GetValues<BoosterType>())
        {
            int agreed = 0;
            for (int seed = 1; seed <= useSeeds; seed++)
            {
                inputs++;
                var p = Use(seed, kind);
                if (p.Agreed) { agreed++; continue; }
                output.WriteLine(kind + " seed " + seed + ": parted");
            }
            output.WriteLine(kind + ": " + agreed + " of " + useSeeds + " seeds agree");
            parted += useSeeds - agreed;
        }
        return parted == 0 ? 0 : 1;
    }
}
