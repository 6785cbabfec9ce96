namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The window's frame timings for --bench-frames: the interval between frames, the work of each frame
    /// (steps, building, submitting, presenting; not the wait for the next frame), and what the slowest
    /// hundredth of frames spent their time on, so a spike can be traced to its phase.
    /// </summary>
    internal sealed class FrameBench
    {
        public struct Frame
        {
            public double intervalMs, workMs, stepMs, buildMs, compareMs, submitMs, presentMs, takeMs, redrawn;
            public int steps, calls, vertices, collections;
            /// <summary>The engine's step count after the frame's steps, to match a frame to what a scene logs at a step.</summary>
            public int atStep;
            public bool presented;
        }

        const int WarmUp = 10; // the first frames build glyph atlases and upload textures
        readonly int _frames;
        readonly List<Frame> _log = new();

        public FrameBench(int frames) { _frames = frames; }

        public bool Done => _log.Count >= _frames + WarmUp;

        public void Add(in Frame f) => _log.Add(f);

        public void Print()
        {
            if (_log.Count <= WarmUp) return;
            var b = _log.Skip(WarmUp).ToList();
            WriteFrames(b);
            static double P(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
            var intervals = b.Select(x => x.intervalMs).OrderBy(x => x).ToList();
            var work = b.Select(x => x.workMs).OrderBy(x => x).ToList();
            var builds = b.Select(x => x.buildMs).OrderBy(x => x).ToList();
            var slow = b.OrderByDescending(x => x.workMs).Take(Math.Max(1, b.Count / 100)).ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"bench: {b.Count} frames, frame {b.Average(x => x.intervalMs):F2} ms mean / {P(intervals, 0.95):F2} ms p95 / {P(intervals, 0.99):F2} ms p99, frame build {b.Average(x => x.buildMs):F3} ms mean / {P(builds, 0.95):F3} ms p95, steps {b.Average(x => x.stepMs):F3} ms mean, submitting and drawing {b.Average(x => x.submitMs + x.presentMs):F2} ms mean, draw calls {b.Average(x => x.calls):F1} mean / {b.Max(x => x.calls)} max, vertices {b.Average(x => x.vertices):F0} mean, frame work {b.Average(x => x.workMs):F2} ms mean / {P(work, 0.5):F2} ms p50 / {P(work, 0.99):F2} ms p99 / {work[^1]:F2} ms max, presented {b.Count(x => x.presented)} of {b.Count}, redrawn {b.Average(x => x.redrawn) * 100:F0}% of the window mean"));
            Console.WriteLine(FormattableString.Invariant(
                $"bench: slowest {slow.Count} frames: work {slow.Average(x => x.workMs):F2} ms mean = steps {slow.Average(x => x.stepMs):F2} ({slow.Average(x => x.steps):F1} steps) + build {slow.Average(x => x.buildMs):F2} + compare {slow.Average(x => x.compareMs):F2} + submit {slow.Average(x => x.submitMs):F2} + present {slow.Average(x => x.presentMs):F2} + keep {slow.Average(x => x.takeMs):F2}; garbage collections in them {slow.Sum(x => x.collections)} (in all frames {b.Sum(x => x.collections)})"));
        }

        /// <summary>PELMAVISTON_BENCH_LOG=path writes every measured frame, one a line, to trace a spike to its frame.</summary>
        static void WriteFrames(List<Frame> frames)
        {
            var path = Environment.GetEnvironmentVariable("PELMAVISTON_BENCH_LOG");
            if (string.IsNullOrEmpty(path)) return;
            var lines = new List<string> { "frame,stepcount,interval,work,steps,step,build,compare,submit,present,keep,redrawn,calls,presented,collections" };
            for (int i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                lines.Add(FormattableString.Invariant(
                    $"{i},{f.atStep},{f.intervalMs:F2},{f.workMs:F2},{f.steps},{f.stepMs:F2},{f.buildMs:F2},{f.compareMs:F2},{f.submitMs:F2},{f.presentMs:F2},{f.takeMs:F2},{f.redrawn:F3},{f.calls},{(f.presented ? 1 : 0)},{f.collections}"));
            }
            File.WriteAllLines(path, lines);
        }
    }
}
