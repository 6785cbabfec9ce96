using System.Collections;
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Runs an action list each time its object is shown, and another once a given object is shown.</summary>
public class EnableAction : Component
{
    /// <summary>Run each time the component is enabled.</summary>
    public Action onShow;
    /// <summary>Run by <see cref="WaitForActive"/> once the awaited object is active.</summary>
    public Action onWaitAction;

    protected override void OnEnable() => onShow?.Invoke();

    public void WaitForActive(GameObject go) => StartRoutine(WaitThenRun(go));

    private IEnumerator WaitThenRun(GameObject go)
    {
        yield return new WaitUntil(() => go == null || go.IsDestroyed || go.activeInHierarchy);
        if (go != null && !go.IsDestroyed) onWaitAction?.Invoke();
    }
}
