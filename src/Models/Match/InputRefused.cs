namespace Models
{
    /// <summary>The server's answer to an input it would not relay ("input-refused"): the tick it would have had, and why.</summary>
    public class InputRefused
    {
        public string? matchId;
        public string? eventName;
        public int tickNumber;
        public string? reason;
    }
}
