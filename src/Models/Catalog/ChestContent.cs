namespace Models
{
    /// <summary>One possible content of a chest with its chance weight.</summary>
    public class ChestContent
    {
        public Bundle bundle = new Bundle();
        public uint boosterRarity;
        public int chance;
    }
}
