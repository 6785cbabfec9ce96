using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>Components on a hit object that want its pointer events directly.</summary>
    public interface IPointerHandler
    {
        void OnPress(bool pressed);
        void OnClick();
        /// <summary>Pointer movement while pressed, in screen pixels (y up).</summary>
        void OnDrag(Vector2 delta);
    }

    /// <summary>Optional: told when a drag past the threshold begins and when it ends.</summary>
    public interface IDragHandler
    {
        void OnDragStart();
        void OnDragEnd();
    }
}
