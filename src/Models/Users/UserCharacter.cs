namespace Models
{
    /// <summary>Ownership of one character.</summary>
    public class UserCharacter
    {
        public uint ID;
        public uint characterId;
    }
}
