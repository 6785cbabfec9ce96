namespace Pelmaviston.Server.Storage
{
    /// <summary>
    /// The outcome of one match as the event server decided it. <see cref="WinnerDeviceId"/> null means no
    /// winner is credited (for example the two reports disagreed); the match is still recorded so that later
    /// reports are not credited either. Device ids that have no account (the computer opponent, "robot") are
    /// recorded but never credited.
    /// </summary>
    public sealed class MatchResult
    {
        /// <summary>The match id (room name); the key that makes crediting happen once.</summary>
        public string MatchId = "";
        /// <summary>The match name the players searched with ("normal_…" or "invite_…").</summary>
        public string MatchName = "";
        public string PlayerOneDeviceId = "";
        public string PlayerTwoDeviceId = "";
        public string WinnerDeviceId;
        /// <summary>Free text kept with the record (why nothing was credited, who reported what).</summary>
        public string Note = "";
    }

    public enum MatchCredit
    {
        /// <summary>Winner and loser were credited from their arenas.</summary>
        Credited = 0,
        /// <summary>Recorded without crediting anyone (no winner given).</summary>
        RecordedWithoutCredit = 1,
        /// <summary>This match had been recorded before; nothing changed.</summary>
        AlreadyRecorded = 2,
    }
}
