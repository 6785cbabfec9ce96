namespace Models
{
    /// <summary>One row of the leaderboard.</summary>
    public class Leaderboard
    {
        public uint userId;
        public int rank;
        public string name = "";
        public int score;
    }
}
