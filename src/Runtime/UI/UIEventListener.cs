using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Delegates for one object's pointer events: <c>UIEventListener.Get(go).onClick += go => ...</c>.
    /// The object needs a widget with <see cref="UIWidget.raycastTarget"/> or a collider to be hit.
    /// </summary>
    public class UIEventListener : Component, IPointerHandler, IDragHandler
    {
        public Action<GameObject, bool> onPress;
        public Action<GameObject> onClick;
        public Action<GameObject, Vector2> onDrag;
        public Action<GameObject> onDragStart;
        public Action<GameObject> onDragEnd;
        /// <summary>Any value the caller wants to find again in its handler.</summary>
        public object parameter;

        public static UIEventListener Get(GameObject go) =>
            go.TryGetComponent<UIEventListener>(out var l) ? l : go.AddComponent<UIEventListener>();

        void IPointerHandler.OnPress(bool pressed) => onPress?.Invoke(gameObject, pressed);
        void IPointerHandler.OnClick() => onClick?.Invoke(gameObject);
        void IPointerHandler.OnDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);
        void IDragHandler.OnDragStart() => onDragStart?.Invoke(gameObject);
        void IDragHandler.OnDragEnd() => onDragEnd?.Invoke(gameObject);
    }
}
