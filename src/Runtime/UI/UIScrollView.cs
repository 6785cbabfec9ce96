using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Scrolls the content of its clipping panel (on the same object) by dragging, with momentum after the
    /// release and a spring back inside the bounds. Presses and drags on any object inside reach it.
    /// </summary>
    public class UIScrollView : Component
    {
        public enum Movement { Horizontal, Vertical, Unrestricted }
        public enum DragEffect { None, Momentum, MomentumAndSpring }

        public Movement movement = Movement.Vertical;
        public DragEffect dragEffect = DragEffect.MomentumAndSpring;
        public bool restrictWithinPanel = true;
        /// <summary>How far the content keeps going after a release (larger: further).</summary>
        public float momentumAmount = 35;
        /// <summary>How fast momentum dies (per second).</summary>
        public float dampen = 6;

        public Action onDragStarted;
        public Action onDragFinished;
        public Action onMomentumMove;
        public Action onStoppedMoving;

        Vector2 _velocity;
        bool _pressed, _dragging, _moving;
        UIPanel _panel;

        public UIPanel panel => _panel ??= GetComponent<UIPanel>();
        public bool isDragging => _dragging;
        public Vector2 currentMomentum => _velocity;

        /// <summary>Content bounds in the panel's space.</summary>
        public (Vector2 min, Vector2 max) bounds => UIMath.CalculateRelativeWidgetBounds(transform, transform);

        bool CanMoveX => movement != Movement.Vertical;
        bool CanMoveY => movement != Movement.Horizontal;

        internal void OnScrollPress(bool pressed)
        {
            if (!isActiveAndEnabled) return;
            _pressed = pressed;
            if (pressed)
            {
                _velocity = Vector2.Zero;
                if (TryGetComponent<SpringPanel>(out var sp)) sp.enabled = false;
                return;
            }
            if (_dragging)
            {
                _dragging = false;
                onDragFinished?.Invoke();
            }
            if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring && _velocity.LengthSquared() < 1) RestrictWithinBounds(false);
        }

        internal void OnScrollDrag(Vector2 screenDelta)
        {
            if (!isActiveAndEnabled || !_pressed) return;
            if (!_dragging)
            {
                _dragging = true;
                // Once the content moves, the press is a scroll, not a click on what was under it.
                UICamera.CancelClick();
                onDragStarted?.Invoke();
            }
            var offset = ToLocal(screenDelta);
            if (!CanMoveX) offset.X = 0;
            if (!CanMoveY) offset.Y = 0;
            if (restrictWithinPanel && dragEffect != DragEffect.None)
            {
                // Past the edge the content follows at half speed (rubber band).
                var c = ConstrainOffset();
                if ((c.X != 0 && MathF.Sign(c.X) != MathF.Sign(offset.X)) || (c.Y != 0 && MathF.Sign(c.Y) != MathF.Sign(offset.Y))) offset *= 0.5f;
            }
            MoveRelative(new Vector3(offset, 0));
            float dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
            _velocity = Vector2.Lerp(_velocity, offset / dt, 0.5f);
        }

        /// <summary>Feeds a press or release to the view as if it came through the pointer (hands a drag over to it).</summary>
        public void Press(bool pressed) => OnScrollPress(pressed);

        /// <summary>Feeds a drag movement, in screen pixels, to the view as if it came through the pointer.</summary>
        public void Drag(Vector2 screenDelta) => OnScrollDrag(screenDelta);

        Vector2 ToLocal(Vector2 screenDelta)
        {
            // Screen pixels → virtual pixels → this panel's parent space.
            var v = screenDelta / UICamera.Scale;
            var parent = transform.parent;
            if (parent != null)
            {
                var l = parent.InverseTransformVector(new Vector3(v, 0));
                v = new Vector2(l.X, l.Y);
            }
            return v;
        }

        /// <summary>Moves the content by a local offset, keeping the clip window in place.</summary>
        public void MoveRelative(Vector3 relative)
        {
            transform.localPosition += relative;
            if (panel != null) panel.clipOffset -= new Vector2(relative.X, relative.Y);
            NotifyMoved();
        }

        public void MoveAbsolute(Vector3 absolute) => MoveRelative(absolute - transform.localPosition);

        internal void NotifyMoved() => _moving = true;

        Vector2 ConstrainOffset()
        {
            if (panel == null) return Vector2.Zero;
            var (min, max) = bounds;
            var off = UIMath.ConstrainOffset(min, max, panel.clipRect);
            if (!CanMoveX) off.X = 0;
            if (!CanMoveY) off.Y = 0;
            return off;
        }

        /// <summary>Brings the content back inside the clip; springs unless <paramref name="instant"/>. False when already inside.</summary>
        public bool RestrictWithinBounds(bool instant)
        {
            var off = ConstrainOffset();
            if (off.LengthSquared() < 0.01f) return false;
            if (instant) MoveRelative(new Vector3(off, 0));
            else SpringPanel.Begin(gameObject, transform.localPosition + new Vector3(off, 0), 13);
            return true;
        }

        /// <summary>
        /// Scrolls to a fraction of the scrollable range: (0, 0) shows the left/top end, (1, 1) the right/bottom.
        /// </summary>
        public void SetDragAmount(float x, float y)
        {
            if (panel == null) return;
            if (TryGetComponent<SpringPanel>(out var sp)) sp.enabled = false;
            _velocity = Vector2.Zero;
            var (min, max) = bounds;
            var clip = panel.clipRect;
            var move = Vector2.Zero;
            if (CanMoveX)
            {
                float range = MathF.Max(0, max.X - min.X - clip.width);
                float wantMin = clip.xMin - range * Math.Clamp(x, 0, 1);
                move.X = wantMin - min.X;
            }
            if (CanMoveY)
            {
                float range = MathF.Max(0, max.Y - min.Y - clip.height);
                float wantMax = clip.yMax + range * Math.Clamp(y, 0, 1);
                move.Y = wantMax - max.Y;
            }
            MoveRelative(new Vector3(move, 0));
        }

        /// <summary>Back to the start: the left/top of the content at the left/top of the clip.</summary>
        public void ResetPosition() => SetDragAmount(0, 0);

        /// <summary>Springs the content so that a local point of the panel comes to the clip's centre.</summary>
        public SpringPanel SpringTo(Vector3 localPosition, float strength = 8) => SpringPanel.Begin(gameObject, localPosition, strength);

        protected internal override void LateUpdate()
        {
            float dt = Time.unscaledDeltaTime;
            if (!_pressed && dragEffect != DragEffect.None && _velocity.LengthSquared() > 1)
            {
                var step = _velocity * dt * (momentumAmount / 35f);
                if (!CanMoveX) step.X = 0;
                if (!CanMoveY) step.Y = 0;
                MoveRelative(new Vector3(step, 0));
                _velocity *= MathF.Exp(-dampen * dt);
                var off = ConstrainOffset();
                if (restrictWithinPanel && off.LengthSquared() > 0.01f)
                {
                    // Past an edge: momentum dies fast, then the spring brings the content back.
                    _velocity *= 0.5f;
                    if (dragEffect == DragEffect.MomentumAndSpring && _velocity.LengthSquared() < 400) { _velocity = Vector2.Zero; RestrictWithinBounds(false); }
                }
                onMomentumMove?.Invoke();
                if (_velocity.LengthSquared() <= 1)
                {
                    _velocity = Vector2.Zero;
                    if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring) RestrictWithinBounds(false);
                }
            }
            else if (_moving && !_pressed && !(TryGetComponent<SpringPanel>(out var sp) && sp.enabled))
            {
                _moving = false;
                onStoppedMoving?.Invoke();
            }
        }
    }

    /// <summary>Sends presses and drags on its object to a scroll view elsewhere (one drag area driving a list).</summary>
    public class UIDragScrollView : Component
    {
        public UIScrollView scrollView;
    }
}
