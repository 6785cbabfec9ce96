/*
 * Simulates short-lived particles and draws them as textured quads. Update runs the cycle clock,
 * turns due bursts and the continuous rate into Emit calls, then ages, moves and removes what
 * lives in _particles. Draw only reads that list, so its picture follows from the last Update.
 * Play resets the clock, the carry and the burst index together, while Stop ends emission but lets
 * living particles run out unless told to clear them.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A small particle emitter: a continuous rate and timed bursts, lifetime, speed and direction spread,
    /// gravity, size and colour over life. Its randomness is presentation only and comes from its own
    /// unseeded source, never from a game generator. Runs on game time.
    /// </summary>
    public class ParticleSystem : Renderer
    {
        /// <summary>
        /// The time counts from the start of a cycle. Update walks the list with one index and
        /// halts at the first burst not yet due, so bursts must stand in ascending time.
        /// </summary>
        public struct Burst
        {
            public float time;
            public int count;
            public Burst(float time, int count) { this.time = time; this.count = count; }
        }

        /// <summary>
        /// A value type: code that changes a list entry has to store its copy back. Emit leaves age
        /// unset, so it starts at 0.
        /// </summary>
        struct Particle
        {
            public Vector2 position, velocity;
            public float age, lifetime, size, rotation, spin;
            public Color color;
        }

        static readonly Random _random = new();
        static Texture _defaultTexture;

        public float duration = 1;
        public bool loop = true;
        public bool playOnAwake = true;
        /// <summary>Destroy the object once it stopped and its last particle died (one-shot effects).</summary>
        public bool destroyOnFinish;
        public float emissionRate = 10;
        public List<Burst> bursts = new();
        /// <summary>
        /// This vector and the three below hold the two ends of a uniform random range in X and Y,
        /// read by Range once per particle.
        /// </summary>
        public Vector2 startLifetime = new(1, 1);
        public Vector2 startSpeed = new(2, 2);
        public Vector2 startSize = new(0.2f, 0.2f);
        public Vector2 startSpin;
        public Color startColor = Color.white;
        /// <summary>Mean emission direction in degrees (0 = +x, 90 = up) and the total spread around it.</summary>
        public float direction = 90, spread = 360;
        /// <summary>Particles start anywhere inside this radius around the emitter.</summary>
        public float shapeRadius;
        public Vector2 gravity;
        /// <summary>Size multiplier at birth and at death.</summary>
        public float sizeStart = 1, sizeEnd = 1;
        /// <summary>Colour multiplier at birth and at death (fade with an end alpha of 0).</summary>
        public Color colorStart = Color.white, colorEnd = Color.white;
        /// <summary>
        /// Emit stops at this count, and the particles it could not add are dropped, not postponed.
        /// </summary>
        public int maxParticles = 500;
        /// <summary>World space: particles stay where they were born when the emitter moves.</summary>
        public bool worldSpace = true;
        public Texture texture;
        public bool additive;

        readonly List<Particle> _particles = new();
        /// <summary>
        /// _emitCarry keeps the fraction of a particle that the rate has earned but not yet
        /// emitted.
        /// </summary>
        float _time, _emitCarry;
        int _nextBurst;
        bool _playing;

        public bool isPlaying => _playing;
        public int particleCount => _particles.Count;
        /// <summary>
        /// Stays true while playing with no particles yet, so destroyOnFinish waits for an effect
        /// whose first burst is still to come.
        /// </summary>
        public bool isAlive => _playing || _particles.Count > 0;

        protected internal override void Awake()
        {
            if (playOnAwake) Play();
        }

        /// <summary>
        /// Restarts the cycle but keeps the particles already alive; call Clear as well for an
        /// empty start.
        /// </summary>
        public void Play()
        {
            _playing = true;
            _time = 0;
            _emitCarry = 0;
            _nextBurst = 0;
        }

        public void Stop(bool clear = false)
        {
            _playing = false;
            if (clear) _particles.Clear();
        }

        public void Clear() => _particles.Clear();

        public void Emit(int count)
        {
            // In local space positions are relative to the emitter, so they start around zero and
            // Draw keeps the object's matrix.
            var origin = worldSpace ? new Vector2(transform.position.X, transform.position.Y) : Vector2.Zero;
            for (int i = 0; i < count && _particles.Count < maxParticles; i++)
            {
                // The random term lies in -0.5..0.5, so spread is the full angle: direction 90
                // with spread 60 gives 60 to 120 degrees.
                float ang = (direction + (float)(_random.NextDouble() - 0.5) * spread) * MathF.PI / 180;
                float speed = Range(startSpeed);
                // The lower bound on lifetime keeps the division by it in Draw away from zero.
                var p = new Particle
                {
                    position = origin + RandomInCircle() * shapeRadius,
                    velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * speed,
                    lifetime = MathF.Max(0.01f, Range(startLifetime)),
                    size = Range(startSize),
                    spin = Range(startSpin),
                    rotation = (float)_random.NextDouble() * 360,
                    color = startColor,
                };
                _particles.Add(p);
            }
        }

        protected internal override void Update()
        {
            float dt = Time.deltaTime;
            if (_playing)
            {
                float prev = _time;
                _time += dt;
                // A long step can pass several burst times, so the loop goes through all that are
                // due.
                while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= _time)
                {
                    if (bursts[_nextBurst].time >= prev || prev == 0) Emit(bursts[_nextBurst].count);
                    _nextBurst++;
                }
                // At rate 10 and a step of 0.04 the carry grows by 0.4: the third step reaches
                // 1.2, emits one particle and keeps 0.2. Without the carry, a rate below one
                // particle per step would emit nothing.
                _emitCarry += emissionRate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                if (n > 0) Emit(n);
                if (_time >= duration)
                {
                    // Subtracting the duration instead of zeroing keeps the overshoot: 1.02 with
                    // duration 1 goes on from 0.02, so cycles do not drift.
                    if (loop) { _time -= duration; _nextBurst = 0; }
                    else _playing = false;
                }
            }
            // Runs backwards so that RemoveAt shifts only entries already handled.
            for (int i = _particles.Count - 1; i >= 0; i--)
            {
                var p = _particles[i];
                p.age += dt;
                if (p.age >= p.lifetime) { _particles.RemoveAt(i); continue; }
                // Velocity changes before position, so gravity already acts on the movement of
                // this same step.
                p.velocity += gravity * dt;
                p.position += p.velocity * dt;
                p.rotation += p.spin * dt;
                _particles[i] = p;
            }
            if (destroyOnFinish && !isAlive) GameObject.Destroy(gameObject);
        }

        protected internal override void Draw(DrawContext ctx)
        {
            if (_particles.Count == 0) return;
            var tex = texture ?? DefaultTexture;
            // These positions are already in world space; the object's own matrix would move them
            // a second time.
            if (worldSpace) ctx.toScreen = ctx.worldToScreen;
            var full = new Rect(0, 0, 1, 1);
            ctx.list.Additive = additive;
            foreach (var p in _particles)
            {
                // Stays below 1, because Update removes a particle once its age reaches its
                // lifetime.
                float t = p.age / p.lifetime;
                // Half the edge length, as the corners lie at plus and minus the axes: size 0.2
                // shrinking from 1 to 0 gives 0.05 at mid-life.
                float s = p.size * (sizeStart + (sizeEnd - sizeStart) * t) / 2;
                var c = p.color * Color.Lerp(colorStart, colorEnd, t);
                float r = p.rotation * MathF.PI / 180;
                var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * s;
                // ax turned by 90 degrees, which keeps the quad square at whatever rotation.
                var ay = new Vector2(-ax.Y, ax.X);
                ctx.Quad(tex, p.position - ax + ay, p.position + ax + ay, p.position + ax - ay, p.position - ax - ay, full, c);
            }
            // The flag sits on the list shared with later drawables, which would otherwise turn
            // additive too.
            ctx.list.Additive = false;
        }

        /// <summary>A soft round dot, drawn once.</summary>
        public static Texture DefaultTexture
        {
            get
            {
                if (_defaultTexture != null) return _defaultTexture;
                // Radius 31 around the middle of 64 pixels leaves a one-pixel transparent border,
                // so sampling at the rim fades out cleanly.
                var b = new Bitmap(64, 64);
                new Canvas(b).FillCircle(32, 32, 31, Paint.Radial(32, 32, 31,
                    new GradientStop(0, new Color(1, 1, 1, 1)), new GradientStop(0.45f, new Color(1, 1, 1, 0.8f)), new GradientStop(1, new Color(1, 1, 1, 0))));
                return _defaultTexture = new Texture(b, "particle");
            }
        }

        static float Range(Vector2 r) => r.X + (float)_random.NextDouble() * (r.Y - r.X);

        static Vector2 RandomInCircle()
        {
            // The square root spreads points evenly over the area; a plain uniform distance would
            // crowd them at the centre.
            double a = _random.NextDouble() * Math.PI * 2, d = Math.Sqrt(_random.NextDouble());
            return new Vector2((float)(Math.Cos(a) * d), (float)(Math.Sin(a) * d));
        }
    }
}
