using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Runs an action list whenever a drag of its scroll view starts (closing a tooltip, say).</summary>
public class OnScrollAction : Component
{
    public UIScrollView _scrollView;
    public Action _onDragStart;

    protected override void Start()
    {
        if (_scrollView == null) _scrollView = GetComponent<UIScrollView>();
        if (_scrollView != null) _scrollView.onDragStarted += DragStarted;
    }

    protected override void OnDestroy()
    {
        if (_scrollView != null) _scrollView.onDragStarted -= DragStarted;
    }

    private void DragStarted() => _onDragStart?.Invoke();
}
