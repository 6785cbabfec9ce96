namespace Models
{
    /// <summary>
    /// Envelope of every in-match input a client sends. <c>data</c> is the input record (or null for a turn
    /// change); <c>hash</c> is SHA-256 (lower-case hex) over salt + match id + the JSON text of <c>data</c>.
    /// </summary>
    public class Message
    {
        public string? roomName;
        public object? data;
        public string? hash;
    }
}
