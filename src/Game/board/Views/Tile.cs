/*
 * Works out once, at start, which grid cell the tile's position falls in; moving it later changes
 * nothing.
 */
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One background square of the board.</summary>
    public class Tile : Component
    {
        protected Cell _cell;
        public Cell Cell => _cell;

        protected override void Start()
        {
            var grid = GridNormal.Instance;
            if (grid != null) _cell = grid.WorldToGrid(transform.position);
        }
    }
}
