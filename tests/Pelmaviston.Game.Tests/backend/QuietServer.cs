/*
 * Speaks just enough raw HTTP over a TcpListener to hold a client at a chosen point of an
 * exchange. The constructor binds a port and starts an accept loop that nobody awaits; an accepted
 * connection is then answered on a task of its own. One cancellation source ends these tasks, and
 * the accepted sockets stay in a shared list until Dispose closes them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>
    /// A loopback HTTP server that misbehaves in time: "silent" reads the request and never answers, "half-body"
    /// promises a body and stops halfway, "trickle" sends its body one byte at a time, 50 ms apart, and finishes.
    /// </summary>
    public sealed class QuietServer : IDisposable
    {
        /// <summary>
        /// 65 ASCII bytes: "half-body" stops after 65 / 2 = 32 of them, and "trickle" needs at
        /// least 65 × 50 ms = 3.25 s.
        /// </summary>
        public const string Body = "[{\"key\":\"version\",\"value\":10},{\"key\":\"estimate_time\",\"value\":20}]";

        readonly TcpListener _listener = new TcpListener(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new CancellationTokenSource();
        readonly List<TcpClient> _clients = new List<TcpClient>();

        public string Url { get; }

        public QuietServer(string behaviour)
        {
            _listener.Start();
            // The port is known only after Start; before that LocalEndpoint still holds the
            // requested port 0.
            Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = ServeAsync(behaviour);
        }

        async Task ServeAsync(string behaviour)
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    lock (_clients) _clients.Add(client);
                    _ = AnswerAsync(client, behaviour);
                }
            }
            catch (Exception e) when (e is OperationCanceledException || e is SocketException || e is ObjectDisposedException)
            {
                // Stopped.
            }
        }

        async Task AnswerAsync(TcpClient client, string behaviour)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                var seen = "";
                while (!seen.Contains("\r\n\r\n"))
                {
                    var n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    seen += Encoding.ASCII.GetString(buffer, 0, n);
                }
                // Returning ends this task but not the connection: the socket stays open in
                // _clients, so the client meets silence and not a close.
                if (behaviour == "silent") return;
                var body = Encoding.UTF8.GetBytes(Body);
                // Content-Length announces the full body even for "half-body"; that is what keeps
                // the client waiting for the other half.
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n");
                await stream.WriteAsync(head, _stop.Token);
                if (behaviour == "half-body")
                {
                    await stream.WriteAsync(body.AsMemory(0, body.Length / 2), _stop.Token);
                    return;
                }
                foreach (var b in body)
                {
                    await stream.WriteAsync(new[] { b }, _stop.Token);
                    await Task.Delay(50, _stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException || e is IOException || e is ObjectDisposedException)
            {
                // The client gave up or the test ended.
            }
        }

        public void Dispose()
        {
            // Cancelling first lets the pending accept, reads and delays end in exceptions their
            // tasks catch, before the sockets go away.
            _stop.Cancel();
            _listener.Stop();
            lock (_clients)
                foreach (var c in _clients) c.Dispose();
        }
    }
}
