namespace Models
{
    /// <summary>The leaderboard answer: the top rows and the rows around the asking player.</summary>
    public struct LeaderboardStruct
    {
        public List<Leaderboard> leaderboards;
        public List<Leaderboard> myLeaderboards;

        public LeaderboardStruct()
        {
            leaderboards = new List<Leaderboard>();
            myLeaderboards = new List<Leaderboard>();
        }
    }
}
