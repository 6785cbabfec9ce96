/*
 * Drivers that turn a tween's progress into a written value, for vectors, floats, colours and
 * punches. Capture fixes the start value, and for the first three the end value too, so it has to
 * run before Apply, which blends or offsets from those stored values and hands the result to the
 * setter. A driver built with a getter reads its start in Capture, while one built with an
 * explicit start has no getter and must not try to read. The factory methods in Tween build these.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>A tween between two vectors read and written through accessors; a mask limits it to some axes.</summary>
    internal sealed class VectorTween : Tweener
    {
        readonly Func<Vector3> _get;
        readonly Action<Vector3> _set;
        readonly Vector3 _to;
        /// <summary>
        /// Axes this tween may change; an unmasked axis keeps its own value.
        /// </summary>
        readonly bool _x, _y, _z;
        readonly bool _hasFrom;
        Vector3 _from, _end;

        internal VectorTween(Func<Vector3> get, Action<Vector3> set, Vector3 to, float d, bool x = true, bool y = true, bool z = true)
            : base(d)
        {
            _get = get; _set = set; _to = to; _x = x; _y = y; _z = z;
        }

        /// <summary>
        /// Leaves _get null, so _hasFrom must be set to keep Capture and Apply from calling it.
        /// </summary>
        internal VectorTween(Vector3 from, Vector3 to, float d, Action<Vector3> set) : base(d)
        {
            _from = from; _to = to; _set = set; _x = _y = _z = true; _hasFrom = true;
        }

        internal override void Capture()
        {
            if (!_hasFrom) _from = _get();
            // A relative target is an offset: from X 2 with a target of 5, the end is 7.
            var to = relative ? _from + _to : _to;
            _end = new Vector3(_x ? to.X : _from.X, _y ? to.Y : _from.Y, _z ? to.Z : _from.Z);
        }

        internal override void Apply(float t, int loop)
        {
            // The _hasFrom test protects the null getter; with all three axes driven there is
            // nothing to preserve, so the read is skipped.
            if (!_hasFrom && !(_x && _y && _z))
            {
                // Axis tweens leave the other axes to whoever else moves the object.
                var cur = _get();
                var v = Easing.Lerp(_from, _end, t);
                _set(new Vector3(_x ? v.X : cur.X, _y ? v.Y : cur.Y, _z ? v.Z : cur.Z));
            }
            else _set(Easing.Lerp(_from, _end, t));
        }
    }

    internal sealed class FloatTween : Tweener
    {
        readonly Func<float> _get;
        readonly Action<float> _set;
        readonly float _to;
        readonly bool _hasFrom;
        float _from, _end;

        internal FloatTween(Func<float> get, Action<float> set, float to, float d) : base(d)
        {
            _get = get; _set = set; _to = to;
        }

        internal FloatTween(float from, float to, float d, Action<float> set) : base(d)
        {
            _from = from; _to = to; _set = set; _hasFrom = true;
        }

        internal override void Capture()
        {
            if (!_hasFrom) _from = _get();
            // Plain arithmetic with no wrapping of angles: from 350 to 10 the value travels down
            // by 340, not up by 20.
            _end = relative ? _from + _to : _to;
        }

        internal override void Apply(float t, int loop) => _set(Easing.Lerp(_from, _end, t));
    }

    internal sealed class ColorTween : Tweener
    {
        readonly Func<Color> _get;
        readonly Action<Color> _set;
        readonly Color _to;
        readonly bool _alphaOnly;
        readonly bool _hasFrom;
        Color _from, _end;

        internal ColorTween(Func<Color> get, Action<Color> set, Color to, float d, bool alphaOnly) : base(d)
        {
            _get = get; _set = set; _to = to; _alphaOnly = alphaOnly;
        }

        /// <summary>
        /// _alphaOnly stays false here, which keeps Apply off the branch that needs the getter.
        /// </summary>
        internal ColorTween(Color from, Color to, float d, Action<Color> set) : base(d)
        {
            _from = from; _to = to; _set = set; _hasFrom = true;
        }

        internal override void Capture()
        {
            if (!_hasFrom) _from = _get();
            // For a fade only the alpha of _to counts; relative, a start of 0.25 and a target of
            // 0.5 end at 0.75.
            _end = _alphaOnly ? _from.WithAlpha(relative ? _from.a + _to.a : _to.a) : relative ? _from + _to : _to;
        }

        internal override void Apply(float t, int loop)
        {
            if (_alphaOnly)
            {
                // Fades leave the hue to whoever else tints the object.
                var cur = _get();
                _set(cur.WithAlpha(Easing.Lerp(_from.a, _end.a, t)));
            }
            else _set(Easing.Lerp(_from, _end, t));
        }
    }

    /// <summary>
    /// A punch: a swing away from the start value by up to <c>punch</c> and back, with the swings dying out
    /// as (1 − t)^<c>decay</c> (linearly by default) so the value is exactly the start value at the end.
    /// <c>vibrato</c> is the number of half swings (at least 1); <c>elasticity</c> (0..1) scales the swings
    /// to the opposite side.
    /// </summary>
    internal sealed class PunchTween : Tweener
    {
        readonly Func<Vector3> _get;
        readonly Action<Vector3> _set;
        readonly Vector3 _punch;
        readonly int _vibrato;
        readonly float _elasticity, _decay;
        Vector3 _origin;

        internal PunchTween(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float d, int vibrato, float elasticity, float decay) : base(d)
        {
            _get = get; _set = set; _punch = punch;
            // Zero half swings would make the sine zero throughout, so nothing would move.
            _vibrato = Math.Max(1, vibrato);
            _elasticity = Math.Clamp(elasticity, 0f, 1f);
            // A negative power would make the swings grow towards the end instead of dying out.
            _decay = Math.Max(0f, decay);
            // Offset already shapes the motion, so progress goes in unbent unless SetEase is
            // called afterwards.
            ease = Ease.Linear;
        }

        internal override void Capture() => _origin = _get();

        /// <summary>
        /// Gives the fraction of the punch to add at progress t. With vibrato 2, elasticity 0.5 and
        /// decay 1, t = 0.25 gives 1 × 0.75 = 0.75, and t = 0.75 gives −1 × 0.5 × 0.25 = −0.125.
        /// </summary>
        internal static float Offset(float t, int vibrato, float elasticity, float decay)
        {
            // Ends return exact zero because the float sine of a multiple of π may not, and a
            // decay of 0 would not damp that remainder.
            if (t <= 0f || t >= 1f) return 0f;
            float s = MathF.Sin(t * vibrato * MathF.PI);
            if (s < 0f) s *= elasticity;
            return s * (decay == 1f ? 1f - t : MathF.Pow(1f - t, decay));
        }

        internal override void Apply(float t, int loop)
        {
            float k = Offset(t, _vibrato, _elasticity, _decay);
            _set(k == 0f ? _origin : _origin + _punch * k);
        }
    }
}
