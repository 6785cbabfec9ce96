using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Desktop
{
    /// <summary>
    /// Work a window would otherwise do inside a frame the first time a match needs it, done on a worker as the
    /// program starts: the sound effects are synthesised, the board core is run through swaps, every booster and
    /// both assists on a scratch board, and the game's own code is compiled, so the first use in a match finds its
    /// code ready (a first explosion cost 10-20 ms of compiling). The core holds no state outside the board it is
    /// given, so a scratch board on another thread touches nothing of the match; compiling runs no game code.
    /// </summary>
    public static class WarmUp
    {
        const int Seed = 20261225;

        public static void Start()
        {
            var worker = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "warm-up" };
            worker.Start();
        }

        static void Run()
        {
            try
            {
                // The music first: a scene asks for it as it loads.
                foreach (var name in SoundBank.All.OrderBy(n => n != SoundBank.Music)) GameSounds.Prepare(name);
                PlayCore();
                Compile(typeof(GameSounds).Assembly);
                Compile(typeof(BoardCore).Assembly);
            }
            catch (Exception e)
            {
                // Only a head start: whatever it did not finish is done at its first use, as without it.
                Log.Warning("warm-up stopped: " + e.Message);
            }
        }

        /// <summary>Each booster and assist once on a settled board, with a swap between, for both seats.</summary>
        static void PlayCore()
        {
            var users = new List<TinyUser> { new TinyUser { deviceId = "warm-up-0" }, new TinyUser { deviceId = "warm-up-1" } };
            var s = BoardCore.Create(MatchSetup.Of(Seed, users, BoosterType.DYNAMITE, BoosterType.OWL, readyCount: 1, arenaTurns: 1000));
            var events = new List<BoardEvent>();
            int round = 0;
            foreach (var kind in Enum.GetValues<BoosterType>())
            {
                var seat = s.mover;
                var gauge = s.gauges[seat];
                gauge.kind = kind;
                gauge.amount = gauge.readyCount;
                var cell = new Cell(2 + round % 5, 2 + round * 3 % 5);
                var moves = BoardCore.AvailableMoves(s);
                var move = moves.Count > 0 ? moves[moves.Count / 2] : null;
                if (move != null) move.deviceId = users[seat].deviceId;
                var use = WireInputs.Use(new BoosterMessage { boosterType = kind, deviceId = users[seat].deviceId, payload = kind == BoosterType.DEVIL ? move : cell });
                Apply(s, use, events);
                foreach (var assist in new[] { FeatureType.HAMMER, FeatureType.SHUFFLE })
                {
                    s.assistsUsed[(int)assist] = false;
                    Apply(s, MatchInput.AssistUse(users[s.mover].deviceId, assist, assist == FeatureType.HAMMER ? cell : null), events);
                }
                moves = BoardCore.AvailableMoves(s);
                if (moves.Count > 0) Apply(s, MatchInput.SwapBy(users[s.mover].deviceId, moves[0].peiceCell, moves[0].targetCell), events);
                round++;
            }
        }

        /// <summary>Compiles every method of <paramref name="assembly"/> that can be compiled without a type argument.</summary>
        static void Compile(System.Reflection.Assembly assembly)
        {
            const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance |
                System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(All)))
                {
                    try
                    {
                        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception)
                    {
                        // A method the runtime will not compile ahead is compiled at its first call, as without this.
                    }
                }
            }
        }

        static void Apply(BoardState s, MatchInput input, List<BoardEvent> events)
        {
            events.Clear();
            if (BoardCore.Check(s, input) == Refusal.None) BoardCore.Apply(s, input, events);
        }
    }
}
