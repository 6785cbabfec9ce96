namespace Models
{
    /// <summary>A presence answer: <c>userId</c>'s state, for <c>originId</c> who asked.</summary>
    public class PlayerState
    {
        public uint originId;
        public uint userId;
        public UserState userState;
    }
}
