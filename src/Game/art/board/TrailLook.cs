/*
 * Gives a flying trail its piece picture and glow, and leaves glow sprites behind it as it moves.
 * TrailLook's Update spawns each wake as an object of its own, and the FadeOut put on it dims,
 * shrinks and finally destroys it, so TrailLook keeps no list of wakes.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Views;

namespace Art.Board
{
    /// <summary>A trail's face: a small glowing copy of the piece that leaves a fading wake.</summary>
    public class TrailLook : Component, IPieceLook
    {
        /// <summary>Pixels per unit of the trail's picture: a little smaller than a piece's.</summary>
        public const float Ppu = 1.41f;

        public SpriteRenderer body;
        public SpriteRenderer glow;
        PieceType _type;
        Vector3 _last;
        float _wakeTimer;

        public void Show(PieceType type)
        {
            _type = type;
            if (body != null) body.sprite = PieceArt.Piece(type, false, Ppu);
            if (glow != null) glow.color = new Color(PieceArt.Body[(int)type].r, PieceArt.Body[(int)type].g, PieceArt.Body[(int)type].b, 0.7f);
        }

        public void SetTurn(bool player, bool opponent) { }
        public void SetFuse(bool burning) { }

        protected override void Update()
        {
            var p = transform.position;
            _wakeTimer -= Time.deltaTime;
            // The length is compared squared, so this asks for a move of more than 0.02 units
            // since the last frame; a resting trail leaves nothing.
            if ((p - _last).LengthSquared() > 0.0004f && _wakeTimer <= 0)
            {
                _wakeTimer = 1 / 60f;
                // Hung two levels up, so that a wake does not move with the trail or its parent.
                var wake = new GameObject("Wake", transform.parent?.parent);
                wake.transform.position = p;
                var sr = wake.AddComponent<SpriteRenderer>();
                sr.sprite = PieceArt.Glow(100);
                sr.sortingLayer = "Trail";
                var c = PieceArt.Body[(int)_type];
                sr.color = new Color(c.r, c.g, c.b, 0.55f);
                // At a world scale of 0.0064 the factors come to 0.45, and the wake grows or
                // shrinks with the trail.
                wake.transform.localScale = new Vector3(0.5f, 0.5f, 1) * transform.lossyScale.X / 0.0064f * 0.9f;
                var fade = wake.AddComponent<FadeOut>();
                fade.duration = 0.25f;
            }
            _last = p;
        }
    }

    /// <summary>Fades a sprite out and removes it.</summary>
    public class FadeOut : Component
    {
        public float duration = 0.3f;
        float _age;
        SpriteRenderer _sr;

        protected override void Start() => _sr = GetComponent<SpriteRenderer>();

        protected override void Update()
        {
            _age += Time.deltaTime;
            float k = 1 - Math.Clamp(_age / duration, 0, 1);
            // Multiplies the present alpha instead of setting it, so the fade starts from whatever
            // the sprite was given, 0.55 for a wake.
            if (_sr != null) { var c = _sr.color; _sr.color = new Color(c.r, c.g, c.b, c.a * (k > 0 ? (1 - Time.deltaTime / Math.Max(0.001f, duration * k)) : 0)); }
            transform.localScale *= 0.97f;
            if (_age >= duration) GameObject.Destroy(gameObject);
        }
    }
}
