using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>What a clip curve drives on the object at its path.</summary>
    public enum ClipProperty
    {
        PositionX, PositionY, PositionZ,
        ScaleX, ScaleY, ScaleZ,
        Rotation,
        ColorR, ColorG, ColorB,
        /// <summary>Alpha through <see cref="IColorable"/>.</summary>
        Alpha,
    }

    /// <summary>A float curve bound to a property of the object at <see cref="path"/> ("" = the animator's own object, "a/b" below it).</summary>
    public sealed class ClipCurve
    {
        public string path = "";
        public ClipProperty property;
        public AnimationCurve curve;
    }

    /// <summary>A stepped track: each key holds until the next.</summary>
    public sealed class SteppedTrack<T>
    {
        public string path = "";
        public readonly List<(float time, T value)> keys = new();

        /// <summary>The value of the last key at or before <paramref name="t"/>; the first key's before it.</summary>
        public T Evaluate(float t)
        {
            if (keys.Count == 0) return default;
            var v = keys[0].value;
            for (int i = 0; i < keys.Count && keys[i].time <= t; i++) v = keys[i].value;
            return v;
        }
    }

    /// <summary>A call made when the clip's time passes <see cref="time"/>: a public method named <see cref="functionName"/> on the animator's object.</summary>
    public sealed class AnimationEvent
    {
        public float time;
        public string functionName;
        /// <summary>Passed to a method with one parameter: a string, int, float, bool or object (or the event itself).</summary>
        public object argument;
    }

    /// <summary>
    /// Animation data: curves on the animated object and its children (positions, scales and rotation are
    /// local), stepped sprite and active tracks, and events. Built in scene code with the fluent helpers.
    /// </summary>
    public sealed class AnimationClip
    {
        public string name;
        public bool loop;
        float _length = -1;

        public readonly List<ClipCurve> curves = new();
        public readonly List<SteppedTrack<Sprite>> sprites = new();
        public readonly List<SteppedTrack<bool>> actives = new();
        public readonly List<AnimationEvent> events = new();

        public AnimationClip(string name = "", float length = -1, bool loop = false)
        {
            this.name = name ?? "";
            _length = length;
            this.loop = loop;
        }

        /// <summary>Seconds; when not set, the time of the last key or event.</summary>
        public float length
        {
            get
            {
                if (_length >= 0) return _length;
                float m = 0;
                foreach (var c in curves) if (c.curve.length > 0) m = Math.Max(m, c.curve.keys[^1].time);
                foreach (var s in sprites) if (s.keys.Count > 0) m = Math.Max(m, s.keys[^1].time);
                foreach (var a in actives) if (a.keys.Count > 0) m = Math.Max(m, a.keys[^1].time);
                foreach (var e in events) m = Math.Max(m, e.time);
                return m;
            }
            set => _length = value;
        }

        public AnimationClip Curve(string path, ClipProperty property, AnimationCurve curve)
        {
            ArgumentNullException.ThrowIfNull(curve);
            curves.Add(new ClipCurve { path = path ?? "", property = property, curve = curve });
            return this;
        }

        /// <summary>Local position through keys, straight between them.</summary>
        public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) =>
            Vector(path, ClipProperty.PositionX, keys);

        /// <summary>Local scale through keys, straight between them.</summary>
        public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) =>
            Vector(path, ClipProperty.ScaleX, keys);

        AnimationClip Vector(string path, ClipProperty first, (float time, Vector3 value)[] keys)
        {
            Curve(path, first, AnimationCurve.Linear(keys.Select(k => (k.time, k.value.X)).ToArray()));
            Curve(path, first + 1, AnimationCurve.Linear(keys.Select(k => (k.time, k.value.Y)).ToArray()));
            Curve(path, first + 2, AnimationCurve.Linear(keys.Select(k => (k.time, k.value.Z)).ToArray()));
            return this;
        }

        /// <summary>Local rotation in degrees.</summary>
        public AnimationClip Rotation(string path, params (float time, float degrees)[] keys) =>
            Curve(path, ClipProperty.Rotation, AnimationCurve.Linear(keys));

        /// <summary>Colour (all four channels) through <see cref="IColorable"/>.</summary>
        public AnimationClip Color(string path, params (float time, Color value)[] keys)
        {
            Curve(path, ClipProperty.ColorR, AnimationCurve.Linear(keys.Select(k => (k.time, k.value.r)).ToArray()));
            Curve(path, ClipProperty.ColorG, AnimationCurve.Linear(keys.Select(k => (k.time, k.value.g)).ToArray()));
            Curve(path, ClipProperty.ColorB, AnimationCurve.Linear(keys.Select(k => (k.time, k.value.b)).ToArray()));
            Curve(path, ClipProperty.Alpha, AnimationCurve.Linear(keys.Select(k => (k.time, k.value.a)).ToArray()));
            return this;
        }

        public AnimationClip Alpha(string path, params (float time, float alpha)[] keys) =>
            Curve(path, ClipProperty.Alpha, AnimationCurve.Linear(keys));

        /// <summary>Sprite swaps through <see cref="ISpriteTarget"/>.</summary>
        public AnimationClip Sprite(string path, params (float time, Sprite sprite)[] keys)
        {
            var t = new SteppedTrack<Sprite> { path = path ?? "" };
            t.keys.AddRange(keys.OrderBy(k => k.time));
            sprites.Add(t);
            return this;
        }

        /// <summary>Shows and hides the object at the path.</summary>
        public AnimationClip Active(string path, params (float time, bool active)[] keys)
        {
            var t = new SteppedTrack<bool> { path = path ?? "" };
            t.keys.AddRange(keys.OrderBy(k => k.time));
            actives.Add(t);
            return this;
        }

        public AnimationClip Event(float time, string functionName, object argument = null)
        {
            ArgumentException.ThrowIfNullOrEmpty(functionName);
            events.Add(new AnimationEvent { time = time, functionName = functionName, argument = argument });
            events.Sort((a, b) => a.time.CompareTo(b.time));
            return this;
        }

        public override string ToString() => $"AnimationClip({name}, {length} s{(loop ? ", loop" : "")})";
    }
}
