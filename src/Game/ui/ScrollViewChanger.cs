using System.Numerics;
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// Lets one drag area drive either of two scroll views: a tenth of a second into a drag, the drag goes to the
/// horizontal view if it has moved more sideways than up or down, otherwise to the vertical one.
/// </summary>
public class ScrollViewChanger : Component, IPointerHandler, IDragHandler
{
    public UIDragScrollView _dragScrollView;
    public UIScrollView _horizontalScrollView;
    public UIScrollView _verticalScrollView;

    public Vector2 _firstTouchPosition;
    public bool _isDragging;
    public float _timer;

    private const float DecideAfter = 0.1f;

    protected override void Awake()
    {
        if (_dragScrollView == null) _dragScrollView = GetComponent<UIDragScrollView>();
    }

    public void OnDragStart()
    {
        _firstTouchPosition = UICamera.lastEventPosition;
        _timer = 0;
        _isDragging = true;
    }

    public void OnDrag(Vector2 delta)
    {
        if (!_isDragging || _timer <= DecideAfter) return;
        var moved = UICamera.lastEventPosition - _firstTouchPosition;
        ChangeScrollView(MathF.Abs(moved.X) > MathF.Abs(moved.Y) ? _horizontalScrollView : _verticalScrollView);
        _isDragging = false;
    }

    public void OnDragEnd() => _isDragging = false;

    public void OnPress(bool pressed) { }
    public void OnClick() { }

    protected override void Update()
    {
        if (_isDragging) _timer += Time.unscaledDeltaTime;
    }

    /// <summary>Sets the view the drag area drives. During a press the press moves over with it, so the new
    /// view follows the rest of the drag and the old one is let go.</summary>
    public void ChangeScrollView(UIScrollView scrollView)
    {
        if (_dragScrollView == null) return;
        var old = _dragScrollView.scrollView;
        _dragScrollView.scrollView = scrollView;
        if (ReferenceEquals(old, scrollView) || !UICamera.currentTouch.isPressed) return;
        old?.Press(false);
        scrollView?.Press(true);
    }
}
