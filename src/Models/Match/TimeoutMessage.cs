namespace Models
{
    /// <summary>A turn that ran out: whose turn it was and the reporter's time-out index plus one.</summary>
    public class TimeoutMessage
    {
        public string? deviceId;
        public int timeoutIndex;
    }
}
