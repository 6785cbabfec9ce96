using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The event side of the UI camera: it turns the pointer events of <see cref="Input"/>, in order as each
    /// step applies them, into press, release, click and drag events on the object under the pointer. UI widgets are hit first
    /// (front-most by panel and depth); only when no widget is hit does the world camera pick a
    /// <see cref="Collider2D"/>. Events go to the hit object's <see cref="IPointerHandler"/> components
    /// (<see cref="UIEventListener"/> among them), to the scroll view it sits in, and to the global
    /// <see cref="onPress"/>/<see cref="onDrag"/>… handlers. Positions are screen pixels, y up from the bottom-left.
    /// </summary>
    public partial class UICamera
    {
        public enum ClickNotification { None, Always, BasedOnDelta }

        /// <summary>State of the one pointer: press position, movement, what was pressed.</summary>
        public sealed class Touch
        {
            public Vector2 pos, lastPos, delta, totalDelta, pressPos;
            public GameObject pressed;
            public GameObject current;
            public bool dragStarted;
            public ClickNotification clickNotification = ClickNotification.Always;
            public bool isPressed;
        }

        /// <summary>Movement (screen pixels) before a press becomes a drag.</summary>
        public static float dragThreshold = 4;
        /// <summary>Movement (screen pixels) past which a release is no longer a click.</summary>
        public static float clickThreshold = 24;

        public static Vector2 lastEventPosition { get; private set; }
        public static Touch currentTouch { get; private set; } = new();
        /// <summary>The object that last took the keyboard (a text input), or null.</summary>
        public static GameObject selectedObject { get; private set; }
        /// <summary>The object under the pointer at the last event.</summary>
        public static GameObject hoveredObject { get; private set; }
        /// <summary>Whether the last press landed on a UI widget.</summary>
        public static bool isOverUI { get; private set; }

        // Global handlers: every event, whatever was hit (the object is null when nothing was).
        public static Action<GameObject, bool> onPress;
        public static Action<GameObject> onClick;
        public static Action<GameObject, Vector2> onDrag;
        public static Action<GameObject> onDragStart;
        public static Action<GameObject> onDragEnd;
        /// <summary>Raised when the keyboard focus changes (old, new).</summary>
        public static Action<GameObject, GameObject> onSelect;

        /// <summary>Listens to the engine's input events; again after every reset, which drops listeners.</summary>
#pragma warning disable CA2255 // the runtime has no other start-up hook that runs before the first step
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Attach()
        {
            Input.onEvent -= OnInputEvent;
            Input.onEvent += OnInputEvent;
            Engine.resetting -= ResetEvents;
            Engine.resetting += ResetEvents;
        }
#pragma warning restore CA2255

        static void ResetEvents()
        {
            dragThreshold = 4;
            clickThreshold = 24;
            lastEventPosition = default;
            currentTouch = new Touch();
            selectedObject = null;
            hoveredObject = null;
            isOverUI = false;
            onPress = null; onClick = null; onDrag = null; onDragStart = null; onDragEnd = null; onSelect = null;
            Input.onEvent -= OnInputEvent;
            Input.onEvent += OnInputEvent;
        }

        /// <summary>Gives the keyboard to an object (or takes it away with null).</summary>
        public static void Select(GameObject go)
        {
            if (ReferenceEquals(go, selectedObject)) return;
            var old = selectedObject;
            selectedObject = go;
            Safe(() => onSelect?.Invoke(old, go));
        }

        /// <summary>
        /// Handles one input event as the engine applies it at the start of a step (the window and injected
        /// input both arrive here). Only the primary button presses.
        /// </summary>
        internal static void OnInputEvent(InputEvent e)
        {
            var screen = new Vector2(e.position.X, Screen.height - e.position.Y);
            var t = currentTouch;
            switch (e.type)
            {
                case InputEventType.PointerDown when e.button == 0:
                    Press(t, screen);
                    break;
                case InputEventType.PointerMove:
                    if (t.isPressed) { if (screen != t.pos) Move(t, screen); }
                    else { t.pos = screen; lastEventPosition = screen; }
                    break;
                case InputEventType.PointerUp when e.button == 0:
                    if (!t.isPressed) break;
                    if (screen != t.pos) Move(t, screen);
                    Release(t, screen);
                    break;
            }
        }

        static void Press(Touch t, Vector2 screen)
        {
            if (t.isPressed) Release(t, t.pos);
            var hit = Raycast(screen, out bool ui);
            isOverUI = ui;
            t.isPressed = true;
            t.pos = t.lastPos = t.pressPos = screen;
            t.delta = t.totalDelta = Vector2.Zero;
            t.pressed = t.current = hit;
            t.dragStarted = false;
            t.clickNotification = ClickNotification.Always;
            lastEventPosition = screen;
            hoveredObject = hit;
            // A press anywhere but on the focused input takes the keyboard away from it.
            if (selectedObject != null && !IsSameOrChild(hit, selectedObject)) Select(null);
            Deliver(hit, h => h.OnPress(true));
            ScrollOf(hit)?.OnScrollPress(true);
            Safe(() => onPress?.Invoke(hit, true));
        }

        static void Move(Touch t, Vector2 screen)
        {
            t.lastPos = t.pos;
            t.delta = screen - t.pos;
            t.pos = screen;
            t.totalDelta = screen - t.pressPos;
            lastEventPosition = screen;
            if (t.totalDelta.Length() > clickThreshold) t.clickNotification = ClickNotification.None;
            if (!t.dragStarted)
            {
                if (t.totalDelta.Length() <= dragThreshold) return;
                t.dragStarted = true;
                DeliverDrag(t.pressed, d => d.OnDragStart());
                Safe(() => onDragStart?.Invoke(t.pressed));
            }
            var delta = t.delta;
            Deliver(t.pressed, h => h.OnDrag(delta));
            ScrollOf(t.pressed)?.OnScrollDrag(delta);
            Safe(() => onDrag?.Invoke(t.pressed, delta));
        }

        static void Release(Touch t, Vector2 screen)
        {
            lastEventPosition = screen;
            t.pos = screen;
            var pressed = t.pressed;
            t.isPressed = false;
            Deliver(pressed, h => h.OnPress(false));
            ScrollOf(pressed)?.OnScrollPress(false);
            Safe(() => onPress?.Invoke(pressed, false));
            if (t.dragStarted)
            {
                DeliverDrag(pressed, d => d.OnDragEnd());
                Safe(() => onDragEnd?.Invoke(pressed));
            }
            var under = Raycast(screen, out _);
            t.current = under;
            hoveredObject = under;
            if (pressed != null && t.clickNotification != ClickNotification.None && IsSameOrChild(under, pressed))
            {
                Deliver(pressed, h => h.OnClick());
                Safe(() => onClick?.Invoke(pressed));
            }
            t.pressed = null;
            t.dragStarted = false;
        }

        /// <summary>Stops the present press from becoming a click (a scroll view that started moving does this).</summary>
        public static void CancelClick() => currentTouch.clickNotification = ClickNotification.None;

        static bool IsSameOrChild(GameObject go, GameObject ancestor)
        {
            if (go == null || ancestor == null) return false;
            for (var p = go.transform; p != null; p = p.parent)
                if (ReferenceEquals(p.gameObject, ancestor)) return true;
            return false;
        }

        static UIScrollView ScrollOf(GameObject go)
        {
            if (go == null || go.IsDestroyed) return null;
            if (go.TryGetComponent<UIDragScrollView>(out var fwd) && fwd.enabled && fwd.scrollView != null) return fwd.scrollView;
            for (var p = go.transform; p != null; p = p.parent)
                if (p.gameObject.TryGetComponent<UIScrollView>(out var sv) && sv.isActiveAndEnabled) return sv;
            return null;
        }

        static void Deliver(GameObject go, Action<IPointerHandler> send)
        {
            if (go == null || go.IsDestroyed) return;
            foreach (var h in go.GetComponents<IPointerHandler>())
                if (h is Component c && c.isActiveAndEnabled) Safe(() => send(h));
        }

        static void DeliverDrag(GameObject go, Action<IDragHandler> send)
        {
            if (go == null || go.IsDestroyed) return;
            foreach (var h in go.GetComponents<IDragHandler>())
                if (h is Component c && c.isActiveAndEnabled) Safe(() => send(h));
        }

        static void Safe(Action a)
        {
            try { a(); }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "pointer event handler"); }
        }

        // ---- hit testing ----

        /// <summary>The object an event at this screen point (y up) goes to: UI first, then the world.</summary>
        public static GameObject Raycast(Vector2 screen, out bool ui)
        {
            var w = RaycastUI(screen);
            ui = w != null;
            if (w != null) return w.gameObject;
            var cam = Camera.main;
            if (cam == null) return null;
            var p = cam.ScreenToWorldPoint(screen);
            return Physics2D.OverlapPoint(new Vector2(p.X, p.Y))?.gameObject;
        }

        /// <summary>The front-most hit-testable widget under a screen point (y up), or null.</summary>
        public static UIWidget RaycastUI(Vector2 screen)
        {
            var roots = GameObject.FindAll<UIRoot>();
            var v = ScreenToVirtual(screen);
            for (int r = roots.Length - 1; r >= 0; r--)
            {
                var world = roots[r].transform.TransformPoint(new Vector3(v, 0));
                var ordered = Rendering.OrderedWidgets(roots[r]);
                for (int i = ordered.Count - 1; i >= 0; i--)
                {
                    var w = ordered[i];
                    if (!w.raycastTarget) continue;
                    var local = w.transform.InverseTransformPoint(world);
                    if (!w.HitTest(new Vector2(local.X, local.Y))) continue;
                    var panel = w.panel;
                    if (panel != null && !panel.IsVisible(world)) continue;
                    return w;
                }
            }
            return null;
        }
    }
}
