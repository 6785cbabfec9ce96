namespace Models
{
    /// <summary>A presence question: <c>originId</c> asks about <c>friendId</c>.</summary>
    public class GetPlayerStateStruct
    {
        public uint originId;
        public uint friendId;
    }
}
