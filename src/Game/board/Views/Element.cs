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
        protected bool _isExplosion;
        public float _moveDuration = 0.2f;
        /// <summary>One-shot: called with this element when its next move animation ends.</summary>
        public Action<Element> onMoveEnd;
        public OrderedSet<Element> parents;
        /// <summary>This element's own destruction effect template; the board's default when null.</summary>
        public GameObject customDestructionEffect;
        protected int _moveQueue;
        protected Cell _cell;
        protected BoardMotion _motion;

        public bool IsExplosion { get => _isExplosion; set => _isExplosion = value; }
        /// <summary>Destroyed in this step: the object goes at the step's end, but the piece is off the board now.</summary>
        public bool Leaving { get; private set; }
        public float MoveDuration => _moveDuration;
        public Cell Cell { get => _cell; set => _cell = value; }
        public int MoveQueue => _moveQueue;
        protected Transform Picture => transform.childCount > 0 ? transform.GetChild(0) : null;
        public BoardMotion Motion => _motion ??= GetComponent<BoardMotion>() ?? AddComponent<BoardMotion>();

        protected override void Awake()
        {
            parents = new OrderedSet<Element>();
        }

        /// <summary>The board core's piece this element shows, or −1 on a board the core does not drive.</summary>
        public int PieceId { get; set; } = -1;

        protected override void Start()
        {
            var grid = GridNormal.Instance;
            if (grid != null && !grid.Driven) grid.CheckGravity(false);
        }

        protected override void OnDestroy()
        {
            var grid = GridNormal.Instance;
            if (IsAlive(grid) && grid.isActiveAndEnabled && !grid.Driven) grid.CheckGravity(true);
        }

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

        public virtual void GetParents(List<Element> elements)
        {
        }

        public virtual void JustDestroy() => DestroyWithEffect();

        public virtual void Explosion(bool shake) => DestroyWithEffect();

        protected void DestroyWithEffect()
        {
            if (!IsAlive(gameObject)) return;
            Leaving = true;
            var mm = MovementManager.Instance;
            var template = customDestructionEffect ?? mm?._explosionEffect;
            if (mm != null && template != null)
            {
                var fx = GameObject.Instantiate(template, mm.transform);
                fx.transform.position = GridNormal.Instance.GridToWorld(_cell.x, _cell.y);
                foreach (var hook in fx.GetComponents<IEffectColour>()) hook.SetColour(this);
            }
            GameObject.Destroy(gameObject);
        }

        public virtual void Move(Cell newCell)
        {
            var grid = GridNormal.Instance;
            _moveQueue++;
            transform.position = grid.GridToWorld(_cell.x, _cell.y);
            _cell = newCell;
            var to = grid.GridToWorld(newCell.x, newCell.y);
            to.Z = transform.position.Z;
            Motion.MoveTo(transform, to, _moveDuration, world: true, Ease.InQuad);
            StartRoutine(MoveEnd(MovementDirection.UP));
        }

        public virtual void Move(MovementDirection direction)
        {
            if (direction == MovementDirection.NONE)
            {
                _moveQueue++;
                StartRoutine(MoveEnd(direction));
                return;
            }
            var grid = GridNormal.Instance;
            _moveQueue++;
            transform.position = grid.GridToWorld(_cell.x, _cell.y);
            _cell += direction.Offset();
            var step = direction.Offset();
            var local = transform.localPosition;
            Motion.MoveTo(transform, local + new Vector3(150 * step.x, 150 * step.y, 0), _moveDuration, world: false);
            StartRoutine(MoveEnd(direction));
        }

        IEnumerator MoveEnd(MovementDirection direction)
        {
            yield return BoardClock.Wait(_moveDuration);
            _moveQueue--;
            if (onMoveEnd != null)
            {
                var callback = onMoveEnd;
                callback(this);
                onMoveEnd = null;
            }
            var pic = Picture;
            if (pic == null) yield break;
            Motion.Complete(pic);
            switch (direction)
            {
                case MovementDirection.RIGHT: Motion.Punch(pic, new Vector3(20, 0, 0), 0.11f, 10, 1); break;
                case MovementDirection.LEFT: Motion.Punch(pic, new Vector3(-20, 0, 0), 0.11f, 10, 1); break;
                case MovementDirection.UP: Motion.Punch(pic, new Vector3(0, 20, 0), 1f, 1, 1); break;
                case MovementDirection.DOWN: Motion.Punch(pic, new Vector3(0, -20, 0), 1f, 1, 1); break;
            }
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
