namespace Controllers
{
    /// <summary>What the event connection needs to know of the board: whether it has settled, and whether its match has ended.</summary>
    public interface IBoardStability
    {
        bool IsStable { get; }

        /// <summary>The match has ended on this board (its result is on its way or shown).</summary>
        bool IsOver => false;
    }
}
