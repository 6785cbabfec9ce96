namespace Controllers
{
    /// <summary>What the event connection needs to know of the board: whether it has settled, whether its match has ended, and a way to let waiting inputs through.</summary>
    public interface IBoardStability
    {
        bool IsStable { get; }

        /// <summary>The match has ended on this board (its result is on its way or shown).</summary>
        bool IsOver => false;

        /// <summary>Received inputs wait while the board is not settled: what holds the board only for the player
        /// (an open selection) gives way to them when they would change the board.</summary>
        void MakeWay() { }
    }
}
