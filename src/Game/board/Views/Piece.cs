/*
 * Gives a board element a colour, a turn marking and a scored exit. Awake finds the look on the
 * picture child and gives it the current turn, and OnEnable plays the entrance and reads the cell
 * from the object's position. On leaving, the piece shakes its neighbours, reports itself if
 * scored, and then hands over to the base class for the burst and removal.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// A coloured board piece. It shows whose turn it is and announces its own scored destruction so that scores
    /// and booster gauges can count it.
    /// </summary>
    public class Piece : Element
    {
        protected PieceType _pieceType;
        protected IPieceLook _look;
        protected bool _player;
        protected bool _opponent;

        public PieceType PieceType => _pieceType;
        public bool ShowsPlayer => _player;
        public bool ShowsOpponent => _opponent;

        protected override void Awake()
        {
            var pic = Picture;
            // Must be found before ChangeTurn, which passes the flags on to it. A piece without a
            // picture keeps a null look and still tracks its state.
            _look = pic != null ? pic.gameObject.GetComponent<IPieceLook>() : null;
            ChangeTurn(MovementManager.Instance != null ? MovementManager.Instance.TurnType : TurnType.PLAYER);
        }

        protected override void OnEnable()
        {
            var pic = Picture;
            if (pic != null)
            {
                // Ends leftover motions first, so that none keeps writing over the start pose set
                // below.
                Motion.Complete(pic);
                pic.localScale = Vector3.Zero;
                pic.localPosition = new Vector3(0, 50, 0);
                Motion.MoveTo(pic, new Vector3(0, 7, 0), 0.5f, world: false, Ease.OutBack);
                Motion.ScaleTo(pic, new Vector3(1.3f, 1.3f, 1), 0.5f, Ease.OutBack);
            }
            // Only the picture was displaced, so the object's own position still gives the right
            // cell. Without a grid the cell stays unchanged.
            Snap();
        }

        public void ChangPiece(PieceType type)
        {
            _pieceType = type;
            _look?.Show(type);
        }

        public void ChangPiece(PieceType type, int orderLayer)
        {
            ChangPiece(type);
            // A look that does not implement IOrderedLook ignores the order.
            if (_look is IOrderedLook ordered) ordered.SetOrder(orderLayer);
        }

        public void ChangeTurn(TurnType turnType)
        {
            _player = turnType == TurnType.PLAYER;
            _opponent = turnType != TurnType.PLAYER;
            _look?.SetTurn(_player, _opponent);
        }

        public override void Leave(bool scored)
        {
            ShakeNeighbours();
            // Raised before the destruction starts, so the manager is handed the piece while it is
            // still in place.
            if (scored && IsAlive(gameObject)) MovementManager.Instance?.RaiseExplosion(this);
            DestroyWithEffect();
        }

        void ShakeNeighbours()
        {
            var grid = GridNormal.Instance;
            foreach (var off in MovementDirectionExtensions.Neighbours)
            {
                var n = grid?.GetPiece(_cell.x + off.x, _cell.y + off.y);
                // The offset points from this piece to the neighbour, and the direction made from
                // it steers the neighbour's shake. Empty cells are skipped.
                if (n != null && n != this) n.Shake(MovementDirectionExtensions.FromOffset(off));
            }
        }

        /// <summary>A short pulse of the picture (a piece that changed colour).</summary>
        public void Pulse()
        {
            var pic = Picture;
            if (pic != null && IsAlive(gameObject)) Motion.PunchScale(pic, 0.25f, 0.3f, 4, 1);
        }
    }

    /// <summary>A look whose drawing order can be set.</summary>
    public interface IOrderedLook
    {
        void SetOrder(int order);
    }
}
