using System.Collections;
using System.Numerics;
using Models;

namespace Views
{
    /// <summary>What a use's playback may ask of the board view while it plays the core's events.</summary>
    public interface IBoardEventView
    {
        /// <summary>The view of the core's piece <paramref name="pieceId"/>, or null when it has none (yet, or any more).</summary>
        Element ViewOf(int pieceId);

        /// <summary>The world position of a board cell's centre.</summary>
        Vector3 WorldOf(Cell cell);

        /// <summary>The board's own animation of one event (destroyed, fell, created, moved, repainted, special made …);
        /// a playback uses it for whatever it does not draw itself.</summary>
        IEnumerator PlayPlain(BoardEvent e);
    }
}
