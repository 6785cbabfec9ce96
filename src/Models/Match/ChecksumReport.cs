namespace Models
{
    /// <summary>A board's checksum after it applied a tick, as a client reports it to the server ("checksum").</summary>
    public class ChecksumReport
    {
        public string? matchId;
        public int tickNumber;
        /// <summary>16 lower-case hex digits, as the checksum log writes them.</summary>
        public string? checksum;
    }
}
