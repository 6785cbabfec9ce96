using System.Numerics;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Controllers
{
    public partial class MovementManager
    {
        /// <summary>Squared drag length (screen pixels) a drag must exceed before it picks a neighbour.</summary>
        public const float DragThresholdSquared = 1000f;

        /// <summary>
        /// The local player may not swap now. Besides the turn, the move count, the end of the match, a booster and
        /// a time-out, a swap the board is still playing holds the next one: a second swap made during the cascade
        /// would be judged on a board the player has not seen yet. So does a received input still waiting: it came
        /// first (a time-out ending this turn, say), and a local input made before it would be out of the match's order.
        /// </summary>
        public bool DenyMove => TurnType != TurnType.PLAYER || MoveNumber == 2 || EndGame || BoosterMode != BoosterState.NONE
            || _timeUp || InputsWaiting || GridNormal.Instance?.Player is { IsIdle: false };

        /// <summary>Received inputs of the match wait to be applied: no local input may go before them.</summary>
        public static bool InputsWaiting => MatchContext.Current.Inputs.PendingCount > 0;

        /// <summary>The drag rule shared with the piece selector: NONE below the threshold.</summary>
        public static MovementDirection DragDirection(Vector2 offset)
        {
            if (offset.LengthSquared() <= DragThresholdSquared) return MovementDirection.NONE;
            if (MathF.Abs(offset.X) > MathF.Abs(offset.Y)) return offset.X > 0 ? MovementDirection.RIGHT : MovementDirection.LEFT;
            return offset.Y > 0 ? MovementDirection.UP : MovementDirection.DOWN;
        }

        // Every press and drag of the pointer arrives here with the object it hit: a widget in front of the
        // board takes it first, otherwise the piece whose collider lies under the world camera's point.
        // Enabling again listens again, so a match root that is switched off and on keeps its input.
        protected override void OnEnable()
        {
            UICamera.onPress -= OnPress;
            UICamera.onDrag -= OnDrag;
            UICamera.onPress += OnPress;
            UICamera.onDrag += OnDrag;
        }

        protected override void OnDisable()
        {
            UICamera.onPress -= OnPress;
            UICamera.onDrag -= OnDrag;
        }

        public void OnPress(GameObject go, bool state)
        {
            if (DenyMove || !state) return;
            var element = go?.GetComponent<Element>();
            if (element != null) _selectedElement = element;
            _firstTouchPosition = lastEventPosition();
        }

        public void OnDrag(GameObject go, Vector2 delta)
        {
            var grid = GridNormal.Instance;
            if (DenyMove || !IsAlive(_selectedElement) || grid == null || !grid.IsStable) return;
            // Only the finger that pressed the selected piece drags it: a selection left over from an earlier
            // press must not be swapped by a drag that began on a widget, on nothing, or while swaps were refused.
            if (!ReferenceEquals(go, _selectedElement.gameObject)) return;
            var direction = DragDirection(lastEventPosition() - _firstTouchPosition);
            if (direction == MovementDirection.NONE) return;
            _neighbourElement = grid.GetPiece(_selectedElement, direction);
            if (_neighbourElement == null) return;
            var move = new Move(LocalDeviceId, _selectedElement.Cell, _neighbourElement.Cell);
            if (!BoardJudge.Swap(move, "sender")) return;
            _selectedElement = null;
            PlayOwnSwap(move);
        }

        static string LocalDeviceId => User.Instance?.deviceId;

        /// <summary>The local player's swap, judged already: the core takes it at once and
        /// the board plays what it makes of it; the match is told after.</summary>
        public void PlayOwnSwap(Move move)
        {
            MatchContext.Current.PlayOnBoard(MatchInput.SwapBy(move.deviceId, move.peiceCell, move.targetCell), own: true);
            if (sendMove != null && !_tutorialMode) sendMove(move);
        }

        /// <summary>Entry point for a move from the match connection or the computer opponent; echoes are dropped,
        /// and so is a swap the sender's rule would have refused (diagonal, two apart, off the board, out of turn,
        /// with no move left, into an empty cell).</summary>
        public void OnMoveReceive(Move moveModel)
        {
            if (moveModel == null || moveModel.deviceId == LocalDeviceId) return;
            if (!BoardJudge.Swap(moveModel, "receiver")) return;
            // The core takes it; the board shows the sender's gesture and plays what the core made of it.
            MatchContext.Current.PlayOnBoard(MatchInput.SwapBy(moveModel.deviceId, moveModel.peiceCell, moveModel.targetCell));
        }

        /// <summary>Shows the opponent's gesture (the hand indicator of the match screen).</summary>
        public Action<Vector3, Vector3> showMoveHand;
    }
}
