namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// A token bucket of events: a client's honest traffic is a few events a second, a flood stops here. One
    /// bucket serves all the sockets of one user, so opening more sockets buys no more events.
    /// </summary>
    public sealed class EventAllowance
    {
        readonly object _gate = new object();
        readonly double _rate;
        readonly double _burst;
        double _tokens;
        long _at;

        public EventAllowance(double perSecond, double burst)
        {
            _rate = perSecond;
            _burst = burst;
            _tokens = burst;
            _at = Environment.TickCount64;
        }

        /// <summary>Takes one event from the allowance; false when it is spent.</summary>
        public bool Take()
        {
            lock (_gate)
            {
                var now = Environment.TickCount64;
                _tokens = Math.Min(_burst, _tokens + (now - _at) * _rate / 1000.0);
                _at = now;
                if (_tokens < 1) return false;
                _tokens -= 1;
                return true;
            }
        }
    }
}
