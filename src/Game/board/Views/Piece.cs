using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// A coloured board piece. It knows its same-coloured neighbours, shows whose turn it is, and announces
    /// its own destruction so that scores and booster gauges can count it.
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
            base.Awake();
            var pic = Picture;
            _look = pic != null ? pic.gameObject.GetComponent<IPieceLook>() : null;
            ChangeTurn(MovementManager.Instance != null ? MovementManager.Instance.TurnType : TurnType.PLAYER);
        }

        protected override void OnEnable()
        {
            var pic = Picture;
            if (pic != null)
            {
                Motion.Complete(pic);
                pic.localScale = Vector3.Zero;
                pic.localPosition = new Vector3(0, 50, 0);
                Motion.MoveTo(pic, new Vector3(0, 7, 0), 0.5f, world: false, Ease.OutBack);
                Motion.ScaleTo(pic, new Vector3(1.3f, 1.3f, 1), 0.5f, Ease.OutBack);
            }
            Snap();
        }

        protected override void Start()
        {
            base.Start();
            var grid = GridNormal.Instance;
            // The first piece to see the board complete has the refill piece the refill order makes last look at
            // itself before the sweep, whichever of them landed last.
            if (grid != null && !grid.Driven && grid.Pieces != null && grid.Pieces.Count > 48 && MatchManager.Instance?.TakeFiller() is { } filler && IsAlive(filler)) filler.CheckMatching();
        }

        /// <summary>A real match check from this piece, into a result of its own.</summary>
        public void CheckMatching()
        {
            var result = new MatchPieceResult();
            MovementManager.Instance?.CheckMatching(this, ref result, false);
        }

        public void ChangPiece(PieceType type)
        {
            _pieceType = type;
            _look?.Show(type);
        }

        public void ChangPiece(PieceType type, int orderLayer)
        {
            ChangPiece(type);
            if (_look is IOrderedLook ordered) ordered.SetOrder(orderLayer);
        }

        public void ChangeTurn(TurnType turnType)
        {
            _player = turnType == TurnType.PLAYER;
            _opponent = turnType != TurnType.PLAYER;
            _look?.SetTurn(_player, _opponent);
        }

        public Cell[] GetNeighbour => MovementDirectionExtensions.Neighbours;

        public override void GetParents(List<Element> elements)
        {
            parents ??= new OrderedSet<Element>();
            parents.Clear();
            var grid = GridNormal.Instance;
            foreach (var off in MovementDirectionExtensions.Neighbours)
            {
                var c = _cell + off;
                Piece p = null;
                if (elements != null)
                {
                    foreach (var e in elements)
                        if (e is Piece ep && ep.Cell == c) { p = ep; break; }
                }
                else p = grid?.GetPiece(c.x, c.y);
                if (p != null && p.PieceType == _pieceType) AddToParent(p);
            }
        }

        public void AddToParent(Piece piece) => parents.Add(piece);

        public override void Explosion(bool shake)
        {
            if (shake)
            {
                var grid = GridNormal.Instance;
                foreach (var off in MovementDirectionExtensions.Neighbours)
                {
                    var n = grid?.GetPiece(_cell.x + off.x, _cell.y + off.y);
                    if (n != null) n.Shake(MovementDirectionExtensions.FromOffset(off));
                }
            }
            if (IsAlive(gameObject)) MovementManager.Instance?.RaiseExplosion(this);
            DestroyWithEffect();
        }

        public override void Leave(bool scored)
        {
            ShakeNeighbours();
            if (scored && IsAlive(gameObject)) MovementManager.Instance?.RaiseExplosion(this);
            DestroyWithEffect();
        }

        void ShakeNeighbours()
        {
            var grid = GridNormal.Instance;
            foreach (var off in MovementDirectionExtensions.Neighbours)
            {
                var n = grid?.GetPiece(_cell.x + off.x, _cell.y + off.y);
                if (n != null && n != this) n.Shake(MovementDirectionExtensions.FromOffset(off));
            }
        }

        /// <summary>A short pulse of the picture (a piece that changed colour).</summary>
        public void Pulse()
        {
            var pic = Picture;
            if (pic != null && IsAlive(gameObject)) Motion.PunchScale(pic, 0.25f, 0.3f, 4, 1);
        }

        public override void JustDestroy()
        {
            if (IsAlive(gameObject)) MovementManager.Instance?.RaiseExplosion(this);
            DestroyWithEffect();
        }
    }

    /// <summary>A look whose drawing order can be set.</summary>
    public interface IOrderedLook
    {
        void SetOrder(int order);
    }
}
