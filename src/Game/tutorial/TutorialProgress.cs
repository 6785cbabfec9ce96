using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// How far the player has come through the tutorial: the preference "tut_state" (0 not played, 1 tutorial
    /// match finished, 2 name chosen: tutorial over), mirrored in the shared game state's TutorialState.
    /// </summary>
    public static class TutorialProgress
    {
        public const string Key = "tut_state";
        public const int NotPlayed = 0;
        public const int MatchPlayed = 1;
        public const int Done = 2;

        /// <summary>The stored state (0 stored first when there is none), mirrored in the shared state.</summary>
        public static int Load()
        {
            if (!Prefs.HasKey(Key)) Store(NotPlayed);
            GameConstants.TutorialState = Prefs.GetInt(Key);
            return GameConstants.TutorialState;
        }

        public static void Store(int state)
        {
            Prefs.SetInt(Key, state);
            // A quit right after a step must not play it again.
            Prefs.Save();
            GameConstants.TutorialState = state;
        }
    }
}
