using System.Collections;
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
        /// The local player may not swap now. Besides the turn, the move count, the end of the match, a booster,
        /// a time-out and an animation wait, a swap still resolving holds the next one: the opponent applies
        /// each swap only once the board has settled, so a second swap made during the cascade would land on
        /// a different board there. So does a received input still waiting: it came first (a time-out ending this
        /// turn, say), and a local input made before it is applied would be applied out of the match's order.
        /// </summary>
        public bool DenyMove => TurnType != TurnType.PLAYER || MoveNumber == 2 || EndGame || BoosterMode != BoosterState.NONE
            || _timeUp || GridNormal.WaitForAnimation || _movesInFlight > 0 || InputsWaiting || GridNormal.Instance?.Player is { IsIdle: false };

        /// <summary>The board core drives the board: inputs go to the core, and the board plays what it returns.</summary>
        bool Driven => GridNormal.Instance?.Driven == true;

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
            var neighbourDirection = direction.Opposite();
            _neighbourElement = grid.GetPiece(_selectedElement, direction);
            if (_neighbourElement == null) return;
            var move = new Move(LocalDeviceId, _selectedElement.Cell, _neighbourElement.Cell);
            if (!BoardJudge.Swap(move, "sender")) return;
            if (Driven)
            {
                _selectedElement = null;
                PlayOwnSwap(move);
                return;
            }
            if (sendMove != null && !_tutorialMode)
                sendMove(move);
            StartRoutine(FakeMove(_selectedElement, _neighbourElement, direction, neighbourDirection));
            _selectedElement = null;
        }

        static string LocalDeviceId => User.Instance?.deviceId;

        /// <summary>The local player's swap, judged already, on a board the core drives: the core takes it at once and
        /// the board plays what it makes of it; the match is told after.</summary>
        public void PlayOwnSwap(Move move)
        {
            MatchContext.Current.PlayOnBoard(MatchInput.SwapBy(move.deviceId, move.peiceCell, move.targetCell), own: true);
            if (sendMove != null && !_tutorialMode) sendMove(move);
        }

        public IEnumerator FakeMove(Element selectedElement, Element neighbourElement, MovementDirection direction, MovementDirection neighbourDirection)
        {
            _movesInFlight++;
            _moveNumber = Math.Max(0, _moveNumber);
            yield return null;
            selectedElement.Move(direction);
            neighbourElement.Move(neighbourDirection);
            Resolve(selectedElement, neighbourElement,
                e => e.Move(neighbourDirection),
                e => e.Move(direction));
        }

        /// <summary>Entry point for a move from the match connection or the computer opponent; echoes are dropped,
        /// and so is a swap the sender's rule would have refused (diagonal, two apart, off the board, out of turn,
        /// with no move left, into an empty cell).</summary>
        public void OnMoveReceive(Move moveModel)
        {
            if (moveModel == null || moveModel.deviceId == LocalDeviceId) return;
            if (!BoardJudge.Swap(moveModel, "receiver")) return;
            if (Driven)
            {
                // The core takes it; the board shows the sender's gesture and plays what the core made of it.
                MatchContext.Current.PlayOnBoard(MatchInput.SwapBy(moveModel.deviceId, moveModel.peiceCell, moveModel.targetCell));
                return;
            }
            StartRoutine(OnMoveReceiveDelay(moveModel.peiceCell, moveModel.targetCell));
        }

        /// <summary>Shows the opponent's gesture (the hand indicator of the match screen).</summary>
        public Action<Vector3, Vector3> showMoveHand;

        public IEnumerator OnMoveReceiveDelay(Cell pieceCell, Cell targetCell)
        {
            _movesInFlight++;
            _moveNumber = Math.Max(0, _moveNumber);
            var grid = GridNormal.Instance;
            showMoveHand?.Invoke(grid.GridToWorld(pieceCell.x, pieceCell.y), grid.GridToWorld(targetCell.x, targetCell.y));
            yield return BoardClock.Wait(0.35f);
            var p1 = grid.GetPiece(pieceCell.x, pieceCell.y);
            var p2 = grid.GetPiece(targetCell.x, targetCell.y);
            if (p1 == null || p2 == null)
            {
                // The boards have drifted apart; applying half a swap would only widen the gap.
                Log.Warning("OnMoveReceiveDelay: no piece at " + (p1 == null ? pieceCell : targetCell));
                _movesInFlight--;
                yield break;
            }
            p1.Move(targetCell);
            p2.Move(pieceCell);
            Resolve(p1, p2, e => e.Move(pieceCell), e => e.Move(targetCell));
        }

        /// <summary>After the two cells are exchanged: specials explode, a match counts, anything else swaps back.</summary>
        void Resolve(Element first, Element second, Action<Element> firstBack, Action<Element> secondBack)
        {
            var grid = GridNormal.Instance;
            if (first is Dynamite d1 && second is Dynamite d2)
            {
                if (d1.DynamiteType == d2.DynamiteType) d2.ChangeToComboType(d1);
                d1.Explosion(false);
                d2.Explosion(false);
                grid.Unsettle();
                NextMove();
                refreshGravity();
                return;
            }
            var result = new MatchPieceResult();
            CheckMatching(first, ref result, false);
            CheckMatching(second, ref result, false);
            if (result.isMatched)
            {
                // The board is unsettled from the swap on, not only once the first piece is removed.
                grid.Unsettle();
                NextMove();
                return;
            }
            int back = 0;
            first.onMoveEnd = e => { firstBack(e); back++; };
            second.onMoveEnd = e => { secondBack(e); back++; };
            StartRoutine(SwapBackSettled(first, second, () => back));
        }

        IEnumerator SwapBackSettled(Element first, Element second, Func<int> backStarted)
        {
            bool Idle(Element e) => !IsAlive(e) || e.MoveQueue == 0;
            while (!(backStarted() == 2 && Idle(first) && Idle(second)))
            {
                if (!IsAlive(first) || !IsAlive(second)) break;
                yield return null;
            }
            _movesInFlight--;
        }
    }
}
