using System.Collections;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Base of every behaviour on a <see cref="GameObject"/>. Lifecycle, in order: Awake (once, when added
    /// to an active object or when its object first becomes active), OnEnable (each time it becomes enabled
    /// and active), Start (once, at the start of the step after it was enabled, before its first update),
    /// FixedUpdate, Update, LateUpdate (each step, only after Start), OnDisable, OnDestroy (once, when
    /// destroyed, if Awake ran).
    /// </summary>
    public abstract class Component : RuntimeObject
    {
        internal GameObject _gameObject;
        internal bool _enabled = true;
        internal bool _awoken;
        internal bool _onEnabled;   // OnEnable ran and OnDisable has not
        internal bool _started;
        internal bool _startQueued;
        internal bool _destroyQueued;
        internal int _routineCount;

        public GameObject gameObject => _gameObject;
        public Transform transform => _gameObject?.transform;
        public override string name { get => _gameObject?.name; set { if (_gameObject != null) _gameObject.name = value; } }
        public string tag { get => _gameObject?.tag; set { if (_gameObject != null) _gameObject.tag = value; } }

        /// <summary>A disabled component gets no updates; its routines keep running (deactivating the object stops them).</summary>
        public bool enabled
        {
            get => _enabled;
            set
            {
                if (_enabled == value) return;
                _enabled = value;
                if (_destroyed || _gameObject == null) return;
                if (value) World.Activate(this);
                else World.Deactivate(this);
            }
        }

        /// <summary>Enabled and on an active object.</summary>
        public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject._activeInHierarchy && !_destroyed;

        protected internal virtual void Awake() { }
        protected internal virtual void OnEnable() { }
        protected internal virtual void Start() { }
        protected internal virtual void FixedUpdate() { }
        protected internal virtual void Update() { }
        protected internal virtual void LateUpdate() { }
        protected internal virtual void OnDisable() { }
        protected internal virtual void OnDestroy() { }

        public T GetComponent<T>() => _gameObject.GetComponent<T>();
        public T[] GetComponents<T>() => _gameObject.GetComponents<T>();
        public bool TryGetComponent<T>(out T component) => _gameObject.TryGetComponent(out component);
        public T GetComponentInChildren<T>(bool includeInactive = false) => _gameObject.GetComponentInChildren<T>(includeInactive);
        public T[] GetComponentsInChildren<T>(bool includeInactive = false) => _gameObject.GetComponentsInChildren<T>(includeInactive);
        public T GetComponentInParent<T>(bool includeInactive = false) => _gameObject.GetComponentInParent<T>(includeInactive);
        public T[] GetComponentsInParent<T>(bool includeInactive = false) => _gameObject.GetComponentsInParent<T>(includeInactive);
        public T AddComponent<T>() where T : Component, new() => _gameObject.AddComponent<T>();

        // ---- routines ----

        /// <summary>
        /// Runs <paramref name="routine"/> at once up to its first yield, then each step from the routine
        /// phase on. Refused (a finished routine is returned) when the object is not active.
        /// </summary>
        public Routine StartRoutine(IEnumerator routine)
        {
            ArgumentNullException.ThrowIfNull(routine);
            if (_destroyed || _gameObject == null || !_gameObject._activeInHierarchy)
            {
                Log.Warning($"StartRoutine refused: \"{name}\" is not active");
                return Routine.Finished(this);
            }
            return Routines.Start(this, routine);
        }

        /// <summary>Stops a routine this component started (others are left alone, with a warning).</summary>
        public void StopRoutine(Routine routine)
        {
            if (routine == null) return;
            if (routine._owner != this)
            {
                Log.Warning($"StopRoutine on \"{name}\" ignored: the routine belongs to \"{routine._owner?.name}\"");
                return;
            }
            Routines.Stop(routine);
        }

        public void StopAllRoutines() => Routines.StopAll(this);

        // ---- convenience statics, so game code reads naturally inside components ----

        protected static void Destroy(RuntimeObject obj) => GameObject.Destroy(obj);
        protected static GameObject Instantiate(GameObject original, Transform parent = null) => GameObject.Instantiate(original, parent);
        protected static T Instantiate<T>(T original, Transform parent = null) where T : Component => GameObject.Instantiate(original, parent);
    }
}
