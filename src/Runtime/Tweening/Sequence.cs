namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A timeline of tweens and callbacks played as one tween. Tweens placed in it stop running on their
    /// own; each starts (reading its start values) when the timeline reaches it. Callbacks fire once per
    /// loop when the timeline passes their time going forwards.
    /// </summary>
    public sealed class Sequence : Tweener
    {
        sealed class Entry
        {
            public double at;
            public Tweener tween;
            public Action callback;
            public bool fired;
        }

        readonly List<Entry> _entries = new();
        double _length;
        double _lastAppendAt;

        internal Sequence() : base(0f)
        {
            ease = Ease.Linear;
        }

        /// <summary>Places a tween after everything already in the sequence.</summary>
        public Sequence Append(Tweener t)
        {
            _lastAppendAt = _length;
            return Add(_length, t);
        }

        /// <summary>Places a tween at the start of the previous Append (or Insert), so the two play together.</summary>
        public Sequence Join(Tweener t) => Add(_lastAppendAt, t);

        public Sequence Insert(float atSeconds, Tweener t)
        {
            _lastAppendAt = Math.Max(0, atSeconds);
            return Add(_lastAppendAt, t);
        }

        public Sequence AppendInterval(float seconds)
        {
            _length += Math.Max(0, seconds);
            Resize();
            return this;
        }

        /// <summary>Moves everything already placed later by <paramref name="seconds"/>.</summary>
        public Sequence PrependInterval(float seconds)
        {
            double s = Math.Max(0, seconds);
            foreach (var e in _entries) e.at += s;
            _length += s;
            _lastAppendAt += s;
            Resize();
            return this;
        }

        public Sequence AppendCallback(Action callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            _entries.Add(new Entry { at = _length, callback = callback });
            return this;
        }

        public Sequence InsertCallback(float atSeconds, Action callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            double at = Math.Max(0, atSeconds);
            _entries.Add(new Entry { at = at, callback = callback });
            _length = Math.Max(_length, at);
            Resize();
            return this;
        }

        Sequence Add(double at, Tweener t)
        {
            ArgumentNullException.ThrowIfNull(t);
            if (started) throw new InvalidOperationException("a sequence cannot change once it has started");
            if (t == this || t.parent != null || t.started || (t.killed && !(t.driven?._destroyed ?? false)))
                throw new InvalidOperationException("only a fresh tween that is not in another sequence can be placed in a sequence");
            if (t.loops < 0)
            {
                Log.Warning("an endless tween placed in a sequence plays one loop");
                t.loops = 1;
            }
            t.parent = this;
            _entries.Add(new Entry { at = at, tween = t });
            _length = Math.Max(_length, at + t.Span);
            Resize();
            return this;
        }

        void Resize() => duration = (float)_length;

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
                else if (forward && !e.fired && pos >= e.at - Epsilon)
                {
                    e.fired = true;
                    Invoke(e.callback, "sequence callback");
                }
            }
        }

        internal override void Capture() { }

        /// <summary>Kills the children with the sequence, so their OnKill callbacks run too.</summary>
        internal void KillChildren()
        {
            foreach (var e in _entries) e.tween?.End();
        }
    }
}
