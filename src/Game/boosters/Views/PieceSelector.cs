using System.Numerics;
using Controllers;
using Models;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The board overlay of the select and drag boosters and of the hammer: a press picks a piece, or a drag onto a
    /// neighbour that would form a match picks a swap. It listens to presses and drags only while shown, and has
    /// no cancel.
    /// </summary>
    public class PieceSelector : Component
    {
        public ITextTarget _description;
        System.Action<Piece> _onPieceSelected;
        System.Action<Move> _onPieceMove;
        Piece _selectedElement;
        Piece _neighbourElement;
        Vector2 _firstTouchPosition;

        /// <summary>The UI camera's last event position, in screen pixels.</summary>
        public System.Func<Vector2> lastEventPosition = () => UICamera.lastEventPosition;

        /// <summary>Whether the selector takes the UI camera's presses and drags itself while shown (a scene with a
        /// window); headless drivers call <see cref="OnPress"/> and <see cref="OnDrag"/> directly.</summary>
        public bool listenToCamera;
        bool _listening;

        protected override void OnEnable()
        {
            if (!listenToCamera || _listening) return;
            UICamera.onPress += OnPress;
            UICamera.onDrag += OnDrag;
            _listening = true;
        }

        protected override void OnDisable()
        {
            if (!_listening) return;
            UICamera.onPress -= OnPress;
            UICamera.onDrag -= OnDrag;
            _listening = false;
        }

        public bool IsShown => gameObject.activeSelf;
        public string Description { get; private set; } = "";

        public void Set(string desc, System.Action<Piece> callback)
        {
            SetDescription(desc);
            _onPieceSelected = callback;
            _onPieceMove = null;
        }

        public void Set(string desc, System.Action<Move> callback)
        {
            SetDescription(desc);
            _onPieceMove = callback;
            _onPieceSelected = null;
        }

        void SetDescription(string desc)
        {
            Description = desc;
            if (_description != null) _description.text = desc;
        }

        public void Show()
        {
            _selectedElement = null;
            gameObject.SetActive(true);
        }

        public void Hide()
        {
            _selectedElement = null;
            gameObject.SetActive(false);
        }

        /// <summary>Finger down on an object: a piece becomes the selection (and the select flow's choice).</summary>
        public void OnPress(GameObject go, bool state)
        {
            if (!IsShown || !state) return;
            _firstTouchPosition = lastEventPosition();
            var piece = go?.GetComponent<Piece>();
            if (piece == null) return;
            _selectedElement = piece;
            _onPieceSelected?.Invoke(piece);
        }

        /// <summary>A drag: past the threshold, the neighbour in the drag's direction is tried; a swap that would
        /// match is handed on, any other leaves the selector open for another try.</summary>
        public void OnDrag(GameObject go, Vector2 delta)
        {
            if (!IsShown || _selectedElement == null) return;
            var offset = lastEventPosition() - _firstTouchPosition;
            var direction = BoosterRules.DragDirection(offset.X, offset.Y);
            if (direction == MovementDirection.NONE) return;
            var selected = _selectedElement;
            _selectedElement = null;
            var grid = GridNormal.Instance;
            var movement = MovementManager.Instance;
            if (grid == null || movement == null || !IsAlive(selected)) return;
            _neighbourElement = grid.GetPiece(selected, direction);
            if (_neighbourElement == null) return;
            if (!WouldMatch(grid, selected, _neighbourElement)) return;
            _onPieceMove?.Invoke(new Move(User.Instance?.deviceId, selected.Cell, _neighbourElement.Cell));
        }

        /// <summary>Whether exchanging the two pieces would match for either of them, tried on the board's cells.</summary>
        public static bool WouldMatch(GridNormal grid, Piece a, Piece b)
        {
            var cells = grid.ToGrid();
            return MoveSearch.TrialSwap(cells, a.Cell, b.Cell, BoardCore.Rules)?.IsMatched == true
                || MoveSearch.TrialSwap(cells, b.Cell, a.Cell, BoardCore.Rules)?.IsMatched == true;
        }
    }
}
