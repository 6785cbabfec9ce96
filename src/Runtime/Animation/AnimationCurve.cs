namespace Pelmaviston.Runtime
{
    public struct Keyframe
    {
        public float time, value, inTangent, outTangent;

        public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
        {
            this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
        }
    }

    /// <summary>
    /// A float over time through keyframes, cubic Hermite between keys (tangents are slopes), held constant
    /// before the first and after the last key. Used as a custom ease and by animation clips.
    /// </summary>
    public sealed class AnimationCurve
    {
        readonly List<Keyframe> _keys = new();

        public AnimationCurve(params Keyframe[] keys)
        {
            foreach (var k in keys) AddKey(k);
        }

        public IReadOnlyList<Keyframe> keys => _keys;
        public int length => _keys.Count;

        /// <summary>Inserts a key in time order (a key at the same time is replaced).</summary>
        public void AddKey(Keyframe k)
        {
            int i = 0;
            while (i < _keys.Count && _keys[i].time < k.time) i++;
            if (i < _keys.Count && _keys[i].time == k.time) _keys[i] = k;
            else _keys.Insert(i, k);
        }

        public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

        /// <summary>Straight segments between the given points (each key's tangents set to the neighbouring slopes).</summary>
        public static AnimationCurve Linear(params (float time, float value)[] points)
        {
            var c = new AnimationCurve();
            for (int i = 0; i < points.Length; i++)
            {
                float inT = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
                float outT = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
                c.AddKey(new Keyframe(points[i].time, points[i].value, inT, outT));
            }
            return c;
        }

        static float Slope((float time, float value) a, (float time, float value) b) =>
            b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

        public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => Linear((t0, v0), (t1, v1));

        /// <summary>Smooth start and end (zero tangents).</summary>
        public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
            new(new Keyframe(t0, v0), new Keyframe(t1, v1));

        public static AnimationCurve Constant(float t0, float t1, float v) =>
            new(new Keyframe(t0, v), new Keyframe(t1, v));

        public float Evaluate(float t)
        {
            int n = _keys.Count;
            if (n == 0) return 0f;
            if (t <= _keys[0].time) return _keys[0].value;
            if (t >= _keys[n - 1].time) return _keys[n - 1].value;
            int lo = 0, hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (_keys[mid].time <= t) lo = mid; else hi = mid;
            }
            var a = _keys[lo];
            var b = _keys[hi];
            float dt = b.time - a.time;
            if (dt <= 0f) return b.value;
            float s = (t - a.time) / dt;
            float s2 = s * s, s3 = s2 * s;
            float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
            return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
        }
    }
}
