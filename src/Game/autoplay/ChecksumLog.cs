using Controllers;
using Pelmaviston.Runtime;

namespace Autoplay
{
    /// <summary>
    /// Writes one line per input applied to the match board, "n kind checksum core", n counting from 1 within a match,
    /// the checksum taken once the board has settled after the input, then the board core's digest. Lives across
    /// scene loads.
    /// </summary>
    public class ChecksumLog : Component
    {
        public string path;
        /// <summary>Where else the lines go as they are written (a watch prints them), or null.</summary>
        public TextWriter output;
        readonly Queue<string> _pending = new Queue<string>();
        MatchScreenHandles _match;
        int _n;
        StreamWriter _writer;

        /// <summary>Lines written, for tests and the end-of-run summary.</summary>
        public readonly List<string> lines = new List<string>();

        protected override void Awake() => MatchLink.onInput += OnInput;

        protected override void OnDestroy()
        {
            MatchLink.onInput -= OnInput;
            _writer?.Dispose();
            _writer = null;
        }

        void OnInput(string kind)
        {
            var current = MatchScreen.Current;
            if (current != _match)
            {
                _match = current;
                _n = 0;
                _pending.Clear();
            }
            _pending.Enqueue(kind);
        }

        public static bool Settled(MatchScreenHandles s) =>
            s.board.movement.IsSettled && MovementManager.BoosterMode == BoosterState.NONE && !s.boosters.selector.IsShown
            && s.board.match.RunGame;

        protected override void LateUpdate()
        {
            if (_pending.Count == 0 || _match == null || !IsAlive(_match.board.root)) return;
            if (!Settled(_match)) return;
            ulong sum = MatchChecksum.Compute(_match);
            // The board core's digest follows: it depends on the inputs applied alone, so it tells a lost, doubled or
            // reordered input from a difference of the scene's timing.
            string core = MatchContext.Current.Board?.Checksum().ToString("x16") ?? "-";
            while (_pending.Count > 0)
            {
                string line = ++_n + " " + _pending.Dequeue() + " " + sum.ToString("x16") + " " + core;
                lines.Add(line);
                output?.WriteLine(line);
                if (path != null)
                {
                    _writer ??= new StreamWriter(path, append: true) { AutoFlush = true };
                    _writer.WriteLine(line);
                }
            }
        }
    }
}
