namespace Models
{
    /// <summary>An invitation to a friendly match under the private name "invite_" + invited id.</summary>
    public class InviteMatch
    {
        public string? matchName;
        public uint originId;
        public string? userName;
        public uint invitedId;
    }
}
