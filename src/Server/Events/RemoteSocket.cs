using System.Net.WebSockets;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// The socket of a seat whose player is connected to another node: every frame written to it is handed, in
    /// order, to that node, which writes it to the player's real socket. When the node cannot be reached (gone, or
    /// Redis away) the seat is lost as if the player's socket had closed, so the match waits for a rejoin.
    /// </summary>
    sealed class RemoteSocket : WebSocket
    {
        readonly Func<byte[], Task<long>> _publish;
        readonly Action _lost;
        int _state = (int)WebSocketState.Open;

        /// <param name="publish">Hands one frame to the player's node; the answer is how many nodes heard it.</param>
        public RemoteSocket(Func<byte[], Task<long>> publish, Action lost)
        {
            _publish = publish;
            _lost = lost;
        }

        public override WebSocketCloseStatus? CloseStatus => null;
        public override string CloseStatusDescription => null;
        public override string SubProtocol => null;
        public override WebSocketState State => (WebSocketState)Volatile.Read(ref _state);

        public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Not awaited: calls queue in order on the one Redis connection, and the relay must not wait for Redis.
            _ = HandOverAsync(buffer.ToArray());
            return ValueTask.CompletedTask;
        }

        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            SendAsync(buffer.AsMemory(), messageType, endOfMessage, cancellationToken).AsTask();

        async Task HandOverAsync(byte[] frame)
        {
            if (State != WebSocketState.Open) return;
            long heard;
            try
            {
                heard = await _publish(frame).ConfigureAwait(false);
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException || e is TimeoutException)
            {
                heard = 0;
            }
            if (heard == 0) Lose();
        }

        void Lose()
        {
            if (Interlocked.Exchange(ref _state, (int)WebSocketState.Aborted) == (int)WebSocketState.Aborted) return;
            _lost();
        }

        // Nothing is ever read from a seat's stand-in: the player's own node reads their socket.
        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
            Task.FromResult(new WebSocketReceiveResult(0, WebSocketMessageType.Close, true));

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string statusDescription, CancellationToken cancellationToken) =>
            CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string statusDescription, CancellationToken cancellationToken)
        {
            Interlocked.CompareExchange(ref _state, (int)WebSocketState.Closed, (int)WebSocketState.Open);
            return Task.CompletedTask;
        }

        public override void Abort() => Interlocked.CompareExchange(ref _state, (int)WebSocketState.Aborted, (int)WebSocketState.Open);

        public override void Dispose() => Abort();
    }
}
