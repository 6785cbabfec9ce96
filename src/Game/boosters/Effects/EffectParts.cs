using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

/// <summary>The rocket's look: flying, then a burst when its boolean "Explosion" is set.</summary>
public class RocketLook : Component
{
    public GameObject body;
    public ParticleBurst burst;
    public GameObject flame;

    /// <summary>
    /// The rocket's state machine: "Fly" shows the body and its flame; the boolean "Explosion" leads to
    /// "Explosion", which hides both and bursts (the clip's event calls <see cref="Burst"/>).
    /// </summary>
    public static AnimatorController Controller(string bodyPath, string flamePath)
    {
        var controller = new AnimatorController("Rocket");
        controller.AddBool("Explosion");
        var fly = new AnimationClip("Fly", 1f, true);
        var boom = new AnimationClip("Explosion", 0.5f).Event(0f, nameof(Burst));
        if (bodyPath != null)
        {
            fly.Active(bodyPath, (0f, true));
            boom.Active(bodyPath, (0f, false));
        }
        if (flamePath != null)
        {
            fly.Active(flamePath, (0f, true));
            boom.Active(flamePath, (0f, false));
        }
        controller.AddState("Fly", fly, 1f, true);
        controller.AddState("Explosion", boom, 1f, false);
        controller.AddTransition("Fly", "Explosion").When("Explosion", true);
        controller.defaultState = "Fly";
        return controller;
    }

    /// <summary>Puts the rocket's animator on this object, driving its body and flame.</summary>
    public Animator Install()
    {
        var animator = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        animator.controller = Controller(PathOf(body), PathOf(flame));
        return animator;
    }

    string PathOf(GameObject go)
    {
        if (go == null || !go.transform.IsChildOf(transform) || go.transform == transform) return null;
        var parts = new List<string>();
        for (var t = go.transform; t != null && t != transform; t = t.parent) parts.Insert(0, t.name);
        return string.Join("/", parts);
    }

    /// <summary>The explosion's burst, called by the "Explosion" state.</summary>
    public void Burst() => burst?.Emit(40);
}

/// <summary>A repaint projectile takes the colour it paints with.</summary>
public class PaintShot : Component
{
    public SpriteRenderer blob;
    public System.Func<int, Color> colourOf = _ => Color.white;

    public void SetColour(int pieceType)
    {
        if (blob != null) blob.color = colourOf(pieceType);
    }
}

/// <summary>The duck crossing the bottom row: it walks from one side to the other with a waddle.</summary>
public class DuckWalk : Component
{
    public Transform body;
    Vector3 _from, _to;
    float _duration, _time;
    bool _walking;

    public void Walk(Vector3 from, Vector3 to, float seconds)
    {
        _from = from;
        _to = to;
        _duration = System.Math.Max(0.1f, seconds);
        _time = 0;
        _walking = true;
        transform.position = from;
    }

    protected override void Update()
    {
        if (!_walking) return;
        _time += Time.deltaTime;
        float k = System.Math.Min(1f, _time / _duration);
        transform.position = Vector3.Lerp(_from, _to, k);
        if (body != null)
        {
            body.localRotation = 10f * System.MathF.Sin(_time * 18f);
            body.localPosition = new Vector3(0, 0.06f * System.MathF.Abs(System.MathF.Sin(_time * 18f)), 0);
        }
        if (k >= 1f) _walking = false;
    }
}

/// <summary>The devil's bite marker: two jaws that snap shut.</summary>
public class BiteMarker : Component
{
    public Transform upper;
    public Transform lower;

    public void Bite()
    {
        if (upper != null) Tween.LocalMoveY(upper, 0.05f, 0.3f).SetEase(Ease.InBack);
        if (lower != null) Tween.LocalMoveY(lower, -0.05f, 0.3f).SetEase(Ease.InBack);
        Tween.PunchScale(transform, 0.3f, 0.4f, 6).SetDelay(0.32f);
    }
}

/// <summary>Spins its object forever (markers, stars).</summary>
public class Spin : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.localRotation += degreesPerSecond * Time.deltaTime;
}
