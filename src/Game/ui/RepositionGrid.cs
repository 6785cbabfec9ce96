using System.Collections;
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Re-arranges a grid a moment after it is shown or filled (so children added this frame are counted), then puts
/// the scroll view around it back at its start.
/// </summary>
public class RepositionGrid : Component
{
    public UIGrid _grid;
    public bool _repositionOnStart;
    public bool _repositionOnEnable;

    private const float Delay = 0.1f;
    private Routine _routine;
    private bool _pending;

    protected override void Awake()
    {
        if (_grid == null) _grid = GetComponent<UIGrid>();
    }

    protected override void Start()
    {
        if (_repositionOnStart && gameObject.activeInHierarchy) Reposition();
    }

    protected override void OnEnable()
    {
        if (_repositionOnEnable || _pending) Reposition();
    }

    protected override void OnDisable()
    {
        // Hiding stops the routine; finish the job when shown again.
        if (_routine != null && _routine.IsRunning) _pending = true;
        _routine = null;
    }

    public void RepositionWhenEnable() => _repositionOnEnable = true;
    public void RepositionWhenStart() => _repositionOnStart = true;

    /// <summary>Once the grid is shown: wait a moment, re-arrange it, wait again and reset the scroll view around it.</summary>
    public void Reposition()
    {
        if (_grid == null) _grid = GetComponent<UIGrid>();
        if (_grid == null) return;
        if (!isActiveAndEnabled)
        {
            // A hidden component cannot wait; it does the work as soon as it is shown.
            _pending = true;
            return;
        }
        _pending = false;
        if (_routine != null && _routine.IsRunning) StopRoutine(_routine);
        _routine = StartRoutine(RepositionRoutine());
    }

    /// <summary>Re-arranges after a moment, leaving the scroll position alone.</summary>
    public void RepositionAlone()
    {
        if (_grid == null || !isActiveAndEnabled) return;
        StartRoutine(AloneRoutine());
    }

    /// <summary>Asks the grid to re-arrange at its next update.</summary>
    public void ForceReposition()
    {
        if (_grid != null) _grid.repositionNow = true;
    }

    private IEnumerator RepositionRoutine()
    {
        yield return new WaitUntil(() => RuntimeObject.IsAlive(_grid) && _grid.gameObject.activeInHierarchy);
        yield return new WaitForSeconds(Delay);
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
