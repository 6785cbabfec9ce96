/*
 * Drives animation state machines once per step: TickAll walks the static list of enabled
 * animators, and Tick advances one state's time, fires the events it passed, tries the transitions
 * and writes the clip's values to the objects. Play, the controller setter and OnEnable all go
 * through Enter, which sets the state, its time and the frame of entry that Tick reads next.
 * Events reach the object's components by reflection, with the chosen methods cached for all
 * animators. Receivers and active tracks can change the state or disable the animator in mid-step,
 * so Tick compares the state again after such calls and stops early if it changed.
 */
using System.Reflection;

namespace Pelmaviston.Runtime
{
    /// <summary>What an animator is playing.</summary>
    public readonly struct AnimatorStateInfo
    {
        public readonly string name;
        /// <summary>Plays completed: 0 at the start, 1 after one play through, growing past 1 (also when not looping).</summary>
        public readonly float normalizedTime;
        public readonly float length;
        public readonly bool loop;

        internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
        {
            this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop;
        }

        public bool IsName(string n) => name == n;
    }

    public enum AnimatorUpdateMode { Normal, UnscaledTime }

    /// <summary>
    /// Plays an <see cref="AnimatorController"/> on its object. Each step (animator phase): the state's time
    /// advances, events passed are delivered, the first transition whose conditions hold fires, and the
    /// current state's clip is applied. A state entered during a step (by Play, a transition or enabling)
    /// is applied at its start time and first advances in the next step; one entered between steps first
    /// advances in the next step. A state left by a transition is applied once more at the time it reached,
    /// then the new state's clip is applied over it. Animators run in the order they were enabled. Re-enabling the animator restarts
    /// it from the default state with default parameters.
    /// </summary>
    public class Animator : Component
    {
        /// <summary>
        /// OnEnable appends here and the sweep at the end of TickAll removes; _registered mirrors
        /// membership so that one animator is not listed twice.
        /// </summary>
        static readonly List<Animator> _running = new();

        AnimatorController _controller;
        // Run-time state: a copy starts afresh (it restarts from the default state when it wakes).
        [NonSerialized] readonly Dictionary<string, bool> _bools = new();
        [NonSerialized] readonly HashSet<string> _triggers = new();
        /// <summary>
        /// Parameter names already warned about, so a bad name used in every step logs once.
        /// </summary>
        [NonSerialized] readonly HashSet<string> _warned = new();
        /// <summary>
        /// Holds only paths that were found, and each hit is checked again in Resolve because the
        /// hierarchy can change.
        /// </summary>
        [NonSerialized] readonly Dictionary<string, Transform> _paths = new();
        [NonSerialized] AnimatorState _state;
        /// <summary>
        /// Seconds spent in the state, not wrapped at the clip's end: 2.5 s into a looping 1 s clip
        /// is stored as 2.5 and wrapped only in Apply.
        /// </summary>
        [NonSerialized] double _time;
        /// <summary>
        /// Frame in which the state was entered; Tick does not advance the time while
        /// Time.frameCount still equals it.
        /// </summary>
        [NonSerialized] int _enteredFrame = -1;
        [NonSerialized] bool _registered;
        /// <summary>
        /// Set by Enter so that the next Tick also delivers events lying exactly at the start time,
        /// which its half-open window would otherwise leave out.
        /// </summary>
        [NonSerialized] bool _pendingEntryEvents;

        /// <summary>Playback rate multiplier for every state.</summary>
        public float speed = 1f;
        public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

        public AnimatorController controller
        {
            get => _controller;
            set
            {
                // Problems found by Validate are only logged and the controller is used anyway, so
                // the lookups further down must cope with unknown names. On an inactive animator
                // no state is entered here; OnEnable does it later.
                _controller = value;
                _paths.Clear();
                if (value != null)
                {
                    foreach (var p in value.Validate()) Log.Warning($"animator on \"{name}\": {p}");
                    ResetParameters();
                    if (isActiveAndEnabled) EnterDefault();
                }
                else _state = null;
            }
        }

        public AnimatorStateInfo CurrentState
        {
            get
            {
                // Without a state the result is the default struct, with a null name and zero
                // length.
                if (_state == null) return default;
                float len = Length(_state);
                return new AnimatorStateInfo(_state.name, (float)(_time / len), len, _state.loop);
            }
        }

        public bool HasState(string state) => _controller?.FindState(state) != null;

        // ---- parameters ----

        public void SetBool(string parameter, bool value)
        {
            if (Param(parameter, AnimatorParameterType.Bool) != null) _bools[parameter] = value;
        }

        public bool GetBool(string parameter) =>
            Param(parameter, AnimatorParameterType.Bool) != null && _bools.TryGetValue(parameter, out var v) && v;

        /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
        public void SetTrigger(string parameter)
        {
            if (Param(parameter, AnimatorParameterType.Trigger) != null) _triggers.Add(parameter);
        }

        /// <summary>
        /// Skips the Param check, so an unknown name is ignored without a warning.
        /// </summary>
        public void ResetTrigger(string parameter) => _triggers.Remove(parameter);

        public bool IsTriggerSet(string parameter) => _triggers.Contains(parameter);

        /// <summary>
        /// Returns the parameter only if both name and type match. SetBool on a trigger therefore
        /// gets null, changes nothing and warns once for that name.
        /// </summary>
        AnimatorParameter Param(string parameter, AnimatorParameterType type)
        {
            var p = _controller?.FindParameter(parameter);
            if (p != null && p.type == type) return p;
            if (_warned.Add(parameter))
                Log.Warning($"animator on \"{name}\": no {type.ToString().ToLowerInvariant()} parameter \"{parameter}\"");
            return null;
        }

        /// <summary>
        /// Bools return to their defaults and triggers to unset; values set before the animator is
        /// enabled are lost, because OnEnable calls this too.
        /// </summary>
        void ResetParameters()
        {
            _bools.Clear();
            _triggers.Clear();
            if (_controller == null) return;
            foreach (var p in _controller.parameters)
                if (p.type == AnimatorParameterType.Bool) _bools[p.name] = p.defaultBool;
        }

        // ---- playing ----

        /// <summary>Switches to a state at once, at <paramref name="normalizedTime"/> of its length.</summary>
        public void Play(string state, float normalizedTime = 0f)
        {
            var s = _controller?.FindState(state);
            if (s == null)
            {
                // The current state goes on playing when the requested one is unknown.
                Log.Warning($"animator on \"{name}\": no state \"{state}\"");
                return;
            }
            Enter(s, normalizedTime);
        }

        void EnterDefault()
        {
            if (_controller == null || _controller.states.Count == 0) { _state = null; return; }
            // A default name that matches no state falls back to the first state, as a null one
            // does.
            var s = _controller.defaultState != null ? _controller.FindState(_controller.defaultState) : null;
            Enter(s ?? _controller.states[0], 0f);
        }

        void Enter(AnimatorState s, float normalizedTime)
        {
            _state = s;
            // Negative starts count as 0, while values above 1 are kept: 0.5 of a 2 s clip starts
            // at 1 s, and 1.5 at 3 s, which is mid-clip when looping.
            _time = Math.Max(0f, normalizedTime) * Length(s);
            _enteredFrame = Time.frameCount;
            _pendingEntryEvents = true;
        }

        /// <summary>
        /// Gives the divisor for normalised time. A state without a clip counts as 1 s long, so
        /// exit times work there as seconds; a clip of no length counts as one fixed step, which
        /// avoids dividing by zero.
        /// </summary>
        static float Length(AnimatorState s)
        {
            if (s.clip == null) return 1f;
            float l = s.clip.length;
            return l > 0 ? l : Time.FixedStep;
        }

        protected internal override void OnEnable()
        {
            // An animator disabled and enabled again before the sweep is still listed, so it keeps
            // its place instead of being added twice.
            if (!_registered) { _running.Add(this); _registered = true; }
            ResetParameters();
            EnterDefault();
        }

        /// <summary>
        /// The list is left alone here, since removing an entry while TickAll walks it by index
        /// would make the loop skip an animator.
        /// </summary>
        protected internal override void OnDisable() { }

        internal static void TickAll()
        {
            // The count is taken first, so animators enabled during the loop are appended beyond
            // it and get their first tick in the next call.
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var a = _running[i];
                if (a.isActiveAndEnabled) a.Tick();
            }
            // Clearing _registered lets a later OnEnable append the animator again, this time at
            // the end of the order.
            _running.RemoveAll(static a =>
            {
                if (a.isActiveAndEnabled) return false;
                a._registered = false;
                return true;
            });
        }

        internal static void ResetAll() => _running.Clear();

        void Tick()
        {
            if (_state == null) return;
            // Kept to detect a switch: after each call that may run other code, _state is compared
            // with this.
            var state = _state;
            double prev = _time;
            // Read and cleared before any event runs, so a Play from a receiver sets it anew for
            // the next step.
            bool entry = _pendingEntryEvents;
            _pendingEntryEvents = false;
            if (_enteredFrame != Time.frameCount)
            {
                float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
                _time += (double)dt * speed * state.speed;
            }
            // On entry the window opens slightly early: starting at 0 it is (-0.000001, _time],
            // which takes in an event at 0. In later steps it opens at the previous time, so that
            // event is not repeated.
            FireEvents(state, entry ? prev - 1e-6 : prev, _time);
            if (_state != state || !isActiveAndEnabled) { Settle(); return; } // an event changed the state or hid us

            var t = FindTransition();
            if (t != null)
            {
                // The state being left lands on the pose of the time it reached, so a clip that ends on a
                // value (a fade, a scale) really ends there; the next state then writes its own curves.
                Apply(_state, _time);
                // Active tracks in the clip can switch off this very object. Returning before the
                // triggers are removed leaves them set, as the transition did not happen.
                if (_state != state || !isActiveAndEnabled) { Settle(); return; }
                // Only triggers named by the fired transition are used up; others stay set for
                // later steps, and bools keep their values.
                foreach (var c in t.conditions)
                    if (_controller.FindParameter(c.parameter)?.type == AnimatorParameterType.Trigger) _triggers.Remove(c.parameter);
                Enter(_controller.FindState(t.to), 0f);
                // The start events are delivered just below, so the flag must be cleared or the
                // next step would deliver them again.
                _pendingEntryEvents = false;
                var entered = _state;
                // The window (-1, 0] covers just the events at the very start of the new state.
                FireEvents(entered, -1, 0);
                if (_state != entered || !isActiveAndEnabled) { Settle(); return; }
            }
            Apply(_state, _time);
        }

        // After an event switched states, show the new state's start pose now.
        void Settle()
        {
            // A receiver may also have removed the controller, which leaves no state to show.
            if (_state != null && isActiveAndEnabled) Apply(_state, _time);
        }

        AnimatorTransition FindTransition()
        {
            var list = _controller.transitions;
            // Pass 0 looks at any-state transitions and pass 1 at those leaving the current state,
            // so an any-state one wins even if it was added later.
            for (int pass = 0; pass < 2; pass++)
            {
                foreach (var t in list)
                {
                    bool any = t.from == null;
                    if (pass == 0 ? !any : any) continue;
                    if (!any && t.from != _state.name) continue;
                    // Without this, an any-state transition on a bool that stays true would
                    // restart its target in every step.
                    if (any && t.to == _state.name && !t.canTransitionToSelf) continue;
                    // Normalised time keeps growing over loops, so an exit time of 0.75 also holds
                    // at 1.2. The small tolerance absorbs rounding when the time lands just short
                    // of the mark.
                    if (t.hasExitTime && CurrentState.normalizedTime < t.exitTime - 1e-5f) continue;
                    if (!t.hasExitTime && t.conditions.Count == 0) continue;
                    if (!Holds(t)) continue;
                    // A transition to an unknown state is passed over, so later ones can still
                    // fire and Tick gets a target that exists.
                    if (_controller.FindState(t.to) == null) continue;
                    return t;
                }
            }
            return null;
        }

        /// <summary>
        /// All conditions must match, so an empty list holds and leaves the decision to the exit
        /// time. An unknown parameter fails the transition in either mode.
        /// </summary>
        bool Holds(AnimatorTransition t)
        {
            foreach (var c in t.conditions)
            {
                var p = _controller.FindParameter(c.parameter);
                if (p == null) return false;
                bool v = p.type == AnimatorParameterType.Trigger ? _triggers.Contains(p.name) : _bools.TryGetValue(p.name, out var b) && b;
                if (v != (c.mode == ConditionMode.If)) return false;
            }
            return true;
        }

        // ---- events ----

        /// <summary>Delivers the events whose times lie in (from, to] of the state's running time, loop by loop.</summary>
        void FireEvents(AnimatorState state, double from, double to)
        {
            var clip = state.clip;
            if (clip == null || clip.events.Count == 0 || to < from) return;
            double len = Length(state);
            if (!state.loop)
            {
                // Runs over a copy, because a receiver may change the clip's event list. For a
                // clip of 1 s, a step from 0.98 to 1.03 delivers an event at 1; later steps start
                // beyond it.
                foreach (var e in clip.events.ToArray())
                {
                    if (e.time > from && e.time <= to + 1e-6 && e.time <= len + 1e-6)
                    {
                        Deliver(e);
                        if (_state != state || !isActiveAndEnabled) return;
                    }
                }
                return;
            }
            // Each loop the window touches is visited, so a long step misses none. With a length
            // of 1, a step from 0.9 to 2.1 visits loops 0 to 2: an event at 0.5 is delivered once,
            // at 1.5, and one at 0 twice, at 1 and 2.
            int first = Math.Max(0, (int)Math.Floor(from / len));
            int last = (int)Math.Floor((to + 1e-6) / len);
            for (int k = first; k <= last; k++)
            {
                foreach (var e in clip.events.ToArray())
                {
                    double at = k * len + e.time;
                    if (e.time >= len && len > 0) continue; // an event at the very end belongs to the next loop's start
                    if (at > from && at <= to + 1e-6)
                    {
                        Deliver(e);
                        if (_state != state || !isActiveAndEnabled) return;
                    }
                }
            }
        }

        /// <summary>
        /// Shared by all animators. Empty results are stored too, so a type without the method is
        /// searched only once.
        /// </summary>
        static readonly Dictionary<(Type, string), MethodInfo[]> _methods = new();

        /// <summary>
        /// Calls the best matching method on each component of the object. All of them are served
        /// even if one switches the state, as FireEvents checks for that only afterwards.
        /// </summary>
        void Deliver(AnimationEvent e)
        {
            bool any = false;
            foreach (var c in gameObject.GetComponents<Component>())
            {
                // An earlier receiver may have destroyed a component that comes later in the list.
                if (c is Transform || c.IsDestroyed) continue;
                var m = Resolve(c.GetType(), e.functionName, e.argument);
                if (m == null) continue;
                any = true;
                var ps = m.GetParameters();
                object[] args = ps.Length == 0 ? null : new[] { ps[0].ParameterType == typeof(AnimationEvent) ? e : Convert(e.argument, ps[0].ParameterType) };
                try { m.Invoke(c, args); }
                catch (TargetInvocationException ex) when (!Engine.StrictExceptions)
                {
                    // Reflection wraps what the receiver threw, so the inner exception is logged,
                    // and the remaining components still get the event.
                    Log.Error(ex.InnerException ?? ex, $"animation event \"{e.functionName}\" on \"{name}\"");
                }
                catch (TargetInvocationException ex) when (ex.InnerException != null)
                {
                    // Rethrows the receiver's own exception with its stack trace intact.
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                }
            }
            if (!any) Log.Warning($"animation event \"{e.functionName}\" on \"{name}\" has no receiver");
        }

        /// <summary>
        /// Picks an overload in this order: one taking the whole event or a parameter the argument
        /// converts to, then one without parameters, then, if there is no argument, any with one
        /// parameter. With the argument "5", Hit(int) beats Hit(); with no argument, Hit() wins.
        /// </summary>
        static MethodInfo Resolve(Type type, string method, object argument)
        {
            if (!_methods.TryGetValue((type, method), out var found))
            {
                found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(m => m.Name == method && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    .OrderBy(m => m.GetParameters().Length)
                    .ToArray();
                _methods[(type, method)] = found;
            }
            MethodInfo none = null;
            foreach (var m in found)
            {
                var ps = m.GetParameters();
                if (ps.Length == 0) { none = m; continue; }
                var pt = ps[0].ParameterType;
                if (pt == typeof(AnimationEvent)) return m;
                if (argument != null && Convertible(argument, pt)) return m;
            }
            // A method with one parameter is called even without an argument (with its default), like a zero-argument one.
            if (none != null) return none;
            foreach (var m in found)
                if (m.GetParameters().Length == 1 && argument == null) return m;
            return null;
        }

        /// <summary>
        /// Decides by type alone, without looking at the value.
        /// </summary>
        static bool Convertible(object v, Type t) =>
            t.IsInstanceOfType(v) || (v is IConvertible && (t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(string) || t == typeof(bool) || t.IsEnum));

        static object Convert(object v, Type t)
        {
            // A missing argument becomes the type's default, such as 0 or false, or null for
            // reference types.
            if (v == null) return t.IsValueType ? Activator.CreateInstance(t) : null;
            if (t.IsInstanceOfType(v)) return v;
            if (t.IsEnum) return v is string s ? Enum.Parse(t, s, true) : Enum.ToObject(t, v);
            // The invariant culture makes "1.5" mean the same on every machine. Conversion to int
            // rounds, with halves going to the even number, so 2.5 gives 2.
            return System.Convert.ChangeType(v, t, System.Globalization.CultureInfo.InvariantCulture);
        }

        // ---- applying clips ----

        Transform Resolve(string path)
        {
            if (string.IsNullOrEmpty(path)) return transform;
            // A cached transform is used only while it is alive and still below this object;
            // otherwise the path is searched again.
            if (_paths.TryGetValue(path, out var t) && IsAlive(t) && t.IsChildOf(transform)) return t;
            t = transform.Find(path);
            // Misses are not stored, so a child added later is found.
            if (t != null) _paths[path] = t;
            return t;
        }

        void Apply(AnimatorState state, double time)
        {
            var clip = state.clip;
            if (clip == null) return;
            float len = Length(state);
            // Looping time wraps, so 2.5 s in a 1 s clip shows 0.5 and exactly 1 s shows the
            // start. Without looping, time past the end holds the last pose.
            float t = state.loop ? (float)(time % len) : (float)Math.Min(time, len);

            foreach (var c in clip.curves)
            {
                var tr = Resolve(c.path);
                if (tr == null) continue;
                float v = c.curve.Evaluate(t);
                switch (c.property)
                {
                    // Each curve drives one axis, so the vector is read, changed in that axis and
                    // written back, leaving the others as they were.
                    case ClipProperty.PositionX: { var p = tr.localPosition; p.X = v; tr.localPosition = p; break; }
                    case ClipProperty.PositionY: { var p = tr.localPosition; p.Y = v; tr.localPosition = p; break; }
                    case ClipProperty.PositionZ: { var p = tr.localPosition; p.Z = v; tr.localPosition = p; break; }
                    case ClipProperty.ScaleX: { var s = tr.localScale; s.X = v; tr.localScale = s; break; }
                    case ClipProperty.ScaleY: { var s = tr.localScale; s.Y = v; tr.localScale = s; break; }
                    case ClipProperty.ScaleZ: { var s = tr.localScale; s.Z = v; tr.localScale = s; break; }
                    case ClipProperty.Rotation: tr.localRotation = v; break;
                    default:
                        var col = tr.gameObject.GetComponent<IColorable>();
                        // Colour curves have no effect on objects without a colourable component.
                        if (col == null) break;
                        var k = col.color;
                        switch (c.property)
                        {
                            case ClipProperty.ColorR: k.r = v; break;
                            case ClipProperty.ColorG: k.g = v; break;
                            case ClipProperty.ColorB: k.b = v; break;
                            case ClipProperty.Alpha: k.a = v; break;
                        }
                        col.color = k;
                        break;
                }
            }
            foreach (var s in clip.sprites)
            {
                var tr = Resolve(s.path);
                var target = tr?.gameObject.GetComponent<ISpriteTarget>();
                if (target == null || s.keys.Count == 0) continue;
                var sprite = s.Evaluate(t);
                // Assigned only on a change, so the setter does not run in every step.
                if (!ReferenceEquals(target.sprite, sprite)) target.sprite = sprite;
            }
            foreach (var a in clip.actives)
            {
                var tr = Resolve(a.path);
                if (tr == null || a.keys.Count == 0) continue;
                bool on = a.Evaluate(t);
                if (tr.gameObject.activeSelf != on) tr.gameObject.SetActive(on);
                // A track may have switched off this animator's own object; the remaining tracks
                // are then left unapplied.
                if (!isActiveAndEnabled) return;
            }
        }
    }
}
