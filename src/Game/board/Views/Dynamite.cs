using System.Collections;
using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// A special piece: plays as a piece of its colour until destroyed, then burns a one-second fuse that holds
    /// the board and blasts a pattern of cells around it (or, for the five-in-a-line kind, nine random pieces).
    /// </summary>
    public class Dynamite : Piece
    {
        public Cell[] _explosionPositions = Array.Empty<Cell>();
        public Color _laserMaterial = new Color(1f, 0.95f, 0.6f, 1f);
        public DynamiteType _dynamitType;
        /// <summary>The template whose pattern and effect a combined pair takes; null for the five-piece kind.</summary>
        public GameObject _comboDynamite;
        // True from a fuse's hold on the board until the first release: a special removed mid-fuse lets go.
        bool _holding;
        int _fuses;

        public Cell[] ExplosionPositions { get => _explosionPositions; set => _explosionPositions = value; }
        public DynamiteType DynamiteType => _dynamitType;
        public bool IsFuseBurning => _fuses > 0;

        public override void Explosion(bool shake)
        {
            if (IsAlive(gameObject) && gameObject.activeInHierarchy) StartRoutine(ExplosionDelay());
        }

        IEnumerator ExplosionDelay()
        {
            // A special blows once: hit again while its fuse burns (two checks of one board), it stays lit.
            if (_isExplosion || _fuses > 0) yield break;
            _look?.SetFuse(true);
            int id = gameObject.GetInstanceID();
            GridNormal.Instance.SetWaitForAnimation(true, id);
            _holding = true;
            _fuses++;
            yield return BoardClock.Wait(1f);
            _isExplosion = true;
            var grid = GridNormal.Instance;
            if (_dynamitType == DynamiteType.FIVE_PIECE)
            {
                var pieces = grid.PiecesList;
                var chosen = SelectRandomsIgnoreDyamite(MovementManager.Instance.Random, pieces, 9);
                foreach (int i in chosen)
                {
                    var target = pieces[i];
                    if (!IsAlive(target)) continue;
                    Laser.Draw(MovementManager.Instance.transform, transform.position, target.transform.position, _laserMaterial, 0.05f, 0.7f);
                    target.Explosion(true);
                }
            }
            else
            {
                foreach (var offset in _explosionPositions)
                {
                    var c = _cell + offset;
                    var p = grid.GetPiece(c.x, c.y);
                    if (p != null && p != this) p.Explosion(true);
                }
            }
            _fuses--;
            _holding = false;
            grid.SetWaitForAnimation(false, id);
            base.Explosion(true);
        }

        protected override void OnDestroy()
        {
            // A fuse cut short by the special's removal must still let the board go on.
            var grid = GridNormal.Instance;
            if (_holding && IsAlive(grid) && grid.isActiveAndEnabled) grid.SetWaitForAnimation(false, GetInstanceIDSafe());
            _holding = false;
            base.OnDestroy();
        }

        int GetInstanceIDSafe() => gameObject != null ? gameObject.GetInstanceID() : 0;

        /// <summary>The fuse shows burning (a view of the core: the core has decided the blast).</summary>
        public void ShowFuse() => _look?.SetFuse(true);

        /// <summary>The blast's own effect, for a view of the core: the special's burst, its pieces left to the core's events.</summary>
        public void Blow()
        {
            _isExplosion = true;
            var pic = Picture;
            if (pic != null && IsAlive(gameObject)) Motion.PunchScale(pic, 0.4f, 0.25f, 2, 1);
        }

        public static List<int> SelectRandomsIgnoreDyamite(SeededRandom rand, List<Piece> pieces, int count) =>
            MoveSearch.SelectRandoms(rand, pieces.Count, i => i < pieces.Count && IsAlive(pieces[i]) && !pieces[i].Leaving && pieces[i] is not Dynamite, count);

        public virtual void ChangeToComboType(Dynamite neighbourDyn)
        {
            if (_dynamitType == DynamiteType.FIVE_PIECE)
            {
                StartRoutine(FivePieceExplosion(neighbourDyn));
                return;
            }
            var combo = _comboDynamite?.GetComponent<Dynamite>();
            if (combo == null) return;
            _explosionPositions = (Cell[])combo._explosionPositions.Clone();
            customDestructionEffect = combo.customDestructionEffect;
        }

        public IEnumerator FivePieceExplosion(Dynamite neighbourDyn)
        {
            MovementManager.ExplosionAllPiece = true;
            var pieces = GridNormal.Instance.PiecesList;
            foreach (var p in pieces)
            {
                if (p == neighbourDyn || p == this) continue;
                if (!IsAlive(p)) continue;
                p.JustDestroy();
                yield return null;
            }
        }
    }
}
