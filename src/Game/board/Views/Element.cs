using System.Collections;
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// Anything that sits in one board cell. A move changes the cell at once and then animates; the landing
    /// bounce and shakes act on the picture child, moves on the object itself.
    /// </summary>
    public class Element : Component
    {
        protected Cell _cell;
        protected BoardMotion _motion;

        /// <summary>Destroyed in this step: the object goes at the step's end, but the piece is off the board now.</summary>
        public bool Leaving { get; private set; }
        public Cell Cell { get => _cell; set => _cell = value; }
        protected Transform Picture => transform.childCount > 0 ? transform.GetChild(0) : null;
        public BoardMotion Motion => _motion ??= GetComponent<BoardMotion>() ?? AddComponent<BoardMotion>();

        /// <summary>The board core's piece this element shows, or −1 while it shows none.</summary>
        public int PieceId { get; set; } = -1;

        /// <summary>
        /// Goes to <paramref name="to"/> over <paramref name="duration"/> seconds: a fall lands with a bounce of its
        /// picture, a slide (a swap, a shuffle) eases out. The cell changes at once. Returns the duration.
        /// </summary>
        public float Fall(Cell to, float duration, bool slide = false)
        {
            var grid = GridNormal.Instance;
            _cell = to;
            if (grid == null) return 0;
            var world = grid.GridToWorld(to.x, to.y);
            world.Z = transform.position.Z;
            Motion.MoveTo(transform, world, duration, world: true, slide ? Ease.OutQuad : Ease.InQuad);
            if (!slide) StartRoutine(Land(duration));
            return duration;
        }

        IEnumerator Land(float after)
        {
            yield return BoardClock.Wait(after);
            var pic = Picture;
            if (pic == null) yield break;
            Motion.Complete(pic);
            Motion.Punch(pic, new Vector3(0, 20, 0), 1f, 1, 1);
        }

        /// <summary>Leaves the board in a burst: its neighbours shake; a scored piece is announced first (scores,
        /// gauges, sounds count it).</summary>
        public virtual void Leave(bool scored) => DestroyWithEffect();

        /// <summary>Leaves the board without a burst or a score (a piece the magic hat replaces).</summary>
        public void Vanish()
        {
            if (!IsAlive(gameObject)) return;
            Leaving = true;
            GameObject.Destroy(gameObject);
        }

        public void SnapTo(int x, int y)
        {
            _cell = new Cell(x, y);
            transform.position = GridNormal.Instance.GridToWorld(x, y);
        }

        public void Snap()
        {
            var grid = GridNormal.Instance;
            if (grid != null) _cell = grid.WorldToGrid(transform.position);
        }

        protected void DestroyWithEffect()
        {
            if (!IsAlive(gameObject)) return;
            Leaving = true;
            var mm = MovementManager.Instance;
            var template = mm?._explosionEffect;
            if (mm != null && template != null)
            {
                var fx = GameObject.Instantiate(template, mm.transform);
                fx.transform.position = GridNormal.Instance.GridToWorld(_cell.x, _cell.y);
                foreach (var hook in fx.GetComponents<IEffectColour>()) hook.SetColour(this);
            }
            GameObject.Destroy(gameObject);
        }

        public void Shake(MovementDirection direction)
        {
            if (direction == MovementDirection.NONE) return;
            var pic = Picture;
            if (pic == null) return;
            Motion.Complete(pic);
            if (!IsAlive(gameObject)) return;
            var o = direction.Offset();
            Motion.Punch(pic, new Vector3(20 * o.x, 20 * o.y, 0), 0.5f, 1, 1);
        }
    }

    /// <summary>A destruction effect that takes the colour of the element it replaces.</summary>
    public interface IEffectColour
    {
        void SetColour(Element element);
    }
}
