namespace Models
{
    /// <summary>How many of one booster a player holds, and for a free booster the seconds until it refills.</summary>
    public class UserBooster
    {
        public uint ID;
        public uint boosterId;
        public int amount;
        public float remainingTime;

        public UserBooster() { }

        public UserBooster(uint id, uint boosterId, int amount, float remainingTime)
        {
            ID = id;
            this.boosterId = boosterId;
            this.amount = amount;
            this.remainingTime = remainingTime;
        }
    }
}
