/*
 * Offers small methods that each make one immediate change: the object methods act on what Target
 * picks, the flag setters go through SetState, and StopGame and RunGame write the time scale the
 * whole game shares.
 */
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Targets for animation events: run an action list, pause or resume game time, show, hide or destroy
/// an object, set an animator flag.</summary>
public class AnimationEnd : Component
{
    public Animator _animator;
    public GameObject _deactiveGo;
    public Action[] _events = [];

    public void OnEnd(int index)
    {
        // A valid index whose entry is null does nothing and logs nothing; only a bad index or a
        // null array warns.
        if (_events != null && index >= 0 && index < _events.Length) _events[index]?.Invoke();
        else Log.Warning($"AnimationEnd on \"{name}\": no action list {index}");
    }

    public void StopGame() => Time.timeScale = 0;
    public void RunGame() => Time.timeScale = 1;

    public void Active() => Target().SetActive(true);
    public void Deactive() => Target().SetActive(false);
    public void Destroy() => GameObject.Destroy(Target());

    public void SetState(string stateName, bool state) => AnimatorOrOwn()?.SetBool(stateName, state);
    public void SetStateTrue(string stateName) => SetState(stateName, true);
    public void SetStateFalse(string stateName) => SetState(stateName, false);

    /// <summary>
    /// A destroyed _deactiveGo counts as unset, so callers then act on this component's own object.
    /// </summary>
    private GameObject Target() => RuntimeObject.IsAlive(_deactiveGo) ? _deactiveGo : gameObject;

    private Animator AnimatorOrOwn()
    {
        if (_animator == null) _animator = GetComponent<Animator>();
        return _animator;
    }
}
