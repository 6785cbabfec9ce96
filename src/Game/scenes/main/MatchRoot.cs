using Pelmaviston.Runtime;

namespace Scenes.Main
{
    /// <summary>
    /// The match root of "Main": inactive until matchmaking has stored the match users and the seed and the
    /// scene switcher shows it; the first time it is shown it builds the match under itself with
    /// <see cref="build"/>. The match screen replaces the builder to add its own parts.
    /// </summary>
    public class MatchRoot : Component
    {
        /// <summary>Builds the match under the root: the whole match screen.</summary>
        public static Action<MatchRoot> build = r => MatchScreen.Build(r.transform);

        static MatchRoot() => Engine.resetting += () => build = r => MatchScreen.Build(r.transform);

        public bool IsBuilt { get; private set; }

        protected override void OnEnable()
        {
            if (IsBuilt) return;
            IsBuilt = true;
            build?.Invoke(this);
        }
    }
}
