/*
 * Animates the effect objects that the boosters create. Some components start on their own in
 * Start, while the shooter, dynamite, rocket and laser wait for a call from a booster's Playback.
 * Playback never waits for these tweens; it runs its own timed waits beside them, so a duration
 * changed here must still fit the wait in the matching booster.
 */
using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

/// <summary>The repaint booster's shooter: springs in, bobs, and recoils for each shot.</summary>
public class CreamBoosterVFX : Component
{
    public Transform parent;
    public Transform child;
    public Sprite ready;
    public Sprite shoot;
    public Vector3 startPos = new Vector3(0, -20, 0);
    public Vector3 endPos = new Vector3(0, 30, 0);
    public SpriteRenderer _spriteRenderer;
    public Sequence shootSeq;

    protected override void Start()
    {
        Tween.Kill(transform, true);
        transform.localScale = Vector3.Zero;
        Tween.Scale(transform, 1f, 0.5f).SetEase(Ease.Linear).SetTarget(transform);
        if (parent != null) Tween.PunchPosition(parent, new Vector3(0, 50, 0), 1.5f, 2, 1).SetLoops(-1);
    }

    public void Do()
    {
        // A recoil lasts 0.5 + 0.3 + 0.2 + 0.35 = 1.35 seconds and the next shot can come sooner,
        // so the running one is completed first; otherwise two sequences would move child at once.
        shootSeq?.Complete();
        if (_spriteRenderer != null && shoot != null) _spriteRenderer.sprite = shoot;
        if (child == null) return;
        var seq = Tween.Sequence();
        seq.Append(Tween.LocalMove(child, startPos, 0.5f));
        seq.AppendInterval(0.3f);
        seq.Append(Tween.LocalMove(child, endPos, 0.2f));
        seq.AppendCallback(() => { if (_spriteRenderer != null && ready != null) _spriteRenderer.sprite = ready; });
        seq.Append(Tween.LocalMove(child, Vector3.Zero, 0.35f));
        shootSeq = seq;
    }
}

/// <summary>The golden wood's effect: its shape rises into view, then its picture pulses.</summary>
public class ColorBoosterVFX : Component
{
    public Transform shape;
    public Animator anim;
    public ParticleBurst actionPS;
    public float moveDur = 0.6f;

    protected override void Start()
    {
        if (shape == null) return;
        Tween.LocalMove(shape, new Vector3(0, 560, 0), moveDur).SetEase(Ease.Linear).OnComplete(() =>
        {
            // An enabled Animator keeps writing the properties it animates, so it is switched off
            // before the child's scale is punched.
            if (anim != null) anim.enabled = false;
            actionPS?.Emit(24);
            if (shape.childCount > 0)
                Tween.PunchScale(shape.GetChild(0), new Vector3(0.25f, 0.25f, 0.25f), 0.3f).SetDelay(0.5f);
        });
    }
}

/// <summary>The thrown dynamite: it hops up with a wobble, then flies spinning and shrinking onto its target,
/// where the explosion appears.</summary>
public class DynamiteBoosterVFX : Component
{
    public Transform mainShape;
    public Ease dropCurve = Ease.InQuad;
    public GameObject vfx;

    /// <summary>
    /// The landing has to come before DynamiteBooster's 1.9 second wait ends, because the explosion
    /// sound and the hits follow that wait, not this sequence.
    /// </summary>
    public void Action(Vector3 target)
    {
        if (mainShape == null) return;
        var seq = Tween.Sequence();
        seq.Append(Tween.LocalMove(mainShape, new Vector3(0, 560, 0), 0.35f).SetEase(Ease.OutBack));
        seq.Join(Tween.Rotate(mainShape, -10f, 0.35f));
        seq.Insert(0.3f, Tween.PunchScale(mainShape, new Vector3(0.5f, -0.5f, 0), 0.4f, 2));
        seq.AppendInterval(0.3f);
        seq.Append(Tween.Move(mainShape, target, 0.75f).SetEase(dropCurve));
        // Relative to the -10 degrees left by the hop, so the spin ends at 530.
        seq.Join(Tween.Rotate(mainShape, 540f, 0.75f).SetRelative());
        seq.Join(Tween.Scale(mainShape, 0.2f, 0.75f).OnComplete(() =>
        {
            // The effect may have been destroyed while the tween was running.
            if (!IsAlive(mainShape.gameObject)) return;
            // Hidden rather than destroyed, since its position still places the explosion below.
            mainShape.gameObject.SetActive(false);
            if (vfx != null)
            {
                var boom = GameObject.Instantiate(vfx, transform);
                if (!boom.activeSelf) boom.SetActive(true);
                boom.transform.position = mainShape.position;
            }
        }));
    }
}

/// <summary>A poison drop: falls into place and splashes.</summary>
public class PoisonBoosterVFX : Component
{
    public Transform mainShape;
    public ParticleBurst landPs;

    protected override void Start()
    {
        if (mainShape == null) return;
        // The 0.2 second fall is shorter than the 0.25 seconds GreenMonsterBooster leaves between
        // drops.
        Tween.LocalMove(mainShape, new Vector3(0, 560, 0), 0.2f).SetEase(Ease.Linear).OnComplete(() => landPs?.Emit(30));
    }
}

/// <summary>The rocket: waits on its pad, streaks to the target, and bursts.</summary>
public class SimpleRocketEffect : Component
{
    public Transform _muffin;
    public Animator _muffinAnimator;
    Vector3 _target;

    public void Set(Vector3 target)
    {
        _target = target;
        StartRoutine(Fly());
    }

    /// <summary>
    /// Lift-off at 2.35 seconds plus 0.5 of flight reaches the target at 2.85, and the burst starts
    /// at 2.95, just before SimpoleRocketBooster's 3 second wait ends and the hits play.
    /// </summary>
    IEnumerator Fly()
    {
        yield return BoardClock.Wait(2.35f);
        if (_muffin != null)
        {
            _muffin.localPosition = new Vector3(0, 8, 0);
            GameSounds.PlaySfx(SoundBank.Rocket);
            Tween.Move(_muffin, _target, 0.5f).SetEase(Ease.InQuad);
        }
        yield return BoardClock.Wait(0.6f);
        _muffinAnimator?.SetBool("Explosion", true);
        yield return BoardClock.Wait(0.5f);
        GameObject.Destroy(gameObject);
    }
}

/// <summary>The laser: its beams are placed across the chosen cell.</summary>
public class LaserEffect : Component
{
    public GameObject _effectGo;

    public void Set(Vector3 target)
    {
        // Takes a world position, so the beams land on the cell wherever their parent sits.
        if (_effectGo != null) _effectGo.transform.position = target;
    }
}
