namespace Models
{
    /// <summary>
    /// The server's word to a player who comes back ("match-live"): a match of theirs is still running. The users are
    /// those of "join", in its order, so the board can be built again from the seed and every tick replayed.
    /// </summary>
    public class LiveMatch
    {
        public string? matchName;
        public List<TinyUser>? users;
    }
}
