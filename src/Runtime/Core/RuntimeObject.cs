namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Base of game objects and components: an instance id and a destroyed flag. A destroyed object stays
    /// reachable from old references, so test liveness with <see cref="IsAlive"/> rather than == null.
    /// </summary>
    public abstract class RuntimeObject
    {
        internal int _instanceId;
        internal bool _destroyed;

        protected RuntimeObject()
        {
            _instanceId = World.NextId();
        }

        /// <summary>Unique among the objects of one engine run, increasing in creation order.</summary>
        public int GetInstanceID() => _instanceId;

        public bool IsDestroyed => _destroyed;

        public abstract string name { get; set; }

        /// <summary>True when the reference is set and the object has not been destroyed.</summary>
        public static bool IsAlive(RuntimeObject obj) => obj is not null && !obj._destroyed;

        /// <summary>
        /// The instance id: hash sets and dictionaries keyed by objects then order them the same way in every
        /// run that creates them in the same order (default hash codes differ from process to process).
        /// </summary>
        public override int GetHashCode() => _instanceId;

        public override bool Equals(object obj) => ReferenceEquals(this, obj);

        public override string ToString() => $"{name} ({GetType().Name})";
    }
}
