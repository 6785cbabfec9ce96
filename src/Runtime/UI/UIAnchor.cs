using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Keeps a node of a UI root at its designed distance from an edge of the window rather than of the design
    /// canvas: in a window taller (or wider) than the design, a header stays at the top and a footer at the
    /// bottom instead of floating inward with the letterboxed canvas. Put it on a direct child of the root; the
    /// node's position when it starts is its place on the design canvas.
    /// </summary>
    public class UIAnchor : Component
    {
        public enum Side { Top, Bottom, Left, Right }

        public Side side = Side.Top;

        Vector3 _designed;
        bool _captured;

        protected internal override void Start() => Apply();

        protected internal override void LateUpdate() => Apply();

        /// <summary>Moves the node to its edge for the present window size.</summary>
        public void Apply()
        {
            if (!_captured)
            {
                _designed = transform.localPosition;
                _captured = true;
            }
            var band = (UICamera.visibleSize - UICamera.virtualSize) / 2;
            var p = _designed;
            switch (side)
            {
                case Side.Top: p.Y += band.Y; break;
                case Side.Bottom: p.Y -= band.Y; break;
                case Side.Right: p.X += band.X; break;
                case Side.Left: p.X -= band.X; break;
            }
            transform.localPosition = p;
        }
    }
}
