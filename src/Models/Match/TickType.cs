namespace Models
{
    /// <summary>Kind of a relayed match input; the integer value travels on the wire.</summary>
    public enum TickType
    {
        MOVE = 0,
        BOOSTER = 1,
        TIME_OUT = 2,
        ASSIST = 3,
        EMOJI = 4,
    }
}
