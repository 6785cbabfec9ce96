namespace Pelmaviston.Runtime
{
    public enum AnimatorParameterType { Bool, Trigger }

    public sealed class AnimatorParameter
    {
        public string name;
        public AnimatorParameterType type;
        public bool defaultBool;
    }

    public sealed class AnimatorState
    {
        public string name;
        public AnimationClip clip;
        public float speed = 1f;
        /// <summary>Whether the state repeats its clip; defaults to the clip's own flag.</summary>
        public bool loop;
    }

    /// <summary>If: the bool is true or the trigger is set. IfNot: the bool is false.</summary>
    public enum ConditionMode { If, IfNot }

    public sealed class AnimatorCondition
    {
        public string parameter;
        public ConditionMode mode;
    }

    public sealed class AnimatorTransition
    {
        /// <summary>The source state; null for a transition from any state.</summary>
        public string from;
        public string to;
        public readonly List<AnimatorCondition> conditions = new();
        public bool hasExitTime;
        /// <summary>Normalised time of the source state (1 = one play through) from which the transition may fire.</summary>
        public float exitTime = 1f;
        /// <summary>For any-state transitions: whether it may re-enter the state it leads to.</summary>
        public bool canTransitionToSelf;

        public AnimatorTransition When(string parameter, bool value = true)
        {
            conditions.Add(new AnimatorCondition { parameter = parameter, mode = value ? ConditionMode.If : ConditionMode.IfNot });
            return this;
        }

        public AnimatorTransition WithExitTime(float normalizedTime = 1f)
        {
            hasExitTime = true;
            exitTime = normalizedTime;
            return this;
        }

        public AnimatorTransition ToSelf(bool allowed = true)
        {
            canTransitionToSelf = allowed;
            return this;
        }
    }

    /// <summary>
    /// Data of a state machine: named states each playing a clip, bool and trigger parameters, and
    /// transitions (any-state ones first, then those of the current state, each list in the order added;
    /// the first whose conditions hold fires, one per step). Shared between the animators that use it.
    /// </summary>
    public sealed class AnimatorController
    {
        public string name = "";
        public readonly List<AnimatorState> states = new();
        public readonly List<AnimatorParameter> parameters = new();
        public readonly List<AnimatorTransition> transitions = new();
        /// <summary>The state an animator starts in; the first state when null.</summary>
        public string defaultState;

        public AnimatorController(string name = "") { this.name = name ?? ""; }

        public AnimatorState AddState(string name, AnimationClip clip = null, float speed = 1f, bool? loop = null)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (FindState(name) != null) throw new ArgumentException($"state \"{name}\" already exists", nameof(name));
            var s = new AnimatorState { name = name, clip = clip, speed = speed, loop = loop ?? clip?.loop ?? false };
            states.Add(s);
            return s;
        }

        public AnimatorController AddBool(string name, bool defaultValue = false)
        {
            parameters.Add(new AnimatorParameter { name = name, type = AnimatorParameterType.Bool, defaultBool = defaultValue });
            return this;
        }

        public AnimatorController AddTrigger(string name)
        {
            parameters.Add(new AnimatorParameter { name = name, type = AnimatorParameterType.Trigger });
            return this;
        }

        public AnimatorTransition AddTransition(string from, string to)
        {
            var t = new AnimatorTransition { from = from, to = to };
            transitions.Add(t);
            return t;
        }

        public AnimatorTransition AddAnyStateTransition(string to) => AddTransition(null, to);

        public AnimatorState FindState(string name)
        {
            foreach (var s in states) if (s.name == name) return s;
            return null;
        }

        public AnimatorParameter FindParameter(string name)
        {
            foreach (var p in parameters) if (p.name == name) return p;
            return null;
        }

        /// <summary>Problems that would make the machine misbehave (unknown states or parameters), one line each.</summary>
        public List<string> Validate()
        {
            var problems = new List<string>();
            if (states.Count == 0) problems.Add("no states");
            if (defaultState != null && FindState(defaultState) == null) problems.Add($"default state \"{defaultState}\" does not exist");
            foreach (var t in transitions)
            {
                if (t.from != null && FindState(t.from) == null) problems.Add($"transition from unknown state \"{t.from}\"");
                if (FindState(t.to) == null) problems.Add($"transition to unknown state \"{t.to}\"");
                if (!t.hasExitTime && t.conditions.Count == 0) problems.Add($"transition {t.from ?? "any"} → {t.to} has neither conditions nor exit time");
                foreach (var c in t.conditions)
                {
                    var p = FindParameter(c.parameter);
                    if (p == null) problems.Add($"transition {t.from ?? "any"} → {t.to} uses unknown parameter \"{c.parameter}\"");
                    else if (p.type == AnimatorParameterType.Trigger && c.mode == ConditionMode.IfNot)
                        problems.Add($"trigger \"{c.parameter}\" can only be tested as set");
                }
            }
            return problems;
        }
    }
}
