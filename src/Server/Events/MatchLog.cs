using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// Writes match records off the relay's path: entries are queued without waiting and one writer stores them in
    /// order, as many as have gathered in one transaction, so a busy server writes few, large batches.
    /// </summary>
    public sealed class MatchLog : IAsyncDisposable
    {
        const int MaxBatch = 512;

        readonly IMatchRecords _records;
        readonly ILogger _log;
        readonly Channel<MatchLogEntry> _queue = Channel.CreateUnbounded<MatchLogEntry>(new UnboundedChannelOptions { SingleReader = true });
        readonly Task _writer;
        long _queued;
        long _written;

        public MatchLog(IMatchRecords records, ILogger log)
        {
            _records = records;
            _log = log;
            _writer = Task.Run(WriteLoopAsync);
        }

        public void Add(MatchLogEntry entry)
        {
            Interlocked.Increment(ref _queued);
            if (!_queue.Writer.TryWrite(entry)) Interlocked.Increment(ref _written); // closed: shutting down
        }

        /// <summary>Waits until everything queued so far is stored (tests, shutdown).</summary>
        public async Task FlushAsync(TimeSpan? limit = null)
        {
            var target = Interlocked.Read(ref _queued);
            var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(10));
            while (Interlocked.Read(ref _written) < target && DateTime.UtcNow < deadline && !_writer.IsCompleted)
                await Task.Delay(5).ConfigureAwait(false);
        }

        async Task WriteLoopAsync()
        {
            var batch = new List<MatchLogEntry>(MaxBatch);
            var reader = _queue.Reader;
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (batch.Count < MaxBatch && reader.TryRead(out var e)) batch.Add(e);
                try
                {
                    await _records.WriteAsync(batch).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    // A record lost is a replay lost, never a match: the relay goes on.
                    _log.LogError(e, "{Count} match record entries could not be stored", batch.Count);
                }
                Interlocked.Add(ref _written, batch.Count);
                batch.Clear();
            }
        }

        public async ValueTask DisposeAsync()
        {
            _queue.Writer.TryComplete();
            try
            {
                await _writer.WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                _log.LogWarning("match records still being written at shutdown");
            }
        }
    }
}
