using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// The match the player is in, kept in the profile until they have seen how it ended: a game closed during a
    /// match and started again after the server has decided it (the player was away too long) can then say so,
    /// once. The result screen and the "match gone" dialog forget it; a rejoin keeps it.
    /// </summary>
    public static class OpenMatch
    {
        public const string Key = "openMatch";

        /// <summary>The id of the match not yet seen to its end, or null.</summary>
        public static string Id
        {
            get
            {
                var id = Prefs.GetString(Key, "");
                return id.Length == 0 ? null : id;
            }
        }

        public static void Remember(string matchId)
        {
            if (string.IsNullOrEmpty(matchId) || matchId == Id) return;
            Prefs.SetString(Key, matchId);
            Prefs.Save();
        }

        /// <summary>Forgets the match (its end has been shown); another match's id is left as it is.</summary>
        public static void Forget(string matchId)
        {
            if (Id == null || (matchId != null && matchId != Id)) return;
            Prefs.DeleteKey(Key);
            Prefs.Save();
        }
    }
}
