/*
 * Pins what ServerManager puts on the wire and which callback it picks for an answer. Table holds
 * one row per call with the expected request, a canned answer and a delegate that makes the call;
 * two theories run over all rows, once with a good answer and once with status 500. The remaining
 * tests cover login outcomes, the details in emoji errors, and logging. NewClient resets the
 * engine loop and sets the static salt, after which a test makes its call and pumps until a
 * callback has run.
 */
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>The wire form of every call, against a loopback server that records what it receives.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public class ServerManagerTests
    {
        const string Salt = "k9#Qv!2mZ@x";
        const string Device = "dev-7f3a";

        /// <summary>
        /// Gives all calls one shape so a single theory can run them: results are passed as object,
        /// and an error keeps no details.
        /// </summary>
        public delegate void Call(ServerManager server, Action<object> ok, Action error);

        /// <summary>
        /// Path includes the query string. Body is compared as exact text, so key order and spacing
        /// count. Answer is what the fake server returns, and Expect is a fragment that must
        /// survive parsing and serializing again; it is null for calls that report success without
        /// a record.
        /// </summary>
        public record Endpoint(string Name, string Verb, string Path, string Body, string SignedAs, string Answer, string Expect, Call Invoke)
        {
            /// <summary>
            /// xUnit shows the argument's text in the test name, so a failing row appears under its
            /// call's name and not as a dump of the whole record.
            /// </summary>
            public override string ToString() => Name;
        }

        /// <summary>
        /// A row added here is picked up by both theories. Arguments and body need not share an
        /// order: PurchaseOffer takes sku, token and id, but its body must start with userShopId.
        /// The Login row throws on "not found", since neither theory should ever get there.
        /// </summary>
        static readonly Endpoint[] Table =
        {
            new("GetConfig", "GET", "/config", "", Device, "[{\"key\":\"version\",\"value\":10}]", "\"version\"",
                (s, ok, err) => s.GetConfig(r => ok(r), err)),
            new("GetUserStat", "GET", "/user/stat?playerId=4021", "", Device, "{\"ID\":4021,\"name\":\"سارا\",\"tag\":\"T1\",\"trophy\":5,\"win\":1,\"lose\":2}", "\"ID\":4021",
                (s, ok, err) => s.GetUserStat(4021, r => ok(r), err)),
            new("GetLeaderboard", "GET", "/leaderBoard", "", Device, "{\"leaderboards\":[{\"userId\":3,\"rank\":1,\"name\":\"a\",\"score\":9}],\"myLeaderboards\":[]}", "\"score\":9",
                (s, ok, err) => s.GetLeaderboard(r => ok(r), err)),
            new("GetEmojis", "GET", "/emoji", "", Device, "[{\"ID\":2,\"name\":\"Happy\"}]", "\"Happy\"",
                (s, ok, err) => s.GetEmojis(r => ok(r), err)),
            new("BuyEmoji", "POST", "/emoji/buy", "{\"emojiId\":2}", Device, "{\"ID\":11,\"emojiId\":2}", "\"emojiId\":2",
                (s, ok, err) => s.BuyEmoji(2, r => ok(r), (_, _) => err())),
            new("GetCharacters", "GET", "/character", "", Device, "[{\"ID\":1,\"name\":\"hero\",\"prefabPath\":\"https://h/b/hero\"}]", "\"hero\"",
                (s, ok, err) => s.GetCharacters(r => ok(r), err)),
            new("BuyCharacter", "POST", "/character/buy", "{\"characterId\":3}", Device, "{\"ID\":8,\"characterId\":3}", "\"characterId\":3",
                (s, ok, err) => s.BuyCharacter(3, r => ok(r), err)),
            new("SelectCharacter", "POST", "/character/select", "{\"characterId\":3}", Device, "whatever", null,
                (s, ok, err) => s.SelectCharacter(3, () => ok(null), err)),
            new("GetChests", "GET", "/chest", "", Device, "[{\"ID\":4,\"picPath\":\"https://h/c.png\"}]", "c.png",
                (s, ok, err) => s.GetChests(r => ok(r), err)),
            new("GetBoosters", "GET", "/booster", "", Device, "[{\"ID\":6,\"boosterType\":3}]", "\"boosterType\":3",
                (s, ok, err) => s.GetBoosters(r => ok(r), err)),
            new("BuyBooster", "POST", "/booster/buy", "{\"boosterId\":6}", Device, "{\"ID\":1,\"boosterId\":6,\"amount\":2,\"remainingTime\":0}", "\"amount\":2",
                (s, ok, err) => s.BuyBooster(6, r => ok(r), err)),
            new("GetArenas", "GET", "/arena", "", Device, "[{\"ID\":1,\"level\":2,\"trophy\":100}]", "\"level\":2",
                (s, ok, err) => s.GetArenas(r => ok(r), err)),
            new("Login", "POST", "/user/login", "{\"googleId\":\"\"}", Device, "{\"ID\":9,\"name\":\"Guest_ab12c\",\"gold\":150}", "\"gold\":150",
                (s, ok, err) => s.Login(r => ok(r), () => throw new Xunit.Sdk.XunitException("not found"), err)),
            new("Register", "POST", "/user/register", "{\"userName\":\"مهمان\"}", Device, "{}", null,
                (s, ok, err) => s.Register("مهمان", () => ok(null), err)),
            new("GetFortuneWheelPrize", "GET", "/fortune/prize", "", Device, "{\"fortuneId\":3,\"boosterId\":0}", "\"fortuneId\":3",
                (s, ok, err) => s.GetFortuneWheelPrize(r => ok(r), err)),
            new("GetFortuneWheelData", "GET", "/fortune", "", Device, "[{\"ID\":1,\"fortuneType\":0,\"prize\":50}]", "\"prize\":50",
                (s, ok, err) => s.GetFortuneWheelData(r => ok(r), err)),
            new("ChangeName", "POST", "/user/change-name", "{\"userName\":\"Ali\"}", Device, "", null,
                (s, ok, err) => s.ChangeName("Ali", () => ok(null), err)),
            new("PurchaseOffer", "POST", "/shop/purchase-offer", "{\"userShopId\":12,\"sku\":\"daily_1\",\"token\":\"9f1c2d3e-0000-4000-8000-000000000001\"}", Device,
                "[{\"rewardType\":0,\"bundleType\":0,\"bundleProperty\":0,\"amount\":100,\"objectId\":0,\"baseId\":0}]", "\"amount\":100",
                (s, ok, err) => s.PurchaseOffer("daily_1", "9f1c2d3e-0000-4000-8000-000000000001", 12, r => ok(r), err)),
        };

        /// <summary>
        /// MemberData wants one object array per test case, here holding the row as its only
        /// argument.
        /// </summary>
        public static IEnumerable<object[]> Endpoints => Table.Select(e => new object[] { e });

        /// <summary>
        /// Address, device id and debug flag are set after AddComponent creates the component, so
        /// they must be in place before the first call, not before its creation.
        /// </summary>
        static ServerManager NewClient(string url, bool debug = false)
        {
            EngineLoop.Reset();
            BackendSettings.HashSalt = Salt;
            var go = new GameObject("server");
            var server = go.AddComponent<ServerManager>();
            server.serverUrl = url;
            server.deviceId = Device;
            server.debugMode = debug;
            return server;
        }

        [Theory]
        [MemberData(nameof(Endpoints))]
        public void Each_call_uses_its_verb_path_body_and_signature_and_parses_the_answer(Endpoint e)
        {
            // A wrong path or query gets 418 and so ends in the error callback. GetUserStat, for
            // instance, must ask for /user/stat?playerId=4021 to receive its record.
            using var http = new FakeHttpServer((req, _) => FakeHttpServer.Text(req.Url.PathAndQuery == e.Path ? 200 : 418, e.Answer));
            var client = NewClient(http.Url);
            // A flag separate from the record is needed because calls without a result report
            // success with null.
            bool done = false, failed = false;
            object record = null;
            e.Invoke(client, r => { record = r; done = true; }, () => failed = true);
            Assert.True(EngineLoop.PumpUntil(() => done || failed));
            Assert.False(failed);

            var seen = Assert.Single(http.Requests);
            Assert.Equal(e.Verb, seen.Method);
            Assert.Equal(e.Path, seen.Path);
            Assert.Equal(e.Body, seen.Body);
            Assert.Equal(RequestManager.Sign(e.SignedAs, e.Body, Salt), seen.Header("AUTHORIZATION"));
            if (e.Expect != null)
                Assert.Contains(e.Expect, Json.Serialize<object>(record));
        }

        [Theory]
        [MemberData(nameof(Endpoints))]
        public void Any_status_but_200_reaches_only_the_error_callback(Endpoint e)
        {
            // The body is the same one that parses well under 200, so only the status can send the
            // call to the error callback.
            using var http = new FakeHttpServer((_, _) => FakeHttpServer.Text(500, e.Answer));
            var client = NewClient(http.Url);
            int ok = 0, errors = 0;
            e.Invoke(client, _ => ok++, () => errors++);
            Assert.True(EngineLoop.PumpUntil(() => errors > 0));
            // Leaves time for a late success or a second error, which the exact counts would then
            // reveal.
            EngineLoop.PumpFor(0.1);
            Assert.Equal((0, 1), (ok, errors));
        }

        [Theory]
        [InlineData(404, "notFound")]
        [InlineData(500, "error")]
        [InlineData(200, "error")] // unreadable 200 answer
        [InlineData(0, "error")]   // nobody listening
        public void Login_tells_a_missing_account_from_a_failure(int status, string expected)
        {
            // The same unreadable text is served for all statuses: at 404 it must not matter,
            // while at 200 the failed parse has to become "error".
            using var http = new FakeHttpServer((_, _) => FakeHttpServer.Text(status, "not json"));
            // For status 0 the client never reaches the fake server, so the value stands for a
            // connection that fails, not for an answer.
            var client = NewClient(status == 0 ? "http://127.0.0.1:1" : http.Url);
            var calls = new List<string>();
            client.Login(_ => calls.Add("ok"), () => calls.Add("notFound"), () => calls.Add("error"));
            Assert.True(EngineLoop.PumpUntil(() => calls.Count > 0));
            EngineLoop.PumpFor(0.1);
            // Comparing the whole list also proves that only one of the three callbacks ran, and
            // ran once.
            Assert.Equal(new[] { expected }, calls);
        }

        [Fact]
        public void BuyEmoji_errors_carry_status_and_text()
        {
            using var http = new FakeHttpServer((_, _) => FakeHttpServer.Text(402, "low_gold"));
            var client = NewClient(http.Url);
            (long, string)? error = null;
            // Unlike the other calls, whose error callback takes no arguments, BuyEmoji must hand
            // over the status and the server's text unchanged.
            client.BuyEmoji(5, _ => { }, (s, t) => error = (s, t));
            Assert.True(EngineLoop.PumpUntil(() => error != null));
            Assert.Equal((402L, "low_gold"), error);
        }

        [Fact]
        public void Debug_mode_logs_each_answer_and_only_failed_characters_log_otherwise()
        {
            var lines = new List<string>();
            // Kept in a variable so that the same delegate can be removed in the finally block;
            // Log.listener is static and would otherwise go on collecting lines from later tests.
            // The lock guards the list that the handler and the assertions share.
            Action<LogLevel, string> listen = (_, m) => { lock (lines) lines.Add(m); };
            Log.listener += listen;
            try
            {
                // Only /character fails, so one client yields both a successful and a failed
                // answer to compare in the log.
                using var http = new FakeHttpServer((req, _) => req.Url.AbsolutePath == "/character"
                    ? FakeHttpServer.Text(503, "down") : FakeHttpServer.Text(200, "[]"));
                var quiet = NewClient(http.Url);
                int answers = 0;
                // Success and error raise the same counter, since here only the arrival of both
                // answers matters.
                quiet.GetArenas(_ => answers++, () => answers++);
                quiet.GetCharacters(_ => answers++, () => answers++);
                Assert.True(EngineLoop.PumpUntil(() => answers == 2));
                lock (lines)
                {
                    // " => " marks the line debug mode writes, as in "/arena => 200 : []". Without
                    // debug mode there must be none, yet the failed characters call still logs a
                    // line that is exactly "ERROR".
                    Assert.DoesNotContain(lines, l => l.Contains(" => "));
                    Assert.Contains("ERROR", lines);
                    // Emptied so that the next check can be met only by lines from the debug
                    // client.
                    lines.Clear();
                }

                var loud = NewClient(http.Url, debug: true);
                answers = 0;
                loud.GetArenas(_ => answers++, () => answers++);
                Assert.True(EngineLoop.PumpUntil(() => answers == 1));
                lock (lines)
                    Assert.Contains(http.Url + "/arena => 200 : []", lines);
            }
            finally
            {
                Log.listener -= listen;
            }
        }
    }
}
