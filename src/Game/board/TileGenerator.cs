/*
 * Rebuilds the board's background: Generate empties the parent, then instantiates one tile per
 * cell, with size and positions read from the grid, so a repeated call replaces the tiles.
 */
using Pelmaviston.Runtime;

/// <summary>Lays the checkerboard of background tiles: cell (1, 1) and every cell of even col + row take the first colour.</summary>
public class TileGenerator : Component
{
    public GridNormal _grid;
    public GameObject _tilePiece;
    public Transform _parent;
    public Color _colorOne = new Color(0.93f, 0.87f, 0.76f, 1);
    public Color _colorTwo = new Color(0.86f, 0.78f, 0.65f, 1);

    public void Generate()
    {
        // Walks a copy, as destroying children can change the list; everything under the parent
        // goes, not just tiles.
        foreach (var child in _parent.Children.ToList()) GameObject.DestroyImmediate(child.gameObject);
        for (int col = 1; col <= _grid.totalCol; col++)
        {
            for (int row = 1; row <= _grid.totalRow; row++)
            {
                var tile = GameObject.Instantiate(_tilePiece, _parent);
                if (!tile.activeSelf) tile.SetActive(true);
                // Cells count from 1: at scale 1 and gridSize 150, column 1 lands 150 - 75 = 75
                // right of the grid's origin.
                tile.transform.position = _grid.GridToWorld(col, row);
                var colour = (col + row) % 2 == 0 ? _colorOne : _colorTwo;
                foreach (var c in tile.GetComponentsInChildren<IColorable>(true)) c.color = colour;
            }
        }
    }
}
