using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The character figure's moods as procedural clips on its picture: a bounce for "Happy", a droop for "Sad",
    /// a wave-like tilt for "Hey", a shake for "Angry", and breathing for "Idle". It reports the current state's
    /// normalised time as an animator would.
    /// </summary>
    public class CharacterAnimator : Component
    {
        public Transform figure;
        public SpriteRenderer tint;

        string _state = "Idle";
        float _time;
        Vector3 _basePos;
        Vector3 _baseScale = Vector3.One;
        bool _based;

        public string CurrentState => _state;

        public static float LengthOf(string state) => state switch
        {
            "Happy" => 1.2f,
            "Sad" => 1.6f,
            "Hey" => 1.0f,
            "Angry" => 1.1f,
            _ => 2.4f,
        };

        public float NormalizedTime => _time / LengthOf(_state);

        public void Play(string state)
        {
            _state = state;
            _time = 0;
        }

        protected override void Update()
        {
            var f = figure ?? transform;
            if (!_based)
            {
                _basePos = f.localPosition;
                _baseScale = f.localScale;
                _based = true;
            }
            _time += Time.deltaTime;
            float len = LengthOf(_state);
            float k = _state == "Idle" ? (_time % len) / len : System.Math.Min(1f, _time / len);
            float s = System.MathF.Sin(k * System.MathF.PI);
            Vector3 pos = _basePos;
            Vector3 scale = _baseScale;
            float rot = 0;
            switch (_state)
            {
                case "Happy":
                    pos.Y += 0.35f * System.MathF.Abs(System.MathF.Sin(k * System.MathF.PI * 3)) * (1 - k);
                    scale *= 1f + 0.08f * s;
                    break;
                case "Sad":
                    pos.Y -= 0.12f * s;
                    scale = new Vector3(scale.X * (1 + 0.06f * s), scale.Y * (1 - 0.1f * s), scale.Z);
                    rot = -6f * s;
                    break;
                case "Hey":
                    rot = 12f * System.MathF.Sin(k * System.MathF.PI * 4) * (1 - k);
                    pos.Y += 0.1f * s;
                    break;
                case "Angry":
                    pos.X += 0.06f * System.MathF.Sin(k * System.MathF.PI * 22) * (1 - k);
                    scale *= 1f + 0.1f * s;
                    if (tint != null) tint.color = new Color(1f, 1f - 0.35f * s, 1f - 0.35f * s, tint.color.a);
                    break;
                default:
                    scale = new Vector3(scale.X, scale.Y * (1f + 0.025f * System.MathF.Sin(k * System.MathF.Tau)), scale.Z);
                    break;
            }
            f.localPosition = pos;
            f.localScale = scale;
            f.localRotation = rot;
        }
    }
}
