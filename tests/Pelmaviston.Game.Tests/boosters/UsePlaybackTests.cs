/*
 * Runs one use through the board core to get its event list, then plays that list through the
 * matching playback and compares the view with the core's final state. Ready prepares the state
 * and input, UseOf cuts the use's own events from the list, and MirrorBoard rebuilds the pieces
 * from the events it is given. Scene supplies the dressed booster and assist components and the
 * host that runs the routine. MirrorBoard must copy the state before the core applies the input,
 * because Apply changes that state in place.
 */
using System.Collections;
using System.Numerics;
using Art.Effects;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

/// <summary>
/// Every booster and assist use played through its playback over a board that mirrors the core's events: the view
/// ends as the core does, each event reaches the board once and in the core's order, the pieces the effect moved
/// stand on their cells at rest size, and no playback waits forever on a piece that has no view.
/// </summary>
public class UsePlaybackTests : BoardEngineTest
{
    const string A = "device-a", B = "device-b";

    /// <summary>
    /// Each kind gets nine cases: three seeds times three drawing rates, where 1 draws all pieces,
    /// 2 those with even ids and 0 none.
    /// </summary>
    public static IEnumerable<object[]> Uses()
    {
        // "reshuffle": the board's own rearrangement, the shuffle's moves played without the assist's opening event.
        var kinds = Enum.GetValues<BoosterType>().Select(k => (object)k)
            .Concat(new object[] { FeatureType.HAMMER, FeatureType.SHUFFLE, "reshuffle" });
        foreach (var kind in kinds)
            foreach (int seed in new[] { 3, 11, 29 })
                foreach (int viewEvery in new[] { 1, 2, 0 })
                    yield return new object[] { kind, seed, viewEvery };
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_played_through_its_playback_leaves_the_view_as_the_core(object kind, int seed, int viewEvery)
    {
        Engine.ResetForTests();
        Engine.Init(new HeadlessPlatform());
        var scene = Scene.Build();
        bool reshuffle = Equals(kind, "reshuffle");
        var (state, input) = Ready(reshuffle ? FeatureType.SHUFFLE : kind, seed);
        var board = new MirrorBoard(state, viewEvery);
        var events = new List<BoardEvent>();
        Assert.Equal(Refusal.None, BoardCore.Apply(state, input, events));
        var use = UseOf(events);
        var playback = reshuffle ? UsePlaybacks.Reshuffle : kind is BoosterType b ? UsePlaybacks.For(b) : UsePlaybacks.For((FeatureType)kind);
        Assert.NotNull(playback);

        bool done = false;
        IEnumerator Run()
        {
            // The reshuffle's playback is not given the opening assist event, so that event is
            // played plainly first and the playback gets the rest; it still lands in the played
            // list.
            if (reshuffle)
            {
                yield return board.PlayPlain(use[0]);
                use = use.Skip(1).ToList();
            }
            yield return playback.Play(use, board);
            // What follows the use is played plainly from where the playback stopped. Skip takes
            // the count once, before the loop, so the list growing during it does not shift the
            // start: with 7 of 20 events played, indexes 7 to 19 follow.
            foreach (var e in events.Skip(board.played.Count)) yield return board.PlayPlain(e);
            done = true;
        }
        scene.host.StartRoutine(Run());
        // The bound is 3600 steps, a minute at 60 a second, so a playback that waits forever fails
        // instead of hanging the test run.
        for (int steps = 0; !done; steps++)
        {
            Assert.True(steps < 60 * 60, kind + " never finished");
            Engine.Step();
        }
        Engine.RunSteps(5);

        // An event that was skipped, repeated or reordered makes the two lists differ here.
        Assert.Equal(events, board.played);
        Assert.Equal(Describe(state.pieces.Select(p => (p.id, p.cell, p.colour, p.special))), Describe(board.Model));
        foreach (var (id, view) in board.views)
        {
            if (!RuntimeObject.IsAlive(view.gameObject)) continue;
            var cell = board.model[id].cell;
            Assert.True(Vector3.Distance(board.WorldOf(cell), view.transform.position) < 1e-3f, $"#{id} drawn off its cell {cell}");
            Assert.True(Vector3.Distance(Vector3.One, view.transform.localScale) < 1e-3f, $"#{id} left at scale {view.transform.localScale}");
        }
    }

    /// <summary>A seeded board a few moves in, with the use's side to move and its gauge full; the TNT waits for a special.</summary>
    static (BoardState, MatchInput) Ready(object kind, int seed)
    {
        // An assist needs no particular booster, but the setup is given one for each side, so both
        // get the duck.
        var booster = kind as BoosterType? ?? BoosterType.DUCK;
        var s = BoardCore.Create(new MatchSetup { seed = seed, deviceIds = new[] { A, B }, boosters = new BoosterType?[] { booster, booster }, arenaTurns = 50 });
        var pick = new System.Random(seed);
        // At least three random available swaps are made; for the TNT they go on until a special
        // stands on the board, up to 60 in all.
        for (int n = 0; n < 60 && (n < 3 || (Equals(kind, BoosterType.TNT) && !s.HasSpecial)); n++)
        {
            var moves = BoardCore.AvailableMoves(s);
            var m = moves[pick.Next(moves.Count)];
            Assert.Equal(Refusal.None, BoardCore.Apply(s, MatchInput.SwapBy(Device(s), m.peiceCell, m.targetCell)));
        }
        Assert.False(s.ended);
        s.gauges[s.mover].amount = s.gauges[s.mover].readyCount;
        // The target cell is drawn from plain pieces only, so a use that takes a cell is not aimed
        // at a special.
        var plain = s.pieces.Where(p => !p.IsSpecial).ToList();
        var cell = plain[pick.Next(plain.Count)].cell;
        var input = kind switch
        {
            FeatureType f => MatchInput.AssistUse(Device(s), f, f == FeatureType.HAMMER ? cell : null),
            BoosterType.GOLDEN_WOOD or BoosterType.LASER_BOMB or BoosterType.GREEN_MONSTER => MatchInput.Booster(Device(s), booster, cell),
            BoosterType.DEVIL => MatchInput.Booster(Device(s), booster, move: BoardCore.AvailableMoves(s)[0]),
            _ => MatchInput.Booster(Device(s), booster),
        };
        return (s, input);
    }

    /// <summary>
    /// Mover 0 is the first device id given to the setup, so this order must match the array in
    /// Ready.
    /// </summary>
    static string Device(BoardState s) => s.mover == 0 ? A : B;

    /// <summary>A booster use runs to its closing event; an assist's to the cascade after its own hits or moves.</summary>
    static List<BoardEvent> UseOf(List<BoardEvent> events)
    {
        int start = events.FindIndex(e => e.kind is BoardEventKind.BoosterFired or BoardEventKind.AssistUsed);
        int end = start + 1;
        // The closing event is a BoosterFired with its flag set, and end is exclusive: opening at
        // 0 and closing at 6 give end 7 and a range of seven events.
        if (events[start].kind == BoardEventKind.BoosterFired)
            end = events.FindIndex(e => e.kind == BoardEventKind.BoosterFired && e.flag) + 1;
        else
            while (end < events.Count && events[end].kind is BoardEventKind.Destroyed or BoardEventKind.FuseLit or BoardEventKind.Moved or BoardEventKind.Shuffled) end++;
        // The caller resumes at the number of events already played, which is right only if the
        // use opens the list.
        Assert.Equal(0, start);
        return events.GetRange(start, end - start);
    }

    /// <summary>
    /// Sorting by id makes the comparison independent of storage order, as the mirror's entries
    /// come from a dictionary, which promises none.
    /// </summary>
    static string Describe(IEnumerable<(int id, Cell cell, int colour, DynamiteType? special)> pieces) =>
        string.Join("\n", pieces.OrderBy(p => p.id).Select(p => $"#{p.id} {p.cell} {p.colour} {p.special}"));

    /// <summary>The booster manager with every booster component dressed with the game's art, and the assist buttons.</summary>
    sealed class Scene
    {
        public Component host;

        public static Scene Build()
        {
            var art = new BoosterArt();
            var go = new GameObject("Boosters");
            go.AddComponent<MatchBoosterManager>();
            var special = GameObject.CreateTemplate("Special");
            special.AddComponent<Piece>();
            new GameObject("Picture", special.transform);
            foreach (var type in Enum.GetValues<BoosterType>())
            {
                var c = (BoosterBase)go.AddComponent(Booster(type));
                c.BoosterType = type;
                // Each public GameObject field is filled by name: the art's template for that
                // booster and field if there is one, else the special, so a field added to a
                // booster is dressed without a change here.
                foreach (var f in c.GetType().GetFields().Where(f => f.FieldType == typeof(GameObject)))
                    f.SetValue(c, art.Template(type, f.Name) ?? special);
                // An array is not matched by the field loop above, so the hat's two templates are
                // set by hand.
                if (c is MagicHat hat) hat._4Dyn = new[] { special, special };
            }
            var assists = new GameObject("Assists").AddComponent<MatchAsssitManager>();
            var hammer = new GameObject("Hammer", assists.transform).AddComponent<HammerAssist>();
            var shuffle = new GameObject("Shuffle", assists.transform).AddComponent<ShuffleAssist>();
            assists._assists = new AssistBase[] { hammer, shuffle };
            // A kind this player has not unlocked keeps its button hidden; its uses still play.
            shuffle.gameObject.SetActive(false);
            Engine.Step();
            return new Scene { host = go.GetComponent<MatchBoosterManager>() };
        }

        /// <summary>
        /// Kinds without a branch fall to the hat, so a new booster needs a branch of its own here.
        /// </summary>
        static Type Booster(BoosterType type) => type switch
        {
            BoosterType.COLOR => typeof(ColorBooster),
            BoosterType.GOLDEN_WOOD => typeof(GoldenWoodBooster),
            BoosterType.LASER_BOMB => typeof(LaserBombBooster),
            BoosterType.GREEN_MONSTER => typeof(GreenMonsterBooster),
            BoosterType.DYNAMITE => typeof(DynamiteBooster),
            BoosterType.SIMPLE_ROCKET => typeof(SimpoleRocketBooster),
            BoosterType.TNT => typeof(TntBooster),
            BoosterType.DUCK => typeof(DuckBooster),
            BoosterType.VIOLET_BALLOON => typeof(VioletBalloonBooster),
            BoosterType.DEVIL => typeof(DevilBooster),
            BoosterType.OWL => typeof(OwlBooster),
            _ => typeof(MagicHat),
        };
    }

    /// <summary>
    /// A board view that keeps a copy of the pieces from the events alone and draws every <c>viewEvery</c>-th
    /// piece (none for 0). Its plain animations take a few steps; a shuffle's move only records the cell, so a
    /// piece drawn on its new cell got there by the playback's own flight.
    /// </summary>
    sealed class MirrorBoard : IBoardEventView
    {
        public readonly Dictionary<int, (Cell cell, int colour, DynamiteType? special)> model = new();
        public readonly Dictionary<int, Element> views = new();
        public readonly List<BoardEvent> played = new();
        readonly int _viewEvery;

        public MirrorBoard(BoardState s, int viewEvery)
        {
            _viewEvery = viewEvery;
            foreach (var p in s.pieces) Add(p.id, p.cell, p.colour, p.special);
        }

        public IEnumerable<(int, Cell, int, DynamiteType?)> Model => model.Select(kv => (kv.Key, kv.Value.cell, kv.Value.colour, kv.Value.special));

        void Add(int id, Cell cell, int colour, DynamiteType? special)
        {
            model[id] = (cell, colour, special);
            // Zero is tested first, which also keeps the remainder from dividing by zero. The
            // model entry is written before this, so undrawn pieces still count in the comparison.
            if (_viewEvery == 0 || id % _viewEvery != 0) return;
            var go = new GameObject("Piece" + id);
            new GameObject("Picture", go.transform);
            go.transform.position = WorldOf(cell);
            views[id] = go.AddComponent<Piece>();
        }

        void Remove(int id)
        {
            model.Remove(id);
            if (views.Remove(id, out var v)) GameObject.Destroy(v.gameObject);
        }

        void Place(int id, Cell cell, bool draw)
        {
            model[id] = model[id] with { cell = cell };
            if (draw && views.TryGetValue(id, out var v)) v.transform.position = WorldOf(cell);
        }

        /// <summary>
        /// Null means the piece is not drawn or is gone; a playback has to carry on without it.
        /// </summary>
        public Element ViewOf(int pieceId) => views.TryGetValue(pieceId, out var v) ? v : null;

        public Vector3 WorldOf(Cell cell) => new Vector3(cell.x * 0.96f, cell.y * 0.96f, 0);

        public IEnumerator PlayTogether(IReadOnlyList<BoardEvent> events)
        {
            foreach (var e in events) yield return PlayPlain(e);
        }

        /// <summary>
        /// The event is recorded and the model changed as soon as the routine first runs; the wait
        /// comes after. Kinds without a case, such as FuseLit, are only recorded.
        /// </summary>
        public IEnumerator PlayPlain(BoardEvent e)
        {
            played.Add(e);
            switch (e.kind)
            {
                case BoardEventKind.Destroyed: Remove(e.piece); break;
                case BoardEventKind.Repainted: model[e.piece] = model[e.piece] with { colour = e.colour }; break;
                case BoardEventKind.Moved: Place(e.piece, e.to, draw: false); break;
                case BoardEventKind.Fell: Place(e.piece, e.to, draw: true); break;
                case BoardEventKind.Swapped:
                case BoardEventKind.SwappedBack:
                    Place(e.piece, e.to, draw: true);
                    Place(e.other, e.from, draw: true);
                    break;
                case BoardEventKind.Created: Add(e.piece, e.to, e.colour, null); break;
                case BoardEventKind.SpecialMade:
                    // The other piece is removed only if its id is not negative and differs from
                    // the piece's own. With piece 12 and other 7, 7 is removed and 12 is written
                    // with its new special.
                    if (e.other >= 0 && e.other != e.piece) Remove(e.other);
                    Add(e.piece, e.to, e.colour, e.special);
                    break;
            }
            yield return BoardClock.Wait(0.1f);
        }
    }
}
