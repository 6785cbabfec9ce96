namespace Models
{
    /// <summary>
    /// How many turns a match lasts, the one rule the two clients and the server share. A normal match takes
    /// the turns of the arena it was searched in. A friendly match ("invite_" name) may pair players of two
    /// arenas that each know only their own, so it takes the turns of the first arena (the lowest level) of the
    /// catalogue, which every side holds alike.
    /// </summary>
    public static class MatchLength
    {
        public const string FriendlyPrefix = "invite_";

        public static bool IsFriendly(string matchName) =>
            matchName != null && matchName.StartsWith(FriendlyPrefix, StringComparison.Ordinal);

        public static int TurnNumber(string matchName, IEnumerable<Arena> arenas, Arena own)
        {
            if (!IsFriendly(matchName)) return own.turnNumber;
            var first = arenas?.OrderBy(a => a.level).FirstOrDefault();
            return (first ?? own).turnNumber;
        }
    }
}
