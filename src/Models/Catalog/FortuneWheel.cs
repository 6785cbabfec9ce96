namespace Models
{
    /// <summary>One slice of the fortune wheel.</summary>
    public class FortuneWheel
    {
        public uint ID;
        public FortuneType fortuneType;
        public int prize;
        public uint boosterRarity;
    }
}
