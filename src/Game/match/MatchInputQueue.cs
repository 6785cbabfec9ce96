using Models;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// The received inputs of one match, waiting to be applied. The server numbers every relayed input of a
    /// match uniquely; a number is taken once for the whole match, so a tick delivered twice, repeated by a
    /// rejoin list or sent again to a new connection is dropped however much later it comes. The sender's own
    /// echo takes its number and is dropped (the sender played it already). The rest wait here in tick order
    /// until the match's board takes them, one at a time.
    /// </summary>
    public sealed class MatchInputQueue
    {
        readonly HashSet<int> _seen = new HashSet<int>();
        readonly SortedDictionary<int, MessageCommand> _pending = new SortedDictionary<int, MessageCommand>();
        readonly SortedDictionary<int, MessageCommand> _accepted = new SortedDictionary<int, MessageCommand>();

        /// <summary>The highest tick number taken so far (0 before the first).</summary>
        public int TickNumber { get; private set; }

        /// <summary>The index of the last time-out taken; a report at or below it is a repeat.</summary>
        public int TimeoutIndex { get; set; }

        /// <summary>Ticks dropped because their number had been seen before in this match.</summary>
        public int Duplicates { get; private set; }

        /// <summary>Inputs handed to the board so far.</summary>
        public int Applied { get; private set; }

        public int PendingCount => _pending.Count;

        /// <summary>The waiting inputs in tick order, left in place.</summary>
        public IEnumerable<MessageCommand> Waiting => _pending.Values;

        /// <summary>Every board input of the match taken so far, own echoes included, in tick order: the server's
        /// record of the match as far as this client has heard it, which a board built again replays.</summary>
        public IEnumerable<MessageCommand> Accepted => _accepted.Values;

        /// <summary>
        /// The board is being built again from the seed (a game started again, an input the server refused): its own
        /// inputs in the full tick list were never played on this board, so they are queued like the opponent's
        /// instead of being taken for echoes. Cleared once that list has been taken.
        /// </summary>
        public bool ReplayOwn { get; set; }

        /// <summary>An own board input came back with its number (the board played it when it was sent).</summary>
        public Action<int> onOwnEcho;

        /// <summary>Takes a tick number for this match: false when it has been taken before.</summary>
        public bool Take(int tickNumber)
        {
            if (!_seen.Add(tickNumber))
            {
                Duplicates++;
                Log.Info("duplicate tick " + tickNumber + " dropped");
                return false;
            }
            if (tickNumber > TickNumber) TickNumber = tickNumber;
            return true;
        }

        /// <summary>
        /// Offers a received input under its tick number: dropped when the number was seen, when it is the own
        /// echo (<paramref name="sender"/> equals <paramref name="ownDeviceId"/>; the number is still taken), and
        /// for a time-out, when it names no player of the match or repeats a time-out already taken (while the board is
        /// built again, own inputs are kept: see <see cref="ReplayOwn"/>). A kept
        /// time-out takes its index at once, so the other player's report of the same time-out is a repeat.
        /// </summary>
        /// <returns>whether the input was queued</returns>
        public bool Offer(int tickNumber, TickType kind, object record, string sender, string ownDeviceId, IReadOnlyList<TinyUser> users)
        {
            if (record == null || !Take(tickNumber)) return false;
            if (kind == TickType.TIME_OUT)
            {
                var timeout = (TimeoutMessage)record;
                if (!InputChecks.TimeOut(timeout, users, "received")) return false;
                if (timeout.timeoutIndex <= TimeoutIndex) return false;
                TimeoutIndex = timeout.timeoutIndex;
            }
            var command = new MessageCommand { tickType = kind, data = record, tickNumber = tickNumber };
            if (kind != TickType.EMOJI) _accepted[tickNumber] = command;
            if (sender == ownDeviceId && !ReplayOwn && kind != TickType.TIME_OUT)
            {
                // The echo of an own input, already played: only its number is news.
                if (kind != TickType.EMOJI) onOwnEcho?.Invoke(tickNumber);
                return false;
            }
            _pending[tickNumber] = command;
            return true;
        }

        /// <summary>Takes the waiting input with the lowest tick number.</summary>
        public bool TryDequeue(out MessageCommand command)
        {
            command = null;
            if (_pending.Count == 0) return false;
            using var first = _pending.GetEnumerator();
            first.MoveNext();
            _pending.Remove(first.Current.Key);
            command = first.Current.Value;
            Applied++;
            return true;
        }
    }
}
