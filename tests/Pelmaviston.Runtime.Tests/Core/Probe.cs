using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Core
{
    /// <summary>Records every lifecycle call as "name.Callback" into a shared log.</summary>
    public class Probe : Component
    {
        public static readonly List<string> Events = new();
        public Action<Probe> onUpdate;
        public Action<Probe> onStart;
        public Action<Probe> onAwake;

        void Add(string what) => Events.Add($"{name}.{what}");

        protected internal override void Awake() { Add("Awake"); onAwake?.Invoke(this); }
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() { Add("Start"); onStart?.Invoke(this); }
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() { Add("Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");

        /// <summary>Returns the log since the last call and clears it.</summary>
        public static string Take()
        {
            var s = string.Join(" ", Events);
            Events.Clear();
            return s;
        }
    }

    /// <summary>Records only Update, so order checks stay short.</summary>
    public class UpdateProbe : Component
    {
        protected internal override void Update() => Probe.Events.Add($"{name}.Update");
    }
}
