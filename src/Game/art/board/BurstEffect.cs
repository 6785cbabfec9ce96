/*
 * Builds a burst out of plain sprites and moves it by hand. Start makes one glow ring and the
 * shards as child objects and stores each shard's transform, velocity and spin in _parts; Update
 * then moves, turns and fades them from that list. SetColour has to come before Start for the
 * shards, which take their colour once, while the ring reads it again each frame.
 */
using System.Numerics;
using Pelmaviston.Runtime;
using Views;

namespace Art.Board
{
    /// <summary>A destroyed piece's effect: a flash ring and shards of its colour flying out and falling.</summary>
    public class BurstEffect : Component, IEffectColour
    {
        // Presentation only: never the match's seeded generators.
        static readonly Random Jitter = new Random();

        public Color colour = Color.white;
        public int shards = 12;
        public float scale = 0.0064f;
        readonly List<(Transform t, Vector2 v, float spin)> _parts = new();
        SpriteRenderer _ring;
        float _age;

        public void SetColour(Element element)
        {
            if (element is Piece p) colour = PieceArt.Body[(int)p.PieceType];
        }

        protected override void Start()
        {
            var ringGo = new GameObject("Ring", transform);
            _ring = ringGo.AddComponent<SpriteRenderer>();
            _ring.sprite = PieceArt.Glow(100);
            _ring.sortingLayer = "Effects";
            _ring.color = new Color(colour.r, colour.g, colour.b, 0.9f);
            ringGo.transform.localScale = new Vector3(0.3f, 0.3f, 1);
            for (int i = 0; i < shards; i++)
            {
                var go = new GameObject("Shard", transform);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = PieceArt.Shard(100);
                sr.sortingLayer = "Effects";
                // With 12 shards, numbers 0, 3, 6 and 9 come out white.
                sr.color = i % 3 == 0 ? Color.white : colour;
                float a = (float)(Jitter.NextDouble() * Math.PI * 2);
                float speed = 1.6f + (float)Jitter.NextDouble() * 1.8f;
                float size = 0.5f + (float)Jitter.NextDouble() * 0.6f;
                go.transform.localScale = new Vector3(size, size, 1);
                // The 0.6 added to the sine tips the spread upward: vertical speed runs from -0.4
                // to 1.6 times speed.
                _parts.Add((go.transform, new Vector2(MathF.Cos(a), MathF.Sin(a) + 0.6f) * speed, (float)(Jitter.NextDouble() * 720 - 360)));
            }
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            _age += dt;
            // Runs from 0 to 1 over 0.55 seconds and then holds; halfway, the ring is at scale 1.2
            // and alpha 0.45.
            float life = Math.Clamp(_age / 0.55f, 0, 1);
            if (_ring != null)
            {
                float s = 0.4f + 1.6f * life;
                _ring.transform.localScale = new Vector3(s, s, 1);
                _ring.color = new Color(colour.r, colour.g, colour.b, 0.9f * (1 - life));
            }
            for (int i = 0; i < _parts.Count; i++)
            {
                var (t, v, spin) = _parts[i];
                v.Y -= 9f * dt;
                // The tuple is a copy, so the new velocity has to be stored back or gravity would
                // not build up.
                _parts[i] = (t, v, spin);
                t.position += new Vector3(v.X * dt, v.Y * dt, 0);
                t.localRotation += spin * dt;
                var sr = t.gameObject.GetComponent<SpriteRenderer>();
                var c = sr.color;
                sr.color = new Color(c.r, c.g, c.b, 1 - life);
            }
        }
    }
}
