/*
 * Small effects that work independently of one another. Shake and the upward drift advance a
 * little in each Update, the two punches hand a single tween to the runtime in Start, and the glow
 * is a routine that runs only when Glow is called. Shake idles until _shakeDuration is positive,
 * so setting that field is what starts it.
 */
using System.Numerics;
using Pelmaviston.Runtime;

/// <summary>Shakes its object around the place it had when enabled, for a while, then settles back.</summary>
public class Shake : Component
{
    public float _shakeDuration;
    public float _shakeAmount = 0.7f;
    public float _decreaseFactor = 1f;
    public float _step = 0.05f;
    float _stepTimer;
    Vector3 _origin;
    Vector3 _direction;
    static readonly System.Random _random = new System.Random();

    /// <summary>
    /// Taken anew on each enable; the end of a shake puts the object back here, whatever moved it
    /// meanwhile.
    /// </summary>
    protected override void OnEnable() => _origin = transform.localPosition;

    protected override void Update()
    {
        if (_shakeDuration > 0)
        {
            if (_stepTimer < 0)
            {
                lock (_random)
                {
                    // Draws from a square and redraws anything outside the unit circle, so no
                    // direction is longer than 1: (0.9, 0.9) has squared length 1.62 and is
                    // rejected.
                    do _direction = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, 0);
                    while (_direction.LengthSquared() > 1f);
                }
                _stepTimer = _step;
            }
            _stepTimer -= Time.deltaTime;
            // Covers a tenth of the remaining way per update, so the object trails its target
            // instead of jumping to it.
            transform.localPosition = Vector3.Lerp(transform.localPosition, _origin + _direction * _shakeAmount, 0.1f);
            // A factor of 2 halves the shake's length; 0 keeps it going.
            _shakeDuration -= Time.deltaTime * _decreaseFactor;
            if (_shakeDuration <= 0)
            {
                _shakeDuration = 0;
                transform.localPosition = _origin;
            }
        }
    }
}

/// <summary>Drifts its object upward by half a world unit a second.</summary>
public class FlyButterFly : Component
{
    protected override void Update() => transform.position += new Vector3(0, 0.5f * Time.deltaTime, 0);
}

/// <summary>Punches its position when started, once or forever.</summary>
public class SimpleDOMove : Component
{
    public Vector3 punch = new Vector3(0, 0.2f, 0);
    public float duration = 1f;
    public int vibrato = 10;
    public float elasticity = 1f;
    public bool snapping;
    public Ease ease = Ease.Linear;
    public bool isLoop;

    protected override void Start()
    {
        var t = Tween.PunchPosition(transform, punch, duration, vibrato, elasticity).SetEase(ease);
        if (isLoop) t.SetLoops(-1);
    }
}

/// <summary>Punches its scale when started, once or forever.</summary>
public class SimplePunchScale : Component
{
    public Vector3 punch = new Vector3(0.1f, 0.1f, 0);
    public float duration = 1f;
    public int vibrato = 10;
    public float elasticity = 1f;
    public bool isLoop;

    protected override void Start()
    {
        var t = Tween.PunchScale(transform, punch, duration, vibrato, elasticity);
        if (isLoop) t.SetLoops(-1);
    }
}

/// <summary>A glow sweep over a sprite: brightens toward a peak, then drops back.</summary>
public class TintGlow : Component
{
    public SpriteRenderer _sprite;
    float _amount;

    public float Amount => _amount;

    public void Glow() => StartRoutine(Sweep());

    System.Collections.IEnumerator Sweep()
    {
        float elapsed = 0;
        var baseColour = _sprite?.color ?? Color.white;
        while (_amount < 1.49f)
        {
            elapsed += Time.deltaTime;
            // The share of the gap closed grows with elapsed time, a tenth at 0.5 seconds. The
            // amount nears 1.5 gradually, so the loop ends at 1.49.
            _amount += (1.5f - _amount) * System.Math.Min(1f, elapsed / 5f);
            if (_sprite != null)
            {
                float g = 1f + 0.3f * _amount;
                // Scaled from the starting colour, so gains don't compound; at amount 1 a channel
                // of 0.8 reaches 1.04 and is capped at 1.
                _sprite.color = new Color(System.Math.Min(1, baseColour.r * g), System.Math.Min(1, baseColour.g * g), System.Math.Min(1, baseColour.b * g), baseColour.a);
            }
            yield return null;
        }
        _amount = 0;
        if (_sprite != null) _sprite.color = baseColour;
    }
}
