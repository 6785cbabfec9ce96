namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// The upgraded connection's stream with writes held back until <see cref="FlushAsync(CancellationToken)"/>:
    /// the WebSocket writes each frame here, and everything due to the socket leaves in one write to the
    /// transport. Reads pass straight through.
    /// </summary>
    public sealed class BatchingStream : Stream
    {
        readonly Stream _inner;
        readonly object _gate = new object();
        byte[] _buffer = new byte[512];
        byte[] _spare = new byte[512];
        int _length;

        public BatchingStream(Stream inner)
        {
            _inner = inner;
        }

        public override bool CanRead => true;
        public override bool CanWrite => true;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            _inner.ReadAsync(buffer, cancellationToken);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            _inner.ReadAsync(buffer, offset, count, cancellationToken);

        public override void Write(byte[] buffer, int offset, int count) => Append(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer) => Append(buffer);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Append(buffer.AsSpan(offset, count));
            return Task.CompletedTask;
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Append(buffer.Span);
            return default;
        }

        void Append(ReadOnlySpan<byte> bytes)
        {
            lock (_gate)
            {
                if (_length + bytes.Length > _buffer.Length)
                    Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes.Length));
                bytes.CopyTo(_buffer.AsSpan(_length));
                _length += bytes.Length;
            }
        }

        /// <summary>Hands everything written so far to the transport in one write.</summary>
        public override async Task FlushAsync(CancellationToken cancellationToken)
        {
            byte[] out_;
            int n;
            lock (_gate)
            {
                if (_length == 0) return;
                (out_, n) = (_buffer, _length);
                // The next writes fill the other buffer while this one is on its way.
                _buffer = _spare ?? new byte[512];
                _spare = null;
                _length = 0;
            }
            try
            {
                await _inner.WriteAsync(out_.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
            }
            finally
            {
                lock (_gate)
                {
                    // A buffer that grew for one burst is not kept for the socket's lifetime.
                    if (_spare == null && out_.Length <= 64 * 1024) _spare = out_;
                }
            }
        }

        public override void Flush() => FlushAsync(CancellationToken.None).GetAwaiter().GetResult();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
