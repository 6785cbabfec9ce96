namespace Pelmaviston.Server.Storage
{
    /// <summary>The account a registration answers, and whether this registration made it.</summary>
    public sealed record Registration(StoredUser User, bool Created);
}
