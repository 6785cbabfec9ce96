using System.Collections;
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

        /// <summary>Builds the match again in place, for a match begun afresh with the same players: the screen under
        /// the root goes, and a new one is built at the next frame, once the old one's objects are gone, so that every
        /// part of it finds the new board and none the old.</summary>
        public void Rebuild()
        {
            for (int i = transform.childCount - 1; i >= 0; i--) GameObject.Destroy(transform.GetChild(i).gameObject);
            IsBuilt = true;
            StartRoutine(BuildNextFrame());
        }

        IEnumerator BuildNextFrame()
        {
            yield return null;
            build?.Invoke(this);
        }
    }
}
