namespace Models
{
    /// <summary>
    /// The server's answer to a rejoin of a match it no longer runs ("match-gone"): it has ended meanwhile
    /// ("ended") or is not known at all ("unknown": expired, or never restored).
    /// </summary>
    public class MatchGone
    {
        public string? matchId;
        public string? reason;
    }
}
