namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A timeline of tweens and callbacks played as one tween. Tweens placed in it stop running on their
    /// own; each starts (reading its start values) when the timeline reaches it. Callbacks fire once per
    /// loop when the timeline passes their time going forwards. The layout is worked out again when the
    /// sequence starts, so settings given to a part after placing it (a delay, loops) still count.
    /// </summary>
    public sealed class Sequence : Tweener
    {
        enum Op { Append, Join, Insert, Interval, Prepend, AppendCallback, InsertCallback }

        sealed class Entry
        {
            public Op op;
            public double time;   // Insert/InsertCallback: the given time; intervals: their length
            public double at;     // worked out by Layout
            public Tweener tween;
            public Action callback;
            public bool fired;
        }

        readonly List<Entry> _entries = new();
        double _length;

        internal Sequence() : base(0f)
        {
            ease = Ease.Linear;
        }

        /// <summary>Places a tween after everything already in the sequence.</summary>
        public Sequence Append(Tweener t) => AddTween(Op.Append, 0, t);

        /// <summary>Places a tween at the start of the last tween, interval or callback placed, so they play together.</summary>
        public Sequence Join(Tweener t) => AddTween(Op.Join, 0, t);

        public Sequence Insert(float atSeconds, Tweener t) => AddTween(Op.Insert, Math.Max(0, atSeconds), t);

        public Sequence AppendInterval(float seconds) => AddMark(Op.Interval, Math.Max(0, seconds), null);

        /// <summary>Moves everything already placed later by <paramref name="seconds"/>.</summary>
        public Sequence PrependInterval(float seconds) => AddMark(Op.Prepend, Math.Max(0, seconds), null);

        public Sequence AppendCallback(Action callback) =>
            AddMark(Op.AppendCallback, 0, callback ?? throw new ArgumentNullException(nameof(callback)));

        public Sequence InsertCallback(float atSeconds, Action callback) =>
            AddMark(Op.InsertCallback, Math.Max(0, atSeconds), callback ?? throw new ArgumentNullException(nameof(callback)));

        void CheckOpen()
        {
            if (started) throw new InvalidOperationException("a sequence cannot change once it has started");
        }

        Sequence AddTween(Op op, double time, Tweener t)
        {
            ArgumentNullException.ThrowIfNull(t);
            CheckOpen();
            // A tween of an object already gone arrives killed; it keeps its place and does nothing.
            bool inert = t.killed && (t.driven?._destroyed ?? false);
            if (t == this || t.parent != null || t.started || (t.killed && !inert))
                throw new InvalidOperationException("only a fresh tween that is not in another sequence can be placed in a sequence");
            if (t.loops < 0)
            {
                Log.Warning("an endless tween placed in a sequence plays one loop");
                t.loops = 1;
            }
            t.parent = this;
            _entries.Add(new Entry { op = op, time = time, tween = t });
            Layout();
            return this;
        }

        Sequence AddMark(Op op, double time, Action callback)
        {
            CheckOpen();
            _entries.Add(new Entry { op = op, time = time, callback = callback });
            Layout();
            return this;
        }

        void Layout()
        {
            double length = 0, last = 0;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                double span = e.tween != null ? (e.tween.loops < 0 ? e.tween.delay + e.tween.duration : e.tween.Span) : 0;
                switch (e.op)
                {
                    case Op.Append: e.at = last = length; break;
                    case Op.Join: e.at = last; break;
                    case Op.Insert: e.at = last = e.time; break;
                    case Op.Interval: e.at = last = length; length += e.time; break;
                    case Op.Prepend:
                        for (int j = 0; j < i; j++) _entries[j].at += e.time;
                        e.at = 0;
                        length += e.time;
                        last += e.time;
                        break;
                    case Op.AppendCallback: e.at = last = length; break;
                    case Op.InsertCallback: e.at = last = e.time; break;
                }
                length = Math.Max(length, e.at + span);
            }
            _length = length;
            duration = (float)length;
        }

        internal override void Capture() => Layout();

        internal override void OnLoop(int loop)
        {
            foreach (var e in _entries) e.fired = false;
        }

        internal override void Apply(float t, int loop)
        {
            double pos = t >= 1f ? _length : t * _length;
            bool forward = loopType != LoopType.Yoyo || (loop & 1) == 0;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.tween != null)
                {
                    var tw = e.tween;
                    if (tw.killed) continue;
                    double local = Math.Clamp(pos - e.at, 0, tw.Span);
                    if (local < Epsilon) local = 0; // a part just reached shows its start value, not a rounding crumb
                    if (pos < e.at - Epsilon && !tw.started) continue;
                    if (tw.started && local == tw.position) continue;
                    tw.GoTo(local);
                }
                else if (e.callback != null && forward && !e.fired && pos >= e.at - Epsilon)
                {
                    e.fired = true;
                    Invoke(e.callback, "sequence callback");
                }
            }
        }

        /// <summary>Kills the children with the sequence, so their OnKill callbacks run too.</summary>
        internal void KillChildren()
        {
            foreach (var e in _entries) e.tween?.End();
        }
    }
}
