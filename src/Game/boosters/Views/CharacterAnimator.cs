using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Gives a drawn character figure the engine's animator with the mood controller of <see cref="CharacterMoods"/>:
    /// a bounce for "Happy", a droop for "Sad", a wave-like tilt for "Hey", a shake for "Angry", breathing for
    /// "Idle". A figure that already has an animator (a downloaded character bundle brings its own states of the
    /// same names) keeps it; either way the moods play on that one animator.
    /// </summary>
    public class CharacterAnimator : Component
    {
        /// <summary>The transform the moods move: this object or one below it.</summary>
        public Transform figure;
        /// <summary>The picture the angry mood reddens, when there is one.</summary>
        public SpriteRenderer tint;

        [System.NonSerialized] Animator _animator;

        /// <summary>The figure's animator, built from its rest pose the first time it is needed.</summary>
        public Animator Animator
        {
            get
            {
                if (_animator != null && IsAlive(_animator)) return _animator;
                _animator = GetComponent<Animator>();
                if (_animator == null) _animator = gameObject.AddComponent<Animator>();
                if (_animator.controller == null)
                {
                    _animator.controller = CharacterMoods.Controller(this, out _rest);
                    _own = true;
                }
                return _animator;
            }
        }

        [System.NonSerialized] bool _own;
        [System.NonSerialized] CharacterMoods.Pose _rest;
        [System.NonSerialized] bool _hasApplied;
        [System.NonSerialized] Vector3 _appliedPosition, _appliedScale;

        protected override void Start() => _ = Animator;

        /// <summary>
        /// The mood clips pose the figure around its rest place. When something else moves or scales the figure (a
        /// layout), the rest follows and the clips are rebuilt there, in the same state at the same time.
        /// </summary>
        protected override void Update()
        {
            if (!_own || !_hasApplied || _animator == null || !IsAlive(_animator)) return;
            var f = CharacterMoods.FigureOf(this);
            var dp = f.localPosition - _appliedPosition;
            var ds = f.localScale - _appliedScale;
            if (dp.LengthSquared() < 1e-10f && ds.LengthSquared() < 1e-10f) return;
            var state = _animator.CurrentState;
            _rest = _rest with { position = _rest.position + dp, scale = _rest.scale + ds };
            _animator.controller = CharacterMoods.Controller(this, _rest);
            if (!string.IsNullOrEmpty(state.name)) _animator.Play(state.name, state.normalizedTime);
            _hasApplied = false;
        }

        protected override void LateUpdate()
        {
            if (!_own) return;
            var f = CharacterMoods.FigureOf(this);
            _appliedPosition = f.localPosition;
            _appliedScale = f.localScale;
            _hasApplied = true;
        }

        public string CurrentState => Animator.CurrentState.name;
        public float NormalizedTime => Animator.CurrentState.normalizedTime;
        public static float LengthOf(string state) => CharacterMoods.LengthOf(state);
        public void Play(string state) => Animator.Play(state);
    }

    /// <summary>The drawn characters' mood states as animation data, sampled from the figure's rest pose.</summary>
    public static class CharacterMoods
    {
        public static readonly string[] States = { "Sad", "Happy", "Hey", "Idle", "Angry" };

        public static float LengthOf(string state) => state switch
        {
            "Happy" => 1.2f,
            "Sad" => 1.6f,
            "Hey" => 1.0f,
            "Angry" => 1.1f,
            _ => 2.4f,
        };

        const int SamplesPerSecond = 60; // one key per fixed step, so fast shakes are not aliased

        /// <summary>A controller with the five states ("Idle" loops and is the default), each returning to rest.</summary>
        public static Transform FigureOf(CharacterAnimator owner)
        {
            var root = owner.transform;
            return owner.figure != null && (owner.figure == root || owner.figure.IsChildOf(root)) ? owner.figure : root;
        }

        /// <summary>The controller around the figure's present pose, which becomes its rest.</summary>
        public static AnimatorController Controller(CharacterAnimator owner, out Pose rest)
        {
            var figure = FigureOf(owner);
            rest = new Pose(figure.localPosition, figure.localScale, figure.localRotation, owner.tint?.color ?? Color.white);
            return Controller(owner, rest);
        }

        public static AnimatorController Controller(CharacterAnimator owner, Pose rest)
        {
            var root = owner.transform;
            string path = PathOf(FigureOf(owner), root);
            string tintPath = owner.tint != null && (owner.tint.transform == root || owner.tint.transform.IsChildOf(root)) ? PathOf(owner.tint.transform, root) : null;
            var controller = new AnimatorController("CharacterMoods");
            foreach (var state in States)
                controller.AddState(state, Clip(state, path, tintPath, rest), 1f, state == "Idle");
            controller.defaultState = "Idle";
            return controller;
        }

        static string PathOf(Transform t, Transform root)
        {
            var parts = new List<string>();
            for (var p = t; p != null && p != root; p = p.parent) parts.Insert(0, p.name);
            return string.Join("/", parts);
        }

        public readonly record struct Pose(Vector3 position, Vector3 scale, float rotation, Color colour);

        static AnimationClip Clip(string state, string path, string tintPath, Pose rest)
        {
            float len = LengthOf(state);
            int n = System.Math.Max(2, (int)System.MathF.Ceiling(len * SamplesPerSecond) + 1);
            var px = new (float, float)[n];
            var py = new (float, float)[n];
            var sx = new (float, float)[n];
            var sy = new (float, float)[n];
            var rot = new (float, float)[n];
            var green = new (float, float)[n];
            for (int i = 0; i < n; i++)
            {
                float t = len * i / (n - 1);
                var (pos, scale, r, redden) = Sample(state, t / len, rest);
                px[i] = (t, pos.X);
                py[i] = (t, pos.Y);
                sx[i] = (t, scale.X);
                sy[i] = (t, scale.Y);
                rot[i] = (t, r);
                green[i] = (t, redden);
            }
            var clip = new AnimationClip(state, len, state == "Idle");
            clip.Curve(path, ClipProperty.PositionX, AnimationCurve.Linear(px));
            clip.Curve(path, ClipProperty.PositionY, AnimationCurve.Linear(py));
            clip.Curve(path, ClipProperty.ScaleX, AnimationCurve.Linear(sx));
            clip.Curve(path, ClipProperty.ScaleY, AnimationCurve.Linear(sy));
            clip.Curve(path, ClipProperty.Rotation, AnimationCurve.Linear(rot));
            if (tintPath != null)
            {
                // Every state writes the tint, so leaving the angry mood restores the picture's colour.
                clip.Curve(tintPath, ClipProperty.ColorR, AnimationCurve.Constant(0, len, rest.colour.r));
                clip.Curve(tintPath, ClipProperty.ColorG, AnimationCurve.Linear(green.Select(g => (g.Item1, rest.colour.g * (1 - g.Item2))).ToArray()));
                clip.Curve(tintPath, ClipProperty.ColorB, AnimationCurve.Linear(green.Select(g => (g.Item1, rest.colour.b * (1 - g.Item2))).ToArray()));
            }
            return clip;
        }

        /// <summary>The pose at a fraction k of a state's play.</summary>
        static (Vector3 pos, Vector3 scale, float rotation, float redden) Sample(string state, float k, Pose rest)
        {
            float s = System.MathF.Sin(k * System.MathF.PI);
            var pos = rest.position;
            var scale = rest.scale;
            float rot = rest.rotation;
            float redden = 0;
            switch (state)
            {
                case "Happy":
                    pos.Y += 0.35f * System.MathF.Abs(System.MathF.Sin(k * System.MathF.PI * 3)) * (1 - k);
                    scale *= 1f + 0.08f * s;
                    break;
                case "Sad":
                    pos.Y -= 0.12f * s;
                    scale = new Vector3(scale.X * (1 + 0.06f * s), scale.Y * (1 - 0.1f * s), scale.Z);
                    rot += -6f * s;
                    break;
                case "Hey":
                    rot += 12f * System.MathF.Sin(k * System.MathF.PI * 4) * (1 - k);
                    pos.Y += 0.1f * s;
                    break;
                case "Angry":
                    pos.X += 0.06f * System.MathF.Sin(k * System.MathF.PI * 22) * (1 - k);
                    scale *= 1f + 0.1f * s;
                    redden = 0.35f * s;
                    break;
                default:
                    scale = new Vector3(scale.X, scale.Y * (1f + 0.025f * System.MathF.Sin(k * System.MathF.Tau)), scale.Z);
                    break;
            }
            return (pos, scale, rot, redden);
        }
    }
}
