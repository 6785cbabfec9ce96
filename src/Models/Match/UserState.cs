namespace Models
{
    /// <summary>Where a user is, as presence reports it.</summary>
    public enum UserState
    {
        OFFLINE = 0,
        ONLINE = 1,
        IN_GAME = 2,
    }
}
