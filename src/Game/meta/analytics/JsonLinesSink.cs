/*
 * Queues analytics records and appends them as UTF-8 JSON lines from one background task. Write
 * stamps a record and offers it to a bounded channel; WriteAll empties the channel in batches, and
 * WriteOut sends each batch to the stream in one call. Two counters tie the sides together:
 * _accepted rises on every Write, _done when a record is written, dropped or refused, and Flush
 * waits until they meet. Dispose closes the channel, which lets the task finish what is queued and
 * close the stream.
 */
using System.Text.Json;
using System.Threading.Channels;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// Writes each record as one JSON object on its own line: "event" first, then the values in order, then
    /// "time" (UTC). Writing happens on a background task behind a bounded queue; when the queue is full the
    /// new record is dropped and counted, so the frame that reported it never waits for the disk.
    /// </summary>
    public sealed class JsonLinesSink : IAnalyticsSink
    {
        public const int DefaultCapacity = 4096;

        readonly Func<Stream> _open;
        readonly Channel<(AnalyticsRecord record, DateTime at)> _queue;
        readonly Task _writer;
        readonly object _gate = new();
        /// <summary>
        /// _done changes only under _gate, so that Flush can wait on it; the other two are updated
        /// with Interlocked, because callers and the writer task touch them without that lock.
        /// </summary>
        long _accepted, _done, _dropped;
        bool _warned;

        /// <summary>Appends to <paramref name="path"/>, creating its folder.</summary>
        public JsonLinesSink(string path, int capacity = DefaultCapacity) : this(() =>
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)));
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }, capacity) { Path = path; }

        /// <summary>Writes to the stream <paramref name="open"/> gives, opened on the writer task.</summary>
        public JsonLinesSink(Func<Stream> open, int capacity = DefaultCapacity)
        {
            _open = open;
            _queue = Channel.CreateBounded<(AnalyticsRecord, DateTime)>(
                new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true },
                _ => OnDropped());
            _writer = Task.Run(WriteAll);
        }

        public string Path { get; }

        /// <summary>Records dropped because the queue was full or the file could not be written.</summary>
        public long Dropped => Interlocked.Read(ref _dropped);

        public void Write(AnalyticsRecord record)
        {
            // Counted before the record is queued, so a concurrent Flush cannot see it finished
            // before it was accepted.
            Interlocked.Increment(ref _accepted);
            // With DropWrite a full queue still returns true here and reports the loss through
            // OnDropped, so false means only that the channel is completed. Either way the record
            // must count as finished, or Flush would wait out its time limit.
            if (!_queue.Writer.TryWrite((record, DateTime.UtcNow)))
                Finished(); // the queue is closed: the sink is being disposed
        }

        void OnDropped()
        {
            Interlocked.Increment(ref _dropped);
            Finished();
            if (_warned) return;
            _warned = true;
            Log.Warning("analytics: " + (Path ?? "a sink") + " cannot keep up; dropping records");
        }

        void Finished()
        {
            lock (_gate)
            {
                _done++;
                Monitor.PulseAll(_gate);
            }
        }

        async Task WriteAll()
        {
            Stream stream = null;
            try
            {
                stream = _open();
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("analytics: cannot open " + Path + ": " + e.Message);
            }
            var reader = _queue.Reader;
            using var buffer = new MemoryStream();
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                int count = 0;
                // Empties the buffer but keeps its memory for the next batch.
                buffer.SetLength(0);
                using (var json = new Utf8JsonWriter(buffer))
                {
                    // Takes whatever is queued now as one batch: three waiting records become
                    // three lines, one stream write and a _done that grows by 3.
                    while (reader.TryRead(out var item))
                    {
                        WriteLine(json, item.record, item.at);
                        // The writer holds bytes back until flushed, so this must come before the
                        // newline goes straight into the buffer. Reset then lets the same writer
                        // start another root object.
                        json.Flush();
                        buffer.WriteByte((byte)'\n');
                        json.Reset(buffer);
                        count++;
                    }
                }
                // Written before _done is raised, so a waiting Flush is released only after the
                // batch was handed to the stream or counted as dropped.
                WriteOut(stream, buffer, count);
                lock (_gate)
                {
                    _done += count;
                    Monitor.PulseAll(_gate);
                }
            }
            stream?.Dispose();
        }

        void WriteOut(Stream stream, MemoryStream buffer, int count)
        {
            // Without a stream the queue is still drained and each record counted as dropped, so
            // Flush can complete.
            if (stream == null)
            {
                Interlocked.Add(ref _dropped, count);
                return;
            }
            try
            {
                // GetBuffer returns the whole backing array, which may be longer than the data,
                // hence the explicit length.
                stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                stream.Flush();
            }
            catch (IOException e)
            {
                Interlocked.Add(ref _dropped, count);
                Log.Warning("analytics: cannot write " + Path + ": " + e.Message);
            }
        }

        static void WriteLine(Utf8JsonWriter json, AnalyticsRecord record, DateTime at)
        {
            json.WriteStartObject();
            json.WriteString("event", record.eventName);
            foreach (var (name, value) in record.values)
            {
                // Integers, booleans and null keep their JSON type; other values become strings,
                // so a double 1.5 is written as "1.5" whatever the machine's culture.
                switch (value)
                {
                    case int i: json.WriteNumber(name, i); break;
                    case long l: json.WriteNumber(name, l); break;
                    case bool b: json.WriteBoolean(name, b); break;
                    case null: json.WriteNull(name); break;
                    default: json.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteString("time", at.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        public void Flush()
        {
            // Bounded so that a stuck disk cannot hang the exit.
            var until = DateTime.UtcNow.AddSeconds(5);
            lock (_gate)
            {
                // _accepted is read again on each pass, so records written meanwhile extend the
                // wait, up to the limit. Monitor.Wait releases _gate while it sleeps, which lets
                // the writer raise _done.
                while (_done < Interlocked.Read(ref _accepted))
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return;
                }
            }
        }

        public void Dispose()
        {
            // Completing the channel ends the WriteAll loop once the queue is empty; the wait
            // gives it up to five seconds to do so.
            _queue.Writer.TryComplete();
            _writer.Wait(TimeSpan.FromSeconds(5));
        }
    }
}
