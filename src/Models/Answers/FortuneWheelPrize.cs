namespace Models
{
    /// <summary>The prize of a spin: the winning slice and, for a booster slice, the booster given.</summary>
    public class FortuneWheelPrize
    {
        public int fortuneId;
        public uint boosterId;
    }
}
