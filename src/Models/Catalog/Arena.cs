namespace Models
{
    /// <summary>One arena of the ladder: its threshold, match length and what a match in it is worth.</summary>
    public class Arena
    {
        public uint ID;
        public string name = "";
        public int level;
        public int turnNumber = 3;
        public int trophy;
        public string picPath = "";
        public int winTrophy;
        public int loseTrophy;
        public int winPrize;
        public List<UnlockFreature> unlockFeatures = new List<UnlockFreature>();
    }
}
