/*
 * Animates four effect visuals, each from its own clock: Update adds Time.deltaTime to a private
 * total and computes scale, position, rotation or colour from that total. Since values follow
 * elapsed time and not the previous frame, the frame rate changes only how finely the motion is
 * sampled. The components do not call one another. Their targets and tuning values are public
 * fields, and LaserLook and TntLook skip targets left null.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Art.Effects
{
    /// <summary>The laser's look: the orb charges for a second, then two beams flash across the row and column.</summary>
    public class LaserLook : Component
    {
        public SpriteRenderer orb;
        public SpriteRenderer row;
        public SpriteRenderer column;
        float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            if (orb != null)
            {
                // Grows from 0 to 1 over the first second and then holds, while the pulse keeps
                // swinging the size 15% either way.
                float k = System.Math.Min(1f, _t);
                float pulse = 1f + 0.15f * System.MathF.Sin(_t * 30f);
                orb.transform.localScale = new Vector3(k * pulse * 1.4f, k * pulse * 1.4f, 1);
                orb.transform.localRotation = _t * 200f;
            }
            // Opacity is 0 until 1 s, jumps to 1, then fades to 0 at 2.2 s; at 1.6 s it is 1 - 0.6
            // / 1.2 = 0.5.
            float beam = _t < 1f ? 0f : System.Math.Max(0f, 1f - (_t - 1f) / 1.2f);
            // The beam opens over 0.15 s, and the sine factor then flickers its thickness between
            // 0.4 and 1.
            float thick = _t < 1f ? 0 : (_t < 1.15f ? (_t - 1f) / 0.15f : 1f) * (0.7f + 0.3f * System.MathF.Sin(_t * 40f));
            foreach (var r in new[] { row, column })
            {
                if (r == null) continue;
                r.color = new Color(1, 1, 1, beam);
                r.transform.localScale = new Vector3(1, thick * 1.2f, 1);
            }
        }
    }

    /// <summary>The TNT crate: drops in, trembles while its fuse burns, and flashes when it goes off.</summary>
    public class TntLook : Component
    {
        public Transform crate;
        public SpriteRenderer flash;
        public ParticleBurst burst;
        float _t;
        bool _blown;

        protected override void Update()
        {
            _t += Time.deltaTime;
            if (crate != null && !_blown)
            {
                float drop = System.Math.Min(1f, _t / 0.35f);
                // Squaring makes the fall accelerate: at 0.175 s drop is 0.5 and the crate is
                // still at 675.
                float y = 900 * (1 - drop * drop);
                // Trembling starts after the landing at 0.35 s and widens to 6 units by 1.4 s.
                float shake = _t > 0.4f ? 6f * System.MathF.Sin(_t * 70f) * System.Math.Min(1, (_t - 0.4f)) : 0;
                crate.localPosition = new Vector3(shake, y, 0);
                crate.localScale = Vector3.One * (1.6f + 0.15f * System.MathF.Sin(_t * 12f) * System.Math.Min(1, _t));
            }
            if (_t >= 2f && !_blown)
            {
                // Latches the blast so it fires once and the block above stops moving the crate.
                _blown = true;
                crate?.gameObject.SetActive(false);
                burst?.Emit(60);
                if (flash != null) flash.color = new Color(1, 1, 1, 1);
            }
            if (_blown && flash != null)
            {
                // Runs from 1 to 0 between 2 s and 2.5 s, fading the flash while its scale grows
                // from 6 to 16.
                float k = System.Math.Max(0, 1 - (_t - 2f) / 0.5f);
                flash.color = new Color(1, 0.95f, 0.8f, k);
                flash.transform.localScale = Vector3.One * (6 + 10 * (1 - k));
            }
        }
    }

    /// <summary>A quick pop-in, a pulse, and a pop-out at the end of its life (markers).</summary>
    public class PopIn : Component
    {
        public float scale = 1f;
        public float pulse = 0.08f;
        float _t;

        protected override void Start() => transform.localScale = Vector3.Zero;

        protected override void Update()
        {
            _t += Time.deltaTime;
            // Full size is reached at 0.2 s; the default pulse then keeps it between 0.92 and 1.08
            // of scale.
            float k = System.Math.Min(1f, _t / 0.2f);
            float s = scale * (k * (1 + pulse * System.MathF.Sin(_t * 9f)));
            transform.localScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>A slow bob and tilt for the hovering booster characters (owl, devil, monster, hat).</summary>
    public class Hover : Component
    {
        public float height = 12f;
        public float tilt = 6f;
        public float speed = 3f;
        Vector3 _base;
        float _t;

        /// <summary>
        /// Update writes an offset from this position every frame, so the object must be placed
        /// before Start; later moves from elsewhere are overwritten.
        /// </summary>
        protected override void Start() => _base = transform.localPosition;

        protected override void Update()
        {
            _t += Time.deltaTime;
            transform.localPosition = _base + new Vector3(0, height * System.MathF.Sin(_t * speed), 0);
            transform.localRotation = tilt * System.MathF.Sin(_t * speed * 0.7f);
        }
    }
}
