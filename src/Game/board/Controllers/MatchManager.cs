using Utils;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// The board's side of a match's start: the piece template the view of the core makes its pieces from, and
    /// whether the core's board has been laid, from when the match may run.
    /// </summary>
    public class MatchManager : SceneSingleton<MatchManager>
    {
        public GameObject _piecePrefab;
        public GridNormal _grid;
        bool _runGame;

        /// <summary>The core's board is laid: inputs may be applied.</summary>
        public bool RunGame => _runGame;

        /// <summary>The board core's pieces have been laid on the board.</summary>
        public void Laid() => _runGame = true;
    }
}
