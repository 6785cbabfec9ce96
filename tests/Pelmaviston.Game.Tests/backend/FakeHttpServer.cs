/*
 * Serves HTTP on a free loopback port so that client code can be tested over a real connection.
 * The constructor picks the port, starts the listener and leaves Loop running in the background.
 * Loop takes one request at a time, records it in Requests, asks the handler for status, body and
 * redirect location, and writes the answer. Handlers run on that background task, so state they
 * share with a test has to bear use from two threads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>A loopback HTTP server answering from a handler, remembering every request it saw.</summary>
    public sealed class FakeHttpServer : IDisposable
    {
        public sealed record Seen(string Method, string Path, string Body, List<KeyValuePair<string, string>> Headers)
        {
            /// <summary>
            /// A missing header gives null, since the default KeyValuePair has a null Value.
            /// </summary>
            public string Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
        }

        readonly HttpListener _listener = new();
        readonly Func<HttpListenerRequest, string, (int status, byte[] body, string location)> _handler;
        public readonly ConcurrentQueue<Seen> Requests = new();
        public string Url { get; }

        public FakeHttpServer(Func<HttpListenerRequest, string, (int status, byte[] body, string location)> handler)
        {
            _handler = handler;
            // Port 0 lets the system choose a free port. The probe has to stop before the listener
            // can bind the same number.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = "http://127.0.0.1:" + port;
            // A listener prefix has to end in a slash, while Url has none, so tests append paths
            // such as "/Manifest.txt".
            _listener.Prefixes.Add(Url + "/");
            _listener.Start();
            _ = Task.Run(Loop);
        }

        public static (int, byte[], string) Text(int status, string body) => (status, System.Text.Encoding.UTF8.GetBytes(body), null);

        async Task Loop()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                // Stopping the listener makes this wait throw, and that is how the loop ends on
                // Dispose.
                try { context = await _listener.GetContextAsync(); }
                catch { return; }
                using var reader = new StreamReader(context.Request.InputStream, System.Text.Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                var headers = new List<KeyValuePair<string, string>>();
                foreach (string key in context.Request.Headers.AllKeys)
                    headers.Add(new(key, context.Request.Headers[key]));
                // Recorded before the answer is sent, so a test that has received its answer will
                // find the request in the queue.
                Requests.Enqueue(new Seen(context.Request.HttpMethod, context.Request.Url.PathAndQuery, body, headers));
                var (status, bytes, location) = _handler(context.Request, body);
                context.Response.StatusCode = status;
                if (location != null)
                    context.Response.RedirectLocation = location;
                context.Response.ContentLength64 = bytes?.Length ?? 0;
                if (bytes != null)
                    await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            try { _listener.Stop(); } catch { }
            _listener.Close();
        }
    }
}
