using System.Net.Http.Headers;
using Pelmaviston.Runtime;

namespace Utils
{
    /// <summary>
    /// One HTTP request in flight on .NET's HttpClient: one attempt, no retry, and no limit on how long an
    /// answer that keeps coming may take; only a server gone quiet (no answer, or no byte of it, for
    /// <see cref="StallLimit"/>) fails the exchange, so a hung server never leaves the game waiting for ever.
    /// The network work runs on the thread pool; the outcome is handed to the main thread through the
    /// main-thread queue, so <see cref="isDone"/> and the result fields only change there. Download progress
    /// is written from the network side and may be read at any time.
    /// </summary>
    public sealed class HttpExchange
    {
        static readonly HttpClient Client = CreateClient();

        /// <summary>Largest answer accepted; a longer one fails the exchange rather than filling memory.</summary>
        internal static long MaxResponseBytes = 64L << 20;

        /// <summary>How long the server may stay silent (before its answer, or between two pieces of it).</summary>
        internal static TimeSpan StallLimit = TimeSpan.FromSeconds(20);

        /// <summary>True once the outcome has reached the main thread.</summary>
        public bool isDone { get; private set; }

        /// <summary>HTTP status; 0 when no answer arrived.</summary>
        public long responseCode { get; private set; }

        /// <summary>The URL that finally answered, as text (differs from the request's after a redirect).</summary>
        public string url { get; private set; }

        /// <summary>The body received (possibly partial after a failure), never null once done.</summary>
        public byte[] data { get; private set; } = Array.Empty<byte>();

        /// <summary>Transport error text, or null when an HTTP answer arrived.</summary>
        public string error { get; private set; }

        /// <summary>True when an answer arrived with a 2xx status.</summary>
        public bool succeeded => error == null && responseCode >= 200 && responseCode < 300;

        volatile float _downloadProgress;

        /// <summary>0 to 1; 1 once the body has been read.</summary>
        public float downloadProgress => _downloadProgress;

        public string text => System.Text.Encoding.UTF8.GetString(data);

        public static HttpExchange Start(HttpMethod method, string uri,
            IReadOnlyList<KeyValuePair<string, string>> headers = null, byte[] body = null)
        {
            var exchange = new HttpExchange { url = uri };
            HttpRequestMessage request;
            try
            {
                request = new HttpRequestMessage(method, uri);
            }
            catch (Exception e) when (e is UriFormatException || e is ArgumentException || e is InvalidOperationException)
            {
                exchange.Finish(0, uri, Array.Empty<byte>(), e.Message);
                return exchange;
            }
            if (body != null)
                request.Content = new ByteArrayContent(body);
            if (headers != null)
            {
                foreach (var h in headers)
                {
                    if (string.Equals(h.Key, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    {
                        request.Content ??= new ByteArrayContent(Array.Empty<byte>());
                        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(h.Value);
                    }
                    else
                        request.Headers.TryAddWithoutValidation(h.Key, h.Value);
                }
            }
            _ = exchange.RunAsync(request, uri);
            return exchange;
        }

        public static HttpExchange Get(string uri) => Start(HttpMethod.Get, uri);

        async Task RunAsync(HttpRequestMessage request, string uri)
        {
            long status = 0;
            string finalUrl = uri;
            var received = new MemoryStream();
            string failure = null;
            var stall = StallLimit;
            using var quiet = new CancellationTokenSource(stall);
            try
            {
                using (request)
                using (var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, quiet.Token).ConfigureAwait(false))
                {
                    status = (long)response.StatusCode;
                    // The request message is replaced on each redirect hop; OriginalString keeps our text intact
                    // when nothing was redirected.
                    finalUrl = response.RequestMessage?.RequestUri?.OriginalString ?? uri;
                    long? length = response.Content.Headers.ContentLength;
                    if (length > MaxResponseBytes)
                        throw new InvalidDataException("answer of " + length + " bytes is too large");
                    using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                    var buffer = new byte[16384];
                    int n;
                    quiet.CancelAfter(stall);
                    while ((n = await stream.ReadAsync(buffer, quiet.Token).ConfigureAwait(false)) > 0)
                    {
                        quiet.CancelAfter(stall);
                        received.Write(buffer, 0, n);
                        if (received.Length > MaxResponseBytes)
                            throw new InvalidDataException("answer too large");
                        if (length is > 0)
                            _downloadProgress = Math.Min(1f, (float)received.Length / length.Value);
                    }
                    _downloadProgress = 1f;
                }
            }
            catch (OperationCanceledException) when (quiet.IsCancellationRequested)
            {
                failure = "the server sent nothing for " + stall.TotalSeconds + " s";
                status = 0;
            }
            catch (Exception e)
            {
                // A broken exchange is never reported with the status of its half-read answer.
                failure = e.Message;
                status = 0;
            }
            Finish(status, finalUrl, received.ToArray(), failure);
        }

        void Finish(long status, string finalUrl, byte[] body, string failure)
        {
            MainThreadQueue.executeInFixedUpdate(() =>
            {
                responseCode = status;
                url = finalUrl;
                data = body;
                error = failure;
                isDone = true;
            });
        }

        static HttpClient CreateClient()
        {
            var handler = new SocketsHttpHandler
            {
                AllowAutoRedirect = true,
                UseCookies = false,
                PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            };
            // No overall time-out: a long download that keeps coming is fine; each exchange watches for silence itself.
            return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }
}
