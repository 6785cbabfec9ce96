namespace Controllers
{
    /// <summary>
    /// The event connection's default view of the match: the turn engine of the loaded match scene holds the
    /// tick numbers and says when the board has settled; with no match loaded, a local holder keeps the
    /// numbers and the board counts as settled.
    /// </summary>
    public sealed class TurnEngineLink : ITickState, IBoardStability
    {
        readonly TickState _fallback = new();

        public int TickNumber
        {
            get => MovementManager.Instance is { } engine ? engine.TickNumber : _fallback.TickNumber;
            set
            {
                if (MovementManager.Instance is { } engine) engine.TickNumber = value;
                else _fallback.TickNumber = value;
            }
        }

        public int TimeoutIndex
        {
            get => MovementManager.Instance is { } engine ? engine.TimeoutIndex : _fallback.TimeoutIndex;
            set
            {
                if (MovementManager.Instance is { } engine) engine.TimeoutIndex = value;
                else _fallback.TimeoutIndex = value;
            }
        }

        public bool IsStable => MovementManager.Instance is not { } engine || engine.IsSettled;
    }
}
