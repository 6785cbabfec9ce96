/*
 * Lays out a table through delayed routines, which Start and OnEnable launch when their flags are
 * set. Reposition also resets the scroll view afterwards, RepositionAlone leaves it, and
 * ForceReposition only sets a flag on the table. The first two drop a call made while the object
 * is hidden or disabled.
 */
using System.Collections;
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Re-arranges a table a moment after it is shown or filled, then resets the scroll view around it. Unlike the
/// grid helper it does nothing while its own object is hidden.
/// </summary>
public class RepositionTable : Component
{
    public UITable _grid;
    public bool _repositionOnStart;
    public bool _repositionOnEnable;

    private const float Delay = 0.1f;

    protected override void Awake()
    {
        if (_grid == null) _grid = GetComponent<UITable>();
    }

    protected override void Start()
    {
        if (_repositionOnStart && gameObject.activeInHierarchy) Reposition();
    }

    protected override void OnEnable()
    {
        if (_repositionOnEnable) Reposition();
    }

    /// <summary>
    /// Only sets the flag, which OnEnable reads, so a component already shown does not re-arrange
    /// until it is next enabled.
    /// </summary>
    public void RepositionWhenEnable() => _repositionOnEnable = true;
    /// <summary>
    /// Has an effect only when called before Start runs.
    /// </summary>
    public void RepositionWhenStart() => _repositionOnStart = true;

    public void Reposition()
    {
        if (_grid == null) _grid = GetComponent<UITable>();
        if (_grid == null || !gameObject.activeInHierarchy || !enabled) return;
        StartRoutine(RepositionRoutine());
    }

    public void RepositionAlone()
    {
        if (_grid == null || !isActiveAndEnabled) return;
        StartRoutine(AloneRoutine());
    }

    public void ForceReposition()
    {
        if (_grid != null) _grid.repositionNow = true;
    }

    private IEnumerator RepositionRoutine()
    {
        yield return new WaitForSeconds(Delay);
        // The table may have been destroyed during the wait.
        if (!RuntimeObject.IsAlive(_grid)) yield break;
        _grid.Reposition();
        yield return new WaitForSeconds(Delay);
        ScrollViews.ResetAround(_grid.transform);
    }

    private IEnumerator AloneRoutine()
    {
        yield return new WaitForSeconds(Delay);
        if (RuntimeObject.IsAlive(_grid)) _grid.Reposition();
    }
}
