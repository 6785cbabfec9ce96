namespace Models
{
    /// <summary>A received input waiting in the client's queue; never sent.</summary>
    public class MessageCommand
    {
        public TickType tickType;
        public object? data;
        /// <summary>The number the server gave the input.</summary>
        public int tickNumber;
    }
}
