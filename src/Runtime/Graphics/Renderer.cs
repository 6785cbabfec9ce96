namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Base of the components that draw in the world: ordered by sorting layer, then sorting order, then
    /// hierarchy. Inside the UI they draw among the widgets of their panel with the sorting order as depth.
    /// </summary>
    public abstract class Renderer : Component
    {
        public string sortingLayer = SortingLayers.Default;
        public int sortingOrder;

        /// <summary>Adds this frame's geometry; <paramref name="ctx"/>'s matrix is already set to this object.</summary>
        protected internal abstract void Draw(DrawContext ctx);

        /// <summary>Bounds in world space (x, y, width, height; y up); used for picking and culling.</summary>
        public virtual Rect bounds => new(transform.position.X, transform.position.Y, 0, 0);
    }
}
