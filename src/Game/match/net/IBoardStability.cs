namespace Controllers
{
    /// <summary>What the event connection needs to know of the board: whether it has settled.</summary>
    public interface IBoardStability
    {
        bool IsStable { get; }
    }
}
