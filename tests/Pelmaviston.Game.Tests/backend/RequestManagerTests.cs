/*
 * Checks how RequestManager signs a request, sends it and reports the outcome through one callback
 * taking a status and a text. The signing tests compare fixed digests and headers; the others
 * build a sender with NewSender, point it at a loopback server and pump EngineLoop until the
 * callback has run. Salt, engine loop and HttpExchange limits are static state, so the class sits
 * in an xUnit collection, whose tests run one after another. A test that changes a limit puts it
 * back in a finally block.
 */
using System.Text;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.Backend
{
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class RequestManagerTests
    {
        const string Salt = "k9#Qv!2mZ@x";

        /// <summary>
        /// The digest covers user, body and salt joined in that order with no separator, so the row
        /// with user "7" and no body hashes "7" + Salt. The header is "Basic " plus the base64 of
        /// "user:digest"; for "device-42" that is 9 + 1 + 64 = 74 characters before encoding. The
        /// row with a Persian name pins the encoding of the body.
        /// </summary>
        [Theory]
        [InlineData("device-42", "", "6a1e8989fe1da7891fb18ff9c655f24e51f40a432aced560150881d34a421f34",
            "Basic ZGV2aWNlLTQyOjZhMWU4OTg5ZmUxZGE3ODkxZmIxOGZmOWM2NTVmMjRlNTFmNDBhNDMyYWNlZDU2MDE1MDg4MWQzNGE0MjFmMzQ=")]
        [InlineData("device-42", "{\"googleId\":\"\"}", "82ba1c8bb03d403085f89dd7220e46c2e29ed9898e74277925e9ca916919d3eb",
            "Basic ZGV2aWNlLTQyOjgyYmExYzhiYjAzZDQwMzA4NWY4OWRkNzIyMGU0NmMyZTI5ZWQ5ODk4ZTc0Mjc3OTI1ZTljYTkxNjkxOWQzZWI=")]
        [InlineData("7", "", "7f93c17226416ba4c5a0ac8e7ec409b9326aaef26790c6e54a490b7d734c009c",
            "Basic Nzo3ZjkzYzE3MjI2NDE2YmE0YzVhMGFjOGU3ZWM0MDliOTMyNmFhZWYyNjc5MGM2ZTU0YTQ5MGI3ZDczNGMwMDlj")]
        [InlineData("device-42", "{\"userName\":\"مهمان\"}", "627b215c50a59dc827b0b350e6546532ec5c0eb9634d32915df78b0724ed3e7f",
            "Basic ZGV2aWNlLTQyOjYyN2IyMTVjNTBhNTlkYzgyN2IwYjM1MGU2NTQ2NTMyZWM1YzBlYjk2MzRkMzI5MTVkZjc4YjA3MjRlZDNlN2Y=")]
        public void Signs_user_body_and_salt_as_basic_credentials(string user, string body, string digest, string header)
        {
            Assert.Equal(digest, RequestManager.ComputeSha256Hash(user + body + Salt));
            Assert.Equal(header, RequestManager.Sign(user, body, Salt));
            // Decoding the header separately shows which part is wrong when the expected strings
            // are edited: the digest or its wrapping.
            var decoded = Encoding.Latin1.GetString(Convert.FromBase64String(header.Substring("Basic ".Length)));
            Assert.Equal(user + ":" + digest, decoded);
        }

        [Fact]
        public void Digest_is_lower_case_hex_of_the_utf8_bytes()
        {
            Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", RequestManager.ComputeSha256Hash(""));
            // Non-ASCII text has different bytes in other encodings, so this digest holds only
            // when the text is hashed as UTF-8.
            Assert.Equal("bda1fa48345336618741fd2c4bc02809eb099c49a9b02fb5056401ab6d4dc3e6", RequestManager.ComputeSha256Hash("سلام"));
        }

        /// <summary>
        /// Resets the engine loop before creating the object, and sets the static salt that Send
        /// signs with, so a test does not depend on what an earlier one left behind.
        /// </summary>
        static RequestManager NewSender()
        {
            EngineLoop.Reset();
            BackendSettings.HashSalt = Salt;
            return new GameObject("requests").AddComponent<RequestManager>();
        }

        [Fact]
        public void Sends_each_verb_with_its_headers_and_signed_body()
        {
            using var server = new FakeHttpServer((req, body) => FakeHttpServer.Text(200, req.HttpMethod + ":" + body));
            var sender = NewSender();
            var answers = new List<(long, string)>();
            var json = "{\"userName\":\"مهمان\"}";
            sender.Send(RequestMethod.GET, server.Url + "/config", (s, t) => answers.Add((s, t)), "device-42", "");
            sender.Send(RequestMethod.POST, server.Url + "/user/register", (s, t) => answers.Add((s, t)), "device-42", json);
            sender.Send(RequestMethod.PUT, server.Url + "/put", (s, t) => answers.Add((s, t)), "device-42", json);
            // The three requests are under way together and may be answered in any order, hence
            // the checks by content and not by position.
            Assert.True(EngineLoop.PumpUntil(() => answers.Count == 3));
            Assert.Contains((200L, "GET:"), answers);
            Assert.Contains((200L, "POST:" + json), answers);
            Assert.Contains((200L, "PUT:" + json), answers);

            // ToDictionary throws on a repeated key, so this also proves that no verb was sent
            // twice.
            var seen = server.Requests.ToDictionary(r => r.Method);
            foreach (var r in seen.Values)
            {
                Assert.Equal("max-age=0, no-cache, no-store", r.Header("Cache-Control"));
                Assert.Equal("no-cache", r.Header("Pragma"));
            }
            // A GET is signed over an empty body and carries no Content-Type; POST and PUT are
            // signed over the JSON text exactly as it is sent.
            Assert.Equal(RequestManager.Sign("device-42", "", Salt), seen["GET"].Header("AUTHORIZATION"));
            Assert.Null(seen["GET"].Header("Content-Type"));
            Assert.Equal(RequestManager.Sign("device-42", json, Salt), seen["POST"].Header("AUTHORIZATION"));
            Assert.Equal("application/json", seen["POST"].Header("Content-Type"));
            Assert.Equal("application/json", seen["PUT"].Header("Content-Type"));
            Assert.Equal(json, seen["POST"].Body);
        }

        [Fact]
        public void Get_signature_ignores_the_url_and_repeats_exactly()
        {
            using var server = new FakeHttpServer((req, body) => FakeHttpServer.Text(200, "ok"));
            var sender = NewSender();
            int answers = 0;
            sender.Send(RequestMethod.GET, server.Url + "/a", (_, _) => answers++, "device-42", "");
            sender.Send(RequestMethod.GET, server.Url + "/b/c", (_, _) => answers++, "device-42", "");
            Assert.True(EngineLoop.PumpUntil(() => answers == 2));
            // Two different paths with the same device and body must leave one distinct header:
            // neither the URL nor anything that changes between calls goes into the signature.
            var headers = server.Requests.Select(r => r.Header("AUTHORIZATION")).Distinct().ToList();
            Assert.Single(headers);
        }

        /// <summary>
        /// The 201 row shows that success codes are not folded into 200; telling good from bad is
        /// left to the caller of Send.
        /// </summary>
        [Theory]
        [InlineData(404, "missing")]
        [InlineData(500, "boom")]
        [InlineData(201, "made")]
        public void Passes_every_status_and_body_through(int status, string body)
        {
            using var server = new FakeHttpServer((_, _) => FakeHttpServer.Text(status, body));
            var sender = NewSender();
            (long, string)? answer = null;
            sender.Send(RequestMethod.POST, server.Url + "/x", (s, t) => answer = (s, t), "d", "{}");
            Assert.True(EngineLoop.PumpUntil(() => answer != null));
            Assert.Equal(((long)status, body), answer);
        }

        [Fact]
        public void A_redirected_request_is_reported_as_500_with_no_text()
        {
            // Declared before it is assigned because the handler reads server.Url; the lambda runs
            // only when a request arrives, and by then the variable is set.
            FakeHttpServer server = null;
            server = new FakeHttpServer((req, _) => req.Url.AbsolutePath == "/old"
                ? (302, Array.Empty<byte>(), server.Url + "/new")
                : FakeHttpServer.Text(200, "fine"));
            using (server)
            {
                var sender = NewSender();
                (long, string)? answer = null;
                sender.Send(RequestMethod.GET, server.Url + "/old", (s, t) => answer = (s, t), "d", "");
                Assert.True(EngineLoop.PumpUntil(() => answer != null));
                // The redirect is followed, since /new receives a request, yet its 200 and "fine"
                // do not reach the callback, which gets 500 and an empty text.
                Assert.Equal((500L, ""), answer);
                Assert.Contains(server.Requests, r => r.Path == "/new");
            }
        }

        [Fact]
        public void An_answer_beyond_the_size_limit_fails_instead_of_filling_memory()
        {
            using var server = new FakeHttpServer((_, _) => FakeHttpServer.Text(200, new string('x', 5000)));
            var sender = NewSender();
            var limit = HttpExchange.MaxResponseBytes;
            // The answer is 5000 bytes, 904 over this cap. The cap is static, so without the
            // finally block later tests would run with 4096 as well.
            HttpExchange.MaxResponseBytes = 4096;
            try
            {
                (long, string)? answer = null;
                sender.Send(RequestMethod.GET, server.Url + "/big", (s, t) => answer = (s, t), "d", "");
                Assert.True(EngineLoop.PumpUntil(() => answer != null));
                // Only "not 200" is required, which leaves the exact failure status free to
                // change.
                Assert.NotEqual(200L, answer.Value.Item1);
            }
            finally
            {
                HttpExchange.MaxResponseBytes = limit;
            }
        }

        [Fact]
        public void No_server_calls_back_once_without_200()
        {
            var sender = NewSender();
            var answers = new List<(long, string)>();
            // A port nobody listens on: bind and release one.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            // Read before Stop, because afterwards LocalEndpoint gives the requested port 0 again.
            int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            sender.Send(RequestMethod.GET, "http://127.0.0.1:" + port + "/config", (s, t) => answers.Add((s, t)), "d", "");
            Assert.True(EngineLoop.PumpUntil(() => answers.Count > 0));
            // Pumping on after the first answer gives a second callback the chance to show up;
            // Assert.Single would then fail.
            EngineLoop.PumpFor(0.2);
            var only = Assert.Single(answers);
            Assert.NotEqual(200L, only.Item1);
            Assert.Equal("", only.Item2);
        }

        // A server that took the connection and then goes quiet: before any answer, or halfway through the body.
        // A slow answer that keeps coming is not quiet, however long it takes in all.
        [Theory]
        [InlineData("silent", false)]
        [InlineData("half-body", false)]
        [InlineData("trickle", true)]
        public void A_server_gone_quiet_fails_the_call_instead_of_leaving_it_waiting_for_ever(string behaviour, bool completes)
        {
            using var server = new QuietServer(behaviour);
            var sender = NewSender();
            var limit = HttpExchange.StallLimit;
            // Trickled bytes come 50 ms apart, well inside 400 ms, while the whole answer takes
            // over 3 s. That row therefore passes only if the limit measures the gap between bytes
            // and not the total time.
            HttpExchange.StallLimit = TimeSpan.FromMilliseconds(400);
            try
            {
                var answers = new List<(long, string)>();
                sender.Send(RequestMethod.POST, server.Url + "/emoji/buy", (s, t) => answers.Add((s, t)), "d", "{\"emojiId\":3}");
                // The trickle row alone needs at least 3.25 s, so the wait gets a limit of its
                // own.
                Assert.True(EngineLoop.PumpUntil(() => answers.Count > 0, 15), behaviour + ": no callback");
                EngineLoop.PumpFor(0.2);
                var only = Assert.Single(answers);
                // For "half-body" the 200 header has already arrived, but an incomplete body must
                // still turn the status into 0.
                if (completes) Assert.Equal((200L, QuietServer.Body), only);
                else Assert.Equal(0L, only.Item1);
            }
            finally
            {
                HttpExchange.StallLimit = limit;
            }
        }

        [Fact]
        public void Unknown_verbs_send_nothing_and_a_destroyed_sender_never_calls_back()
        {
            using var server = new FakeHttpServer((_, _) => FakeHttpServer.Text(200, "late"));
            var sender = NewSender();
            int answers = 0;
            // 3 and -1 are cast from numbers to get values outside the named verbs. Their
            // callbacks raise the same counter that is checked at the end, so that last assertion
            // covers them too.
            sender.Send((RequestMethod)3, server.Url + "/x", (_, _) => answers++, "d", "{}");
            sender.Send((RequestMethod)(-1), server.Url + "/x", (_, _) => answers++, "d", "{}");
            EngineLoop.PumpFor(0.3);
            Assert.Empty(server.Requests);

            sender.Send(RequestMethod.GET, server.Url + "/x", (_, _) => answers++, "d", "");
            // Destroyed before any pumping, so the request is still open. The server must see it
            // all the same: what is dropped is the callback, not the request.
            GameObject.Destroy(sender.gameObject);
            Assert.True(EngineLoop.PumpUntil(() => server.Requests.Count == 1));
            EngineLoop.PumpFor(0.3);
            Assert.Equal(0, answers);
        }
    }
}
