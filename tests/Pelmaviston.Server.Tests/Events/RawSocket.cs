/*
 * Speaks Engine.IO over a WebSocket as plain text, so a test controls what is sent and when.
 * OpenAsync only connects the transport; ConnectAsync builds on it, reading the open packet,
 * sending the authorisation and reading the answer in that order. Afterwards SendAsync and
 * ReceiveAsync exchange raw packets. Pings are answered inside ReceiveAsync, so they stay
 * unanswered while no caller is receiving.
 */
using System.Net.WebSockets;
using System.Text;

namespace Pelmaviston.Server.Tests.Events
{
    /// <summary>A bare WebSocket speaking Engine.IO by hand, for what a well-behaved client never sends.</summary>
    public sealed class RawSocket : IAsyncDisposable
    {
        public readonly ClientWebSocket Socket = new ClientWebSocket();

        public static async Task<RawSocket> OpenAsync(string url, string query = "EIO=4&transport=websocket")
        {
            var raw = new RawSocket();
            await raw.Socket.ConnectAsync(new Uri(url.Replace("http://", "ws://") + "/socket.io/?" + query), CancellationToken.None);
            return raw;
        }

        /// <summary>Opens a session and completes the socket.io connect with the given authorisation.</summary>
        internal static async Task<RawSocket> ConnectAsync(EventTestServer server, string deviceId)
        {
            var raw = await OpenAsync(server.Url);
            // The open packet (0) has to be read first, or it would be taken for the answer to the
            // connect packet (40) below.
            Assert.StartsWith("0{\"sid\":", await raw.ReceiveAsync());
            await raw.SendAsync("40{\"authorization\":\"" + server.Auth(deviceId) + "\"}");
            Assert.StartsWith("40{\"sid\":", await raw.ReceiveAsync());
            return raw;
        }

        public Task SendAsync(string text) =>
            Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>The next text message, skipping server pings unless asked for; null once the server closed.</summary>
        public async Task<string> ReceiveAsync(int timeoutMs = 5000, bool pings = false)
        {
            // One timer covers the whole call, skipped pings included; when it runs out the
            // cancellation is thrown, not turned into null.
            using var cts = new CancellationTokenSource(timeoutMs);
            var buffer = new byte[1 << 16];
            while (true)
            {
                var ms = new MemoryStream();
                WebSocketReceiveResult r;
                // A message may span several reads; decoding waits for the last, so a character
                // split between two stays whole.
                do
                {
                    try
                    {
                        r = await Socket.ReceiveAsync(buffer, cts.Token);
                    }
                    catch (WebSocketException)
                    {
                        // Cut without a close handshake.
                        return null;
                    }
                    if (r.MessageType == WebSocketMessageType.Close) return null;
                    ms.Write(buffer, 0, r.Count);
                } while (!r.EndOfMessage);
                var text = Encoding.UTF8.GetString(ms.ToArray());
                if (text == "2" && !pings)
                {
                    await SendAsync("3");
                    continue;
                }
                return text;
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Abort skips the close handshake, so disposal does not wait for the server.
            Socket.Abort();
            Socket.Dispose();
            await Task.CompletedTask;
        }
    }
}
