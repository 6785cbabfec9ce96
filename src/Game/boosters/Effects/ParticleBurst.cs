/*
 * Emit creates the sprite children and records each one's motion in _live, and Update advances
 * those records until they expire. Start calls Emit itself when emitOnStart is positive; otherwise
 * other code triggers the burst. Particles are children of this object, so they move along with
 * it.
 */
using System.Numerics;
using Pelmaviston.Runtime;

/// <summary>
/// A small particle burst: each particle is a sprite child flung outward, pulled by gravity, shrinking and fading.
/// Its randomness is presentation only (its own unseeded source).
/// </summary>
public class ParticleBurst : Component
{
    public Sprite sprite;
    public Color[] colours = { Color.white };
    public float speed = 3f;
    public float speedSpread = 0.6f;
    public float gravity = -6f;
    public float lifetime = 0.7f;
    public float size = 0.25f;
    public string sortingLayer = "Effects";
    public int sortingOrder = 50;
    public int emitOnStart;

    /// <summary>
    /// Shared by all bursts, and System.Random is not thread-safe, hence the lock around its use.
    /// </summary>
    static readonly System.Random _random = new System.Random();

    struct Particle
    {
        public Transform t;
        public SpriteRenderer r;
        public Vector2 v;
        public float age, life, spin;
        public Color c;
    }

    readonly List<Particle> _live = new List<Particle>();

    protected override void Start()
    {
        if (emitOnStart > 0) Emit(emitOnStart);
    }

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            float a, s, l, spin;
            int ci;
            lock (_random)
            {
                a = (float)(_random.NextDouble() * System.Math.PI * 2);
                // With the defaults, speed falls between 1.2 and 4.8, and life below between 0.49
                // and 0.91 seconds.
                s = speed * (1f + speedSpread * (float)(_random.NextDouble() * 2 - 1));
                l = lifetime * (0.7f + 0.6f * (float)_random.NextDouble());
                spin = (float)(_random.NextDouble() * 720 - 360);
                // Needs at least one colour, since the index is used even for an empty array.
                ci = _random.Next(colours.Length);
            }
            var go = new GameObject("Particle", transform);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.color = colours[ci];
            r.sortingLayer = sortingLayer;
            r.sortingOrder = sortingOrder;
            go.transform.localScale = new Vector3(size, size, 1);
            _live.Add(new Particle { t = go.transform, r = r, v = new Vector2(System.MathF.Cos(a), System.MathF.Sin(a)) * s, life = l, spin = spin, c = colours[ci] });
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.age += dt;
            // A particle destroyed elsewhere is just dropped from the list.
            if (p.age >= p.life || !IsAlive(p.t.gameObject))
            {
                if (IsAlive(p.t.gameObject)) GameObject.Destroy(p.t.gameObject);
                _live.RemoveAt(i);
                continue;
            }
            p.v.Y += gravity * dt;
            var lp = p.t.localPosition;
            p.t.localPosition = new Vector3(lp.X + p.v.X * dt, lp.Y + p.v.Y * dt, 0);
            p.t.localRotation += p.spin * dt;
            // Falls from 1 to 0 over the life: at half life the size is 0.7 of full and the alpha
            // is halved.
            float k = 1f - p.age / p.life;
            p.t.localScale = new Vector3(size * (0.4f + 0.6f * k), size * (0.4f + 0.6f * k), 1);
            p.r.color = new Color(p.c.r, p.c.g, p.c.b, p.c.a * k);
            // Particle is a struct, so p is a copy; without this write its age and velocity would
            // be lost.
            _live[i] = p;
        }
    }
}
