/*
 * Places an object in a tree of parents and children and converts points and directions between
 * its own space and the world. Local values are stored; the world matrix, depth, rotation and
 * scale are derived by Refresh on the first read after a change. Setters call Invalidate, which
 * marks the object and its descendants stale. AttachTo and Detach change the links alone, while
 * SetParent wraps them with the checks, the root lists and the calls into World that keep update
 * order and active states in step with the tree.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Position, rotation (degrees, counter-clockwise about the view axis, y up) and scale of an object,
    /// relative to its parent. World values are composed through the parents and cached until a local value
    /// above changes. Depth (z) adds up through the parents, scaled by their z scale.
    /// </summary>
    public sealed class Transform : Component
    {
        internal Transform _parent;
        internal readonly List<Transform> _children = new();

        /// <summary>
        /// The three local fields are the source of truth. Code that writes them directly, as
        /// SetParent does, must invalidate the subtree afterwards, or the cached world values stay
        /// stale.
        /// </summary>
        Vector3 _localPosition;
        float _localRotation;
        Vector3 _localScale = Vector3.One;

        /// <summary>
        /// The cached fields below hold valid values only while this is false. A dirty transform
        /// has only dirty descendants, which lets Invalidate stop early.
        /// </summary>
        bool _dirty = true;
        Matrix3x2 _world;
        float _worldZ;
        float _worldRotation;
        Vector3 _lossyScale;

        internal Transform() { }

        public Transform parent
        {
            get => _parent;
            // Keeps the local values, so the object may jump in the world when the new parent is
            // placed differently from the old one.
            set => SetParent(value, false);
        }

        public Transform root
        {
            get
            {
                var t = this;
                while (t._parent != null) t = t._parent;
                return t;
            }
        }

        public int childCount => _children.Count;
        public IReadOnlyList<Transform> Children => _children;
        public Transform GetChild(int index) => _children[index];

        public Vector3 localPosition
        {
            get => _localPosition;
            set { _localPosition = value; Invalidate(); }
        }

        public float localRotation
        {
            get => _localRotation;
            set { _localRotation = value; Invalidate(); }
        }

        public Vector3 localScale
        {
            get => _localScale;
            set { _localScale = value; Invalidate(); }
        }

        public Vector3 position
        {
            get
            {
                Refresh();
                return new Vector3(_world.M31, _world.M32, _worldZ);
            }
            // Stores the world point as a local one, so a later move of the parent carries the
            // object along.
            set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }

        public float rotation
        {
            get
            {
                Refresh();
                return _worldRotation;
            }
            // Angles are added and subtracted without wrapping: a world rotation of 90 under a
            // parent at 30 stores 60, and 350 under a parent at 20 reads back as 370.
            set => localRotation = _parent == null ? value : value - _parent.rotation;
        }

        /// <summary>World scale as the product of the local scales (exact unless a parent mixes rotation with uneven scale).</summary>
        public Vector3 lossyScale
        {
            get
            {
                Refresh();
                return _lossyScale;
            }
        }

        /// <summary>The local x axis in world space (unit length).</summary>
        public Vector3 right
        {
            get
            {
                // At a rotation of 90 degrees this gives about (0, 1, 0), and up gives about (-1,
                // 0, 0).
                float r = rotation * (MathF.PI / 180f);
                return new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
            }
        }

        /// <summary>The local y axis in world space (unit length).</summary>
        public Vector3 up
        {
            get
            {
                float r = rotation * (MathF.PI / 180f);
                return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0);
            }
        }

        /// <summary>The 2D local-to-world matrix (row vectors, as System.Numerics composes them).</summary>
        public Matrix3x2 localToWorldMatrix
        {
            get
            {
                Refresh();
                return _world;
            }
        }

        public Vector3 TransformPoint(Vector3 p)
        {
            Refresh();
            var xy = Vector2.Transform(new Vector2(p.X, p.Y), _world);
            // Depth stays outside the 2D matrix: with a world z of 5 and a z scale of 2, a local z
            // of 3 becomes 11.
            return new Vector3(xy.X, xy.Y, _worldZ + p.Z * _lossyScale.Z);
        }

        public Vector3 TransformPoint(float x, float y, float z = 0) => TransformPoint(new Vector3(x, y, z));

        /// <summary>A direction with length, ignoring position: rotated and scaled.</summary>
        public Vector3 TransformVector(Vector3 v)
        {
            Refresh();
            var xy = Vector2.TransformNormal(new Vector2(v.X, v.Y), _world);
            return new Vector3(xy.X, xy.Y, v.Z * _lossyScale.Z);
        }

        /// <summary>
        /// Undoes TransformPoint. A zero x or y scale leaves the matrix without an inverse, so x
        /// and y come back as 0 while z is still converted; a zero z scale gives z = 0 instead of a
        /// division by zero.
        /// </summary>
        public Vector3 InverseTransformPoint(Vector3 p)
        {
            Refresh();
            float z = _lossyScale.Z != 0 ? (p.Z - _worldZ) / _lossyScale.Z : 0;
            if (!Matrix3x2.Invert(_world, out var inv)) return new Vector3(0, 0, z);
            var xy = Vector2.Transform(new Vector2(p.X, p.Y), inv);
            return new Vector3(xy.X, xy.Y, z);
        }

        /// <summary>
        /// As InverseTransformPoint, but translation and world depth are left out, since a
        /// direction has no position.
        /// </summary>
        public Vector3 InverseTransformVector(Vector3 v)
        {
            Refresh();
            float z = _lossyScale.Z != 0 ? v.Z / _lossyScale.Z : 0;
            if (!Matrix3x2.Invert(_world, out var inv)) return new Vector3(0, 0, z);
            var xy = Vector2.TransformNormal(new Vector2(v.X, v.Y), inv);
            return new Vector3(xy.X, xy.Y, z);
        }

        /// <summary>Moves by a local offset.</summary>
        public void Translate(Vector3 delta) => localPosition = _localPosition + delta;

        void Invalidate()
        {
            if (_dirty) return; // descendants of a dirty transform are dirty already
            _dirty = true;
            for (int i = 0; i < _children.Count; i++) _children[i].Invalidate();
        }

        /// <summary>
        /// Recurses up to the nearest clean ancestor and composes back down, so a clean transform
        /// has only clean ancestors.
        /// </summary>
        void Refresh()
        {
            if (!_dirty) return;
            float rad = _localRotation * (MathF.PI / 180f);
            // With row vectors the leftmost matrix applies first. The point (1, 0) with scale 2,
            // rotation 90 and position (3, 0) goes to (2, 0), then (0, 2), then (3, 2).
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                        * Matrix3x2.CreateRotation(rad)
                        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            if (_parent == null)
            {
                _world = local;
                _worldZ = _localPosition.Z;
                _worldRotation = _localRotation;
                _lossyScale = _localScale;
            }
            else
            {
                _parent.Refresh();
                _world = local * _parent._world;
                _worldZ = _parent._worldZ + _localPosition.Z * _parent._lossyScale.Z;
                _worldRotation = _parent._worldRotation + _localRotation;
                _lossyScale = _parent._lossyScale * _localScale;
            }
            _dirty = false;
        }

        // ---- hierarchy ----

        /// <summary>
        /// Moves under <paramref name="newParent"/> (null: a root of the same scene), as its last child.
        /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
        /// otherwise the local values are.
        /// </summary>
        public void SetParent(Transform newParent, bool worldPositionStays = false)
        {
            if (_destroyed) return;
            // Asking for the current parent changes nothing, not even the place among the
            // siblings.
            if (newParent == _parent && newParent != null) return;
            if (newParent != null)
            {
                if (!IsAlive(newParent)) throw new ArgumentException("parent has been destroyed", nameof(newParent));
                // A loop in the parent chain would make root and Refresh run without end. The
                // check comes before any change, so a refused call leaves the hierarchy as it was.
                for (var t = newParent; t != null; t = t._parent)
                    if (t == this) throw new InvalidOperationException($"\"{name}\" cannot be parented under itself or its descendant");
            }
            Vector3 wp = default, ws = default;
            float wr = 0;
            // Read before the links change, since afterwards these properties would be computed
            // through the new parent.
            if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

            // Also taken before Detach, after which this object would be its own root and the old
            // tree's root list could no longer be reached.
            var oldRoot = root.gameObject;
            var go = gameObject;
            if (_parent != null) Detach();
            else if (newParent == null) return; // already a root
            else World.RemoveRoot(go);

            if (newParent != null)
            {
                go._isTemplate = false;
                AttachTo(newParent, newParent._children.Count);
            }
            else
            {
                // A root again: in the same root list as before, or a template of its own when it came from one.
                var list = oldRoot._rootList;
                if (list != null) World.AddRoot(go, list);
                else go._isTemplate = true;
            }

            if (worldPositionStays)
            {
                if (_parent == null)
                {
                    _localPosition = wp; _localRotation = wr; _localScale = ws;
                }
                else
                {
                    // Converts the saved world values into the new parent's space. A world scale
                    // of 2 under a parent scale of 4 becomes 0.5; an axis where the parent's scale
                    // is 0 gets 0.
                    _localPosition = _parent.InverseTransformPoint(wp);
                    _localRotation = wr - _parent.rotation;
                    var ps = _parent.lossyScale;
                    _localScale = new Vector3(ps.X != 0 ? ws.X / ps.X : 0, ps.Y != 0 ? ws.Y / ps.Y : 0, ps.Z != 0 ? ws.Z / ps.Z : 0);
                }
            }
            _dirty = false;
            Invalidate_Force();
            World.Touch();
            // Under a parent its active state counts; a root counts as active ground only when it
            // is in a root list and is no template. RefreshActive comes last because it can run
            // callbacks, which then see the finished hierarchy.
            bool parentActive = _parent != null ? _parent.gameObject._activeInHierarchy : (!go._isTemplate && go._rootList != null);
            World.RefreshActive(go, parentActive);
        }

        /// <summary>
        /// Like Invalidate, but goes through the whole subtree without stopping at transforms that
        /// are already dirty.
        /// </summary>
        void Invalidate_Force()
        {
            _dirty = true;
            for (int i = 0; i < _children.Count; i++) _children[i].Invalidate_Force();
        }

        /// <summary>
        /// Only links the two transforms. The caller must have detached this one first, and must
        /// see to the root lists, World.Touch and the active state itself.
        /// </summary>
        internal void AttachTo(Transform p, int index)
        {
            _parent = p;
            p._children.Insert(Math.Clamp(index, 0, p._children.Count), this);
            Invalidate_Force();
        }

        /// <summary>
        /// Leaves the object without a parent and in no root list; the caller must then place it or
        /// let it go.
        /// </summary>
        internal void Detach()
        {
            if (_parent == null) return;
            _parent._children.Remove(this);
            _parent = null;
            Invalidate_Force();
        }

        /// <summary>
        /// A root is looked up in its root list; one that is in no list reports 0.
        /// </summary>
        public int GetSiblingIndex()
        {
            if (_parent != null) return _parent._children.IndexOf(this);
            var list = gameObject._rootList;
            return list == null ? 0 : list.IndexOf(gameObject);
        }

        /// <summary>
        /// The index is the final place, counted after this object is taken out: moving A to 1 in
        /// A, B, C gives B, A, C. Clamping to the shortened list is what lets int.MaxValue mean
        /// last.
        /// </summary>
        public void SetSiblingIndex(int index)
        {
            if (_parent != null)
            {
                var s = _parent._children;
                s.Remove(this);
                s.Insert(Math.Clamp(index, 0, s.Count), this);
            }
            else
            {
                var list = gameObject._rootList;
                if (list == null) return;
                list.Remove(gameObject);
                list.Insert(Math.Clamp(index, 0, list.Count), gameObject);
            }
            // Update lists follow sibling order, so a reorder has to trigger a rebuild too.
            World.Touch();
        }

        public void SetAsFirstSibling() => SetSiblingIndex(0);
        public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

        /// <summary>A direct child by name, or a path of names such as "a/b".</summary>
        public Transform Find(string path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var t = this;
            foreach (var part in path.Split('/'))
            {
                // Empty parts are skipped, so "a//b" equals "a/b", and a path of slashes alone
                // ends in null.
                if (part.Length == 0) continue;
                Transform next = null;
                // Takes the first living match in sibling order and does not backtrack: if the
                // first "a" has no "b", "a/b" gives null even when a second "a" has one.
                foreach (var c in t._children)
                    if (!c._destroyed && c.gameObject.name == part) { next = c; break; }
                if (next == null) return null;
                t = next;
            }
            return t == this ? null : t;
        }

        /// <summary>
        /// Walks up from this transform itself, so it counts as its own child.
        /// </summary>
        public bool IsChildOf(Transform other)
        {
            for (var t = this; t != null; t = t._parent)
                if (t == other) return true;
            return false;
        }
    }
}
