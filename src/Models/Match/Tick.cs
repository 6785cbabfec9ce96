namespace Models
{
    /// <summary>One relayed input as the server sends it to both players: numbered per match from 1.</summary>
    public class Tick
    {
        public int tickNumber;
        public TickType tickType;
        public object? data;
    }
}
