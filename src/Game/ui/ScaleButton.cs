using System.Numerics;
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Makes a button throb to draw the eye: a scale punch that repeats for as long as the button lives.</summary>
public class ScaleButton : Component
{
    public float scaleMulty = 0.1f;

    private const float Duration = 0.7f;

    protected override void Start()
    {
        Tween.PunchScale(transform, Vector3.One * scaleMulty, Duration, 0, 1).SetLoops(-1);
    }

    protected override void OnDestroy() => Tween.Kill(transform);
}
