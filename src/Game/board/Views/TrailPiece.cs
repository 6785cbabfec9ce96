using System.Collections;
using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>A small flying image of a piece: to a reward's cell, or to a scene object (the booster gauge).</summary>
    public class TrailPiece : Component
    {
        public PieceType _pieceType;
        protected IPieceLook _look;
        BoardMotion _motion;

        BoardMotion Motion => _motion ??= GetComponent<BoardMotion>() ?? AddComponent<BoardMotion>();

        protected override void Awake()
        {
            _look = GetComponentInChildren<IPieceLook>(true) ?? GetComponent<IPieceLook>();
        }

        public PieceType PieceType => _pieceType;

        public void Set(Vector3 target, PieceType pieceType, float duration, bool tweenScale, float waitTime)
        {
            Show(pieceType);
            StartRoutine(FlyTo(target, duration, waitTime));
        }

        /// <summary>
        /// A picture of <paramref name="piece"/> flying from its cell to <paramref name="target"/> (a booster button).
        /// It lives under the board's pieces, whose units its art is drawn in: under an object of world units it would
        /// be the size of a hundred screens.
        /// </summary>
        public static void FromCell(GameObject template, Piece piece, Transform target)
        {
            if (template == null || piece == null || target == null) return;
            var grid = GridNormal.Instance;
            if (grid == null) return;
            var trail = GameObject.Instantiate(template, grid.PieceParent);
            if (!trail.activeSelf) trail.SetActive(true);
            trail.transform.position = grid.GridToWorld(piece.Cell.x, piece.Cell.y);
            trail.GetComponent<TrailPiece>()?.Set(target, piece.PieceType);
        }

        public void Set(Transform target, PieceType pieceType)
        {
            Show(pieceType);
            StartRoutine(FlyToObject(target));
        }

        void Show(PieceType pieceType)
        {
            _pieceType = pieceType;
            _look?.Show(pieceType);
        }

        IEnumerator FlyTo(Vector3 target, float duration, float waitTime)
        {
            yield return BoardClock.Wait(waitTime);
            Motion.MoveTo(transform, target, duration, world: true, Ease.InQuad);
            Motion.ScaleTo(transform, Vector3.Zero, duration, Ease.InQuad);
            yield return BoardClock.Wait(duration);
            GameObject.Destroy(gameObject);
        }

        IEnumerator FlyToObject(Transform target)
        {
            Motion.MoveTo(transform, target.position, 0.3f, world: true, Ease.InQuad);
            yield return BoardClock.Wait(0.3f);
            if (IsAlive(target))
            {
                var targetMotion = target.gameObject.GetComponent<BoardMotion>() ?? target.gameObject.AddComponent<BoardMotion>();
                targetMotion.Complete(target);
                targetMotion.PunchScale(target, 0.15f, 0.3f, 10, 1);
            }
            GameObject.Destroy(gameObject);
        }
    }
}
