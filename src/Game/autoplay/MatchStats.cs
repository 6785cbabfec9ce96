using System.Diagnostics;
using Pelmaviston.Runtime;

namespace Autoplay
{
    /// <summary>
    /// Measurements of a run for its report: how long the process took to reach the menu, the wall time between
    /// drawn frames while a match is on screen (steps that start within half a millisecond of each other belong
    /// to one frame), and the process's memory during matches.
    /// </summary>
    public class MatchStats : Component
    {
        readonly Stopwatch _clock = Stopwatch.StartNew();
        readonly List<double> _frames = new List<double>();
        double _lastStep = -1, _frameStart = -1;
        long _peakWorkingSet, _peakManaged;
        int _sample;

        public double MenuAfterMs = -1;

        public static double SinceProcessStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        protected override void Update()
        {
            if (MenuAfterMs < 0 && Controllers.MainManager.LoginCompelete) MenuAfterMs = SinceProcessStart;
            var s = MatchScreen.Current;
            bool inMatch = s != null && IsAlive(s.board.root) && s.board.root.activeInHierarchy && !s.hud.hud.IsEndGame;
            double now = _clock.Elapsed.TotalMilliseconds;
            if (!inMatch) { _lastStep = _frameStart = -1; return; }
            if (_lastStep < 0 || now - _lastStep > 0.5)
            {
                if (_frameStart >= 0) _frames.Add(now - _frameStart);
                _frameStart = now;
            }
            _lastStep = now;
            if (++_sample % 30 == 0)
            {
                using var p = Process.GetCurrentProcess();
                _peakWorkingSet = Math.Max(_peakWorkingSet, p.WorkingSet64);
                _peakManaged = Math.Max(_peakManaged, GC.GetTotalMemory(false));
            }
        }

        static double Quantile(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

        public string Report()
        {
            var sorted = _frames.OrderBy(x => x).ToList();
            return FormattableString.Invariant(
                $"autoplay: menu after {MenuAfterMs:F0} ms; match frames {sorted.Count}, frame p50 {Quantile(sorted, 0.5):F2} ms p99 {Quantile(sorted, 0.99):F2} ms; in a match working set peak {_peakWorkingSet / 1048576.0:F0} MB, managed heap peak {_peakManaged / 1048576.0:F0} MB");
        }
    }
}
