/*
 * Runs component callbacks in a fixed order and keeps the lists that decide who gets them.
 * RefreshActive carries a change of active state down a tree; Activate wakes and enables
 * components and queues their Start, RunStarts empties that queue, and RunPhase then updates the
 * started, enabled ones. Changes to the hierarchy call Touch, and RunPhase rebuilds its lists when
 * the version has moved. Destruction disables first, then calls OnDestroy, then unlinks. The state
 * is static and shared, so Reset must clear it between runs.
 */
using System.Reflection;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The loaded objects and the machinery that drives their lifecycle: root lists, activation cascades,
    /// pending starts, the per-step update lists (rebuilt only when the hierarchy changes) and destruction.
    /// </summary>
    internal static class World
    {
        /// <summary>
        /// A root's _rootList refers to whichever of these two lists holds it; AddRoot and
        /// RemoveRoot keep field and list in agreement.
        /// </summary>
        internal static readonly List<GameObject> SceneRoots = new();
        internal static readonly List<GameObject> PersistentRoots = new();

        static int _nextId;
        static int _version;
        /// <summary>
        /// The update lists are current only while this equals _version. Starting at -1 against 0
        /// forces a build on first use.
        /// </summary>
        static int _builtVersion = -1;
        static List<Component> _fixedList = new(), _updateList = new(), _lateList = new();
        /// <summary>
        /// Enabled components still waiting for Start. Their _startQueued flag keeps them from
        /// being added twice.
        /// </summary>
        static readonly List<Component> _pendingStarts = new();
        static readonly List<RuntimeObject> _destroyQueue = new();

        /// <summary>
        /// Increments first, so the first id after a Reset is 1.
        /// </summary>
        internal static int NextId() => ++_nextId;

        /// <summary>Marks the hierarchy changed: update lists are rebuilt before the next phase uses them.</summary>
        internal static void Touch() => _version++;

        /// <summary>
        /// Drops the objects without running OnDisable or OnDestroy. The _kinds cache is kept,
        /// because what a type overrides does not change.
        /// </summary>
        internal static void Reset()
        {
            SceneRoots.Clear();
            PersistentRoots.Clear();
            _pendingStarts.Clear();
            _destroyQueue.Clear();
            _fixedList = new(); _updateList = new(); _lateList = new();
            _nextId = 0;
            _version = 0;
            _builtVersion = -1;
        }

        /// <summary>
        /// Does not look for an earlier list, so the object must not be in one. Neither this nor
        /// RemoveRoot calls Touch; SetParent and DestroyObject do that themselves.
        /// </summary>
        internal static void AddRoot(GameObject go, List<GameObject> list)
        {
            go._rootList = list;
            go._isTemplate = false;
            list.Add(go);
        }

        internal static void RemoveRoot(GameObject go)
        {
            go._rootList?.Remove(go);
            go._rootList = null;
        }

        internal static IEnumerable<GameObject> AllRoots()
        {
            for (int i = 0; i < SceneRoots.Count; i++) yield return SceneRoots[i];
            for (int i = 0; i < PersistentRoots.Count; i++) yield return PersistentRoots[i];
        }

        /// <summary>Depth-first, parents before children, the scene's roots then the kept ones. Stops when visit returns false.</summary>
        internal static void Walk(Func<GameObject, bool> visit, bool includeInactive)
        {
            if (!WalkList(SceneRoots, visit, includeInactive)) return;
            WalkList(PersistentRoots, visit, includeInactive);
        }

        /// <summary>
        /// False means visit asked to stop, and it is passed up through the callers to end the
        /// whole walk.
        /// </summary>
        static bool WalkList(List<GameObject> roots, Func<GameObject, bool> visit, bool includeInactive)
        {
            for (int i = 0; i < roots.Count; i++)
                if (!WalkNode(roots[i], visit, includeInactive)) return false;
            return true;
        }

        static bool WalkNode(GameObject go, Func<GameObject, bool> visit, bool includeInactive)
        {
            // A skipped object returns true, so its siblings are still visited while its whole
            // subtree is left out.
            if (go._destroyed || (!includeInactive && !go._activeSelf)) return true;
            if (!visit(go)) return false;
            var ch = go.transform._children;
            for (int i = 0; i < ch.Count; i++)
                if (!WalkNode(ch[i].gameObject, visit, includeInactive)) return false;
            return true;
        }

        // ---- activation ----

        internal static void RefreshActive(GameObject go, bool parentActive)
        {
            // An object being destroyed counts as inactive whatever its parent's state, so a
            // callback cannot switch it on again.
            bool now = go._activeSelf && parentActive && !go._destroying;
            // Descendants depend on this value, so when it is unchanged nothing below needs a
            // visit.
            if (now == go._activeInHierarchy) return;
            go._activeInHierarchy = now;
            // A count of 1 means only the Transform, which gets no callbacks. Otherwise a copy is
            // walked, since callbacks may add or remove components.
            var comps = go._components.Count == 1 ? null : go._components.ToArray();
            if (comps != null)
            {
                foreach (var c in comps)
                {
                    if (c is Transform || c._destroyed) continue;
                    if (go._activeInHierarchy != now) break; // a callback flipped the object again and handled the rest
                    if (now) Activate(c);
                    else
                    {
                        Deactivate(c);
                        if (c._routineCount > 0) Routines.StopAll(c);
                    }
                }
            }
            var children = go.transform._children;
            if (children.Count == 0) return;
            // Callbacks may move children, so only those still under this object are refreshed.
            // They get the current state rather than now, which a callback may have made out of
            // date.
            foreach (var child in children.ToArray())
                if (child.gameObject.transform._parent == go.transform)
                    RefreshActive(child.gameObject, go._activeInHierarchy);
        }

        /// <summary>Wakes and enables a component whose object is active (Awake once, then OnEnable if enabled).</summary>
        internal static void Activate(Component c)
        {
            var go = c._gameObject;
            if (c._destroyed || !go._activeInHierarchy) return;
            if (!c._awoken)
            {
                // Set before the call, so an activation nested inside Awake does not run it a
                // second time.
                c._awoken = true;
                Call(c, Callback.Awake);
            }
            // Checked again after Awake, which may have disabled or destroyed the component or
            // switched its object off. A disabled component on an active object thus gets Awake
            // but no OnEnable.
            if (c._enabled && !c._onEnabled && !c._destroyed && go._activeInHierarchy)
            {
                c._onEnabled = true;
                if (!c._started && !c._startQueued)
                {
                    c._startQueued = true;
                    _pendingStarts.Add(c);
                }
                Call(c, Callback.OnEnable);
            }
        }

        /// <summary>
        /// Pairs OnDisable with an earlier OnEnable, so repeated calls do nothing. A queued Start
        /// stays in the list and RunStarts skips it.
        /// </summary>
        internal static void Deactivate(Component c)
        {
            if (!c._onEnabled) return;
            c._onEnabled = false;
            Call(c, Callback.OnDisable);
        }

        // ---- phases ----

        internal enum Callback { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

        /// <summary>
        /// Runs one callback and logs its exception, so the caller goes on with the next component;
        /// with Engine.StrictExceptions the exception passes through. Callers set flags such as
        /// _awoken beforehand, so a failed Awake or Start is not tried again.
        /// </summary>
        internal static void Call(Component c, Callback which)
        {
            try
            {
                switch (which)
                {
                    case Callback.Awake: c.Awake(); break;
                    case Callback.OnEnable: c.OnEnable(); break;
                    case Callback.Start: c.Start(); break;
                    case Callback.FixedUpdate: c.FixedUpdate(); break;
                    case Callback.Update: c.Update(); break;
                    case Callback.LateUpdate: c.LateUpdate(); break;
                    case Callback.OnDisable: c.OnDisable(); break;
                    case Callback.OnDestroy: c.OnDestroy(); break;
                }
            }
            catch (Exception e) when (!Engine.StrictExceptions)
            {
                Log.Error(e, $"{c.GetType().Name}.{which} on \"{c.name}\"");
            }
        }

        internal static void RunStarts()
        {
            // Components enabled by a Start join this same pass.
            for (int i = 0; i < _pendingStarts.Count; i++)
            {
                var c = _pendingStarts[i];
                // Cleared before the checks, so a component skipped for being disabled can queue
                // again. Enabled, disabled and enabled again before this pass, it is still listed
                // once and starts once.
                c._startQueued = false;
                if (c._destroyed || c._started || !c._onEnabled) continue;
                c._started = true;
                Call(c, Callback.Start);
            }
            _pendingStarts.Clear();
        }

        /// <summary>
        /// Takes one of the three update callbacks; another value would be run as LateUpdate.
        /// Objects added during a phase wait until a later phase rebuilds the lists.
        /// </summary>
        internal static void RunPhase(Callback which)
        {
            if (_builtVersion != _version) Rebuild();
            var list = which switch { Callback.FixedUpdate => _fixedList, Callback.Update => _updateList, _ => _lateList };
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // The list may be older than the current state, so a component disabled or
                // destroyed earlier in this phase is skipped here.
                if (!c._started || !c._onEnabled) continue;
                try
                {
                    switch (which)
                    {
                        case Callback.FixedUpdate: c.FixedUpdate(); break;
                        case Callback.Update: c.Update(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception e) when (!Engine.StrictExceptions)
                {
                    Log.Error(e, $"{c.GetType().Name}.{which} on \"{c.name}\"");
                }
            }
        }

        static void Rebuild()
        {
            // New lists, so a phase iterating the old ones is never disturbed.
            var f = new List<Component>(_fixedList.Count);
            var u = new List<Component>(_updateList.Count);
            var l = new List<Component>(_lateList.Count);
            Collect(SceneRoots, f, u, l);
            Collect(PersistentRoots, f, u, l);
            _fixedList = f; _updateList = u; _lateList = l;
            _builtVersion = _version;
        }

        static void Collect(List<GameObject> roots, List<Component> f, List<Component> u, List<Component> l)
        {
            for (int i = 0; i < roots.Count; i++) CollectNode(roots[i], f, u, l);
        }

        /// <summary>
        /// Adds components parent first, then the children in sibling order, which becomes the
        /// update order. Inactive and disabled ones are included, so switching them on needs no
        /// rebuild; RunPhase filters them.
        /// </summary>
        static void CollectNode(GameObject go, List<Component> f, List<Component> u, List<Component> l)
        {
            var comps = go._components;
            // Starts at 1 because slot 0 holds the Transform.
            for (int i = 1; i < comps.Count; i++)
            {
                var c = comps[i];
                var k = Kinds(c.GetType());
                if ((k & 1) != 0) f.Add(c);
                if ((k & 2) != 0) u.Add(c);
                if ((k & 4) != 0) l.Add(c);
            }
            var ch = go.transform._children;
            for (int i = 0; i < ch.Count; i++) CollectNode(ch[i].gameObject, f, u, l);
        }

        static readonly Dictionary<Type, int> _kinds = new();

        /// <summary>Which per-step callbacks a type overrides (bit 1 fixed, 2 update, 4 late), so others cost nothing.</summary>
        static int Kinds(Type t)
        {
            if (_kinds.TryGetValue(t, out var k)) return k;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // The lookup finds the most derived parameterless method, so Component as declaring
            // type means no override. A type overriding Update and LateUpdate gets 2 | 4 = 6.
            bool Overrides(string m) => t.GetMethod(m, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            k = (Overrides(nameof(Component.FixedUpdate)) ? 1 : 0)
                | (Overrides(nameof(Component.Update)) ? 2 : 0)
                | (Overrides(nameof(Component.LateUpdate)) ? 4 : 0);
            _kinds[t] = k;
            return k;
        }

        // ---- destruction ----

        internal static void QueueDestroy(RuntimeObject obj)
        {
            switch (obj)
            {
                case null: return;
                case GameObject go:
                    if (go._destroyed || go._destroyQueued) return;
                    go._destroyQueued = true;
                    _destroyQueue.Add(go);
                    break;
                case Transform t:
                    Log.Error($"Destroy of a Transform (\"{t.name}\") is not allowed; destroy its object");
                    break;
                case Component c:
                    if (c._destroyed || c._destroyQueued) return;
                    c._destroyQueued = true;
                    _destroyQueue.Add(c);
                    break;
            }
        }

        internal static void RunDestroyQueue()
        {
            // The count is read on each pass, so destroys requested by an OnDestroy are carried
            // out in this same run.
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }

        internal static void DestroyNow(RuntimeObject obj)
        {
            switch (obj)
            {
                case null: return;
                case GameObject go: DestroyObject(go); break;
                case Transform t: Log.Error($"Destroy of a Transform (\"{t.name}\") is not allowed; destroy its object"); break;
                case Component c: DestroyComponent(c); break;
            }
        }

        static void DestroyComponent(Component c)
        {
            if (c._destroyed) return;
            Deactivate(c);
            // OnDestroy goes only to components that had Awake. The _destroyed flag follows the
            // callbacks, so the component still counts as alive while they run.
            if (c._awoken) Call(c, Callback.OnDestroy);
            c._destroyed = true;
            if (c._routineCount > 0) Routines.StopAll(c);
            c._gameObject._components.Remove(c);
            Touch();
        }

        static void DestroyObject(GameObject go)
        {
            if (go._destroyed || go._destroying) return;
            // The whole subtree is marked first, so a nested destroy of any object in it returns
            // at once and RefreshActive turns it all off.
            MarkDestroying(go);
            // OnDisable for everything still enabled, parents first, then OnDestroy in the same order.
            var p = go.transform._parent;
            RefreshActive(go, p != null ? p.gameObject._activeInHierarchy : go._rootList != null);
            DestroySubtree(go);
            // Unlinked only after the callbacks, which can still reach the parent. Descendants
            // stay attached to their own parents within the destroyed tree.
            if (go.transform._parent != null) go.transform.Detach();
            else RemoveRoot(go);
            Touch();
        }

        static void MarkDestroying(GameObject go)
        {
            go._destroying = true;
            foreach (var child in go.transform._children) MarkDestroying(child.gameObject);
        }

        /// <summary>
        /// Handles an object's components before its children and works on copies, since callbacks
        /// may change both lists. Deactivate does nothing for components that RefreshActive has
        /// already disabled.
        /// </summary>
        static void DestroySubtree(GameObject go)
        {
            foreach (var c in go._components.ToArray())
            {
                if (c._destroyed) continue;
                if (c is not Transform)
                {
                    Deactivate(c);
                    if (c._awoken) Call(c, Callback.OnDestroy);
                    if (c._routineCount > 0) Routines.StopAll(c);
                }
                c._destroyed = true;
            }
            foreach (var child in go.transform._children.ToArray()) DestroySubtree(child.gameObject);
            go._destroyed = true;
        }
    }
}
