namespace Pelmaviston.Runtime
{
    /// <summary>
    /// A node of the scene: a name, a <see cref="Transform"/> and an ordered list of components.
    /// A new object without a parent becomes a root of the loaded scene.
    /// </summary>
    public sealed class GameObject : RuntimeObject
    {
        internal readonly List<Component> _components = new(4);
        internal bool _activeSelf = true;
        internal bool _activeInHierarchy;
        internal bool _isTemplate;      // root of a template: outside every scene, never active
        internal bool _destroyQueued;
        internal bool _destroying;
        internal List<GameObject> _rootList; // the root list holding this object, when it is a root

        string _name;
        public override string name { get => _name; set => _name = value ?? ""; }
        public string tag = "Untagged";
        public int layer;

        public Transform transform { get; }

        public GameObject(string name = "GameObject", Transform parent = null) : this(name, parent, template: false) { }

        GameObject(string name, Transform parent, bool template)
        {
            _name = name ?? "";
            transform = new Transform();
            transform._gameObject = this;
            _components.Add(transform);
            _isTemplate = template;
            if (parent != null)
            {
                if (!IsAlive(parent)) throw new ArgumentException("parent has been destroyed", nameof(parent));
                transform.AttachTo(parent, parent._children.Count);
                _activeInHierarchy = parent.gameObject._activeInHierarchy;
            }
            else if (!template)
            {
                World.AddRoot(this, World.SceneRoots);
                _activeInHierarchy = true;
            }
            World.Touch();
        }

        /// <summary>Created without lifecycle calls, for copies that are wired up before they go live.</summary>
        internal static GameObject CreateDetached(string name)
        {
            var go = new GameObject(name, null, template: true);
            return go;
        }

        /// <summary>
        /// An object outside every scene: never active, never updated, only copied by <see cref="Instantiate"/>.
        /// Its own <see cref="activeSelf"/> (true unless changed) is what its copies start with.
        /// </summary>
        public static GameObject CreateTemplate(string name) => new(name, null, template: true);

        public bool activeSelf => _activeSelf;
        public bool activeInHierarchy => _activeInHierarchy;
        /// <summary>True for a template and everything under one.</summary>
        public bool isTemplate => transform.root.gameObject._isTemplate;

        public void SetActive(bool value)
        {
            if (_destroyed || _activeSelf == value) return;
            _activeSelf = value;
            var p = transform._parent;
            bool parentActive = p == null ? (!_isTemplate && _rootList != null) : p.gameObject._activeInHierarchy;
            World.RefreshActive(this, parentActive);
        }

        // ---- components ----

        public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

        public Component AddComponent(Type type)
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
                throw new ArgumentException($"{type} cannot be added as a component", nameof(type));
            return AddComponent((Component)Activator.CreateInstance(type));
        }

        Component AddComponent(Component c)
        {
            if (_destroyed) throw new InvalidOperationException($"AddComponent on destroyed object \"{name}\"");
            if (c is Transform) throw new InvalidOperationException("an object has exactly one Transform");
            c._gameObject = this;
            _components.Add(c);
            World.Touch();
            if (_activeInHierarchy) World.Activate(c);
            return c;
        }

        internal void AddComponentDetached(Component c)
        {
            c._gameObject = this;
            _components.Add(c);
        }

        public T GetComponent<T>()
        {
            foreach (var c in _components)
                if (c is T t && !c._destroyed) return t;
            return default;
        }

        public Component GetComponent(Type type)
        {
            foreach (var c in _components)
                if (type.IsInstanceOfType(c) && !c._destroyed) return c;
            return null;
        }

        public bool TryGetComponent<T>(out T component)
        {
            component = GetComponent<T>();
            return component != null;
        }

        public T[] GetComponents<T>()
        {
            var list = new List<T>();
            foreach (var c in _components)
                if (c is T t && !c._destroyed) list.Add(t);
            return list.ToArray();
        }

        /// <summary>This object's and then its descendants' (depth first, in sibling order) first component of a type.</summary>
        public T GetComponentInChildren<T>(bool includeInactive = false)
        {
            if (!includeInactive && !_activeInHierarchy && !isTemplate) return default;
            var found = GetComponent<T>();
            if (found != null) return found;
            foreach (var child in transform._children)
            {
                var go = child.gameObject;
                if (!includeInactive && !go._activeSelf) continue;
                var r = go.GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
            return default;
        }

        public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        {
            var list = new List<T>();
            if (includeInactive || _activeInHierarchy || isTemplate) CollectInChildren(list, includeInactive);
            return list.ToArray();
        }

        void CollectInChildren<T>(List<T> list, bool includeInactive)
        {
            foreach (var c in _components)
                if (c is T t && !c._destroyed) list.Add(t);
            foreach (var child in transform._children)
                if (includeInactive || child.gameObject._activeSelf) child.gameObject.CollectInChildren(list, includeInactive);
        }

        /// <summary>This object's and then its ancestors' first component of a type.</summary>
        public T GetComponentInParent<T>(bool includeInactive = false)
        {
            for (var t = transform; t != null; t = t._parent)
            {
                var go = t.gameObject;
                if (!includeInactive && !go._activeInHierarchy && !isTemplate) continue;
                var c = go.GetComponent<T>();
                if (c != null) return c;
            }
            return default;
        }

        public T[] GetComponentsInParent<T>(bool includeInactive = false)
        {
            var list = new List<T>();
            for (var t = transform; t != null; t = t._parent)
            {
                var go = t.gameObject;
                if (!includeInactive && !go._activeInHierarchy && !isTemplate) continue;
                foreach (var c in go._components)
                    if (c is T x && !c._destroyed) list.Add(x);
            }
            return list.ToArray();
        }

        public bool CompareTag(string t) => tag == t;

        // ---- statics ----

        /// <summary>The first active object with this name in the loaded scenes, in hierarchy order; "a/b/c" walks a path from a root.</summary>
        public static GameObject Find(string name)
        {
            if (name == null) return null;
            if (name.Contains('/'))
            {
                var parts = name.TrimStart('/').Split('/', 2);
                foreach (var root in World.AllRoots())
                {
                    if (root.name != parts[0] || !root._activeInHierarchy) continue;
                    var t = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                    if (t != null && t.gameObject._activeInHierarchy) return t.gameObject;
                }
                return null;
            }
            GameObject hit = null;
            World.Walk(go =>
            {
                if (go._activeInHierarchy && go.name == name) { hit = go; return false; }
                return true;
            }, includeInactive: false);
            return hit;
        }

        /// <summary>The first live component of a type on an active object of the loaded scenes, enabled, in hierarchy order.</summary>
        public static T FindFirst<T>(bool includeInactive = false)
        {
            T hit = default;
            bool found = false;
            World.Walk(go =>
            {
                foreach (var c in go._components)
                {
                    if (c is T t && !c._destroyed && (includeInactive || (go._activeInHierarchy && c._enabled)))
                    {
                        hit = t; found = true; return false;
                    }
                }
                return true;
            }, includeInactive);
            return found ? hit : default;
        }

        public static T[] FindAll<T>(bool includeInactive = false)
        {
            var list = new List<T>();
            World.Walk(go =>
            {
                foreach (var c in go._components)
                    if (c is T t && !c._destroyed && (includeInactive || (go._activeInHierarchy && c._enabled))) list.Add(t);
                return true;
            }, includeInactive);
            return list.ToArray();
        }

        /// <summary>
        /// A deep copy of a template or live subtree under <paramref name="parent"/> (a scene root when null).
        /// Components are copied field by field; references to objects, components and transforms inside the
        /// copied subtree (also inside arrays, lists and delegates) point at the copy; other references are
        /// shared. Local position, rotation and scale are copied as they are. The copy wakes (Awake, OnEnable)
        /// at once when it lands active.
        /// </summary>
        public static GameObject Instantiate(GameObject original, Transform parent = null) => Cloner.Instantiate(original, parent);

        public static GameObject Instantiate(GameObject original, Transform parent, System.Numerics.Vector3 localPosition)
        {
            var go = Cloner.Instantiate(original, parent, localPosition);
            return go;
        }

        /// <summary>Copies the component's object and returns the copy's matching component.</summary>
        public static T Instantiate<T>(T original, Transform parent = null) where T : Component
        {
            var map = new Dictionary<RuntimeObject, RuntimeObject>(ReferenceEqualityComparer.Instance);
            Cloner.Instantiate(original.gameObject, parent, null, map);
            return (T)map[original];
        }

        /// <summary>Destroys an object (with its subtree) or a component at the end of the current step.</summary>
        public static void Destroy(RuntimeObject obj) => World.QueueDestroy(obj);

        /// <summary>Destroys at once. Prefer <see cref="Destroy"/> inside updates.</summary>
        public static void DestroyImmediate(RuntimeObject obj) => World.DestroyNow(obj);

        /// <summary>Keeps the object's root (and so the object) alive across scene loads.</summary>
        public static void DontDestroyOnLoad(GameObject go)
        {
            if (!IsAlive(go)) return;
            var root = go.transform.root.gameObject;
            if (root._isTemplate) return;
            if (root._rootList == World.PersistentRoots) return;
            World.RemoveRoot(root);
            World.AddRoot(root, World.PersistentRoots);
            World.Touch();
        }
    }
}
