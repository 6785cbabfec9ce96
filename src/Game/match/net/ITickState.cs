namespace Controllers
{
    /// <summary>
    /// The turn engine's record of accepted inputs: the last tick number taken over and the index of the
    /// last applied time-out. Both start at 0 with each match.
    /// </summary>
    public interface ITickState
    {
        int TickNumber { get; set; }
        int TimeoutIndex { get; set; }
    }

    /// <summary>A plain holder, used until a turn engine is attached.</summary>
    public sealed class TickState : ITickState
    {
        public int TickNumber { get; set; }
        public int TimeoutIndex { get; set; }
    }
}
