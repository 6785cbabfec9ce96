using System.Collections;
using Pelmaviston.Runtime;
using Utils;

/// <summary>The hammer assist's blow: the hammer pops in raised, swings down onto its cell, chips fly, and it is gone.</summary>
public class HammerStrike : Component
{
    public const float WindUp = 0.22f;
    public const float Swing = 0.12f;
    public const float Linger = 0.25f;
    /// <summary>How far the hammer is turned back before the blow, in degrees.</summary>
    public const float Raised = -55f;

    public Transform swing;
    public ParticleBurst chips;

    protected override void Start() => StartRoutine(Blow());

    IEnumerator Blow()
    {
        if (swing == null) yield break;
        swing.localRotation = Raised;
        swing.localScale = new System.Numerics.Vector3(0.3f, 0.3f, 1);
        Tween.Scale(swing, 1f, WindUp).SetEase(Ease.OutBack);
        Tween.LocalRotate(swing, Raised - 12f, WindUp).SetEase(Ease.OutQuad);
        yield return BoardClock.Wait(WindUp);
        Tween.LocalRotate(swing, 6f, Swing).SetEase(Ease.InQuad);
        yield return BoardClock.Wait(Swing);
        chips?.Emit(18);
        Tween.LocalRotate(swing, 0f, Linger).SetEase(Ease.OutBack);
        yield return BoardClock.Wait(Linger);
        Tween.Scale(swing, 0f, 0.15f).SetEase(Ease.InQuad);
        yield return BoardClock.Wait(0.15f);
        GameObject.Destroy(gameObject);
    }
}
