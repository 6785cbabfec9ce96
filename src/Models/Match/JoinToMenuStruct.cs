namespace Models
{
    /// <summary>Sent at every connect: the signed-in user's id.</summary>
    public class JoinToMenuStruct
    {
        public uint userId;
    }
}
