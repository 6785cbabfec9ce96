using Microsoft.Extensions.DependencyInjection;
using System.Net.Http.Headers;
using System.Text;
using Npgsql;
using Pelmaviston.Server;
using Pelmaviston.Server.Security;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Tests
{
    /// <summary>A clock the tests move by hand.</summary>
    public sealed class ManualClock : TimeProvider
    {
        DateTimeOffset _now = new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }

    /// <summary>
    /// A real server on a free loopback port with its own data folder (and, for PostgreSQL, its own schema),
    /// and an HTTP client that signs requests the way the game does.
    /// </summary>
    public sealed class TestServer : IAsyncDisposable
    {
        public const string Salt = "t3st-S@lt!9";
        public const string PgVariable = "PELMAVISTON_TEST_PG";

        public ServerHost Host { get; private set; }
        public HttpClient Http { get; private set; }
        public ManualClock Clock { get; private set; }
        public string DataDir { get; private set; }
        public string Connection { get; private set; }
        bool _ownsDir;
        string[] _args = Array.Empty<string>();

        public string Url => Host.Url;
        public SqlGameStore Store => Host.Services.GetRequiredService<SqlGameStore>();
        public Database Db => Host.Services.GetRequiredService<Database>();

        public static string PgConnection => Environment.GetEnvironmentVariable(PgVariable);

        /// <summary>Skips the calling test when PostgreSQL is asked for but not configured.</summary>
        public static void SkipUnlessAvailable(string backend) =>
            Skip.If(backend == "postgres" && string.IsNullOrWhiteSpace(PgConnection),
                $"PostgreSQL cases need a connection string in {PgVariable}; skipped.");

        /// <param name="args">Command-line settings the server is started with (kept across a restart).</param>
        public static async Task<TestServer> StartAsync(string backend = "sqlite", TestServer reuse = null, int seed = 7, string[] args = null)
        {
            SkipUnlessAvailable(backend);
            var s = new TestServer { Clock = reuse?.Clock ?? new ManualClock(), _args = args ?? reuse?._args ?? Array.Empty<string>() };
            s.DataDir = reuse?.DataDir ?? Directory.CreateTempSubdirectory("pelmaviston-server-").FullName;
            s._ownsDir = reuse == null;
            if (backend == "postgres")
                s.Connection = reuse?.Connection ?? await CreateSchemaAsync();
            await s.BootAsync(seed);
            return s;
        }

        async Task BootAsync(int seed)
        {
            Host = await ServerHost.StartAsync(new ServerHostOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDir = DataDir,
                Salt = Salt,
                ConnectionString = Connection,
                Time = Clock,
                Random = new Random(seed),
                Args = _args,
            });
            Http = new HttpClient { BaseAddress = new Uri(Host.Url) };
        }

        /// <summary>Stops the server and starts a new one on the same data (and the same clock).</summary>
        public async Task RestartAsync()
        {
            Http.Dispose();
            await Host.DisposeAsync();
            await BootAsync(11);
        }

        internal static async Task<string> CreateSchemaAsync()
        {
            var schema = "t_" + Guid.NewGuid().ToString("N");
            await using (var c = new NpgsqlConnection(PgConnection))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            return new NpgsqlConnectionStringBuilder(PgConnection) { SearchPath = schema }.ToString();
        }

        readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _keys = new();

        /// <summary>The key the server handed this device, or null when it has none (it then signs with the salt).</summary>
        public string KeyOf(string device) => _keys.TryGetValue(device, out var key) ? key : null;

        /// <summary>Signs as the game does: with the device's own key once the server has handed one out, else the salt.</summary>
        public string Sign(string user, string body) => RequestSignature.Sign(user, body, KeyOf(user) ?? Salt);

        public string SignWithSalt(string user, string body) => new RequestSignature(Salt).Sign(user, body);

        /// <summary>One request as the game sends it: same headers, body signed with the user name.</summary>
        public async Task<(int status, string text)> SendAsync(HttpMethod method, string path, string user, string body = "", string authorization = null)
        {
            using var req = new HttpRequestMessage(method, path);
            req.Headers.TryAddWithoutValidation("Cache-Control", "max-age=0, no-cache, no-store");
            req.Headers.TryAddWithoutValidation("Pragma", "no-cache");
            if (method != HttpMethod.Get)
                req.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
            var auth = authorization ?? Sign(user, body);
            if (auth.Length > 0) req.Headers.TryAddWithoutValidation("AUTHORIZATION", auth);
            using var res = await Http.SendAsync(req);
            var text = await res.Content.ReadAsStringAsync();
            if (res.IsSuccessStatusCode && (path == "/user/register" || path == "/user/login") && text.StartsWith('{'))
            {
                var key = Models.Json.Deserialize<Models.DeviceKeyAnswer>(text).deviceKey;
                if (key != null) _keys[user] = key;
            }
            return ((int)res.StatusCode, text);
        }

        public Task<(int status, string text)> GetAsync(string path, string user) => SendAsync(HttpMethod.Get, path, user);

        public Task<(int status, string text)> PostAsync(string path, string user, string body) => SendAsync(HttpMethod.Post, path, user, body);

        /// <summary>Registers a device and answers its login record.</summary>
        public async Task<LoginRecord> NewPlayerAsync(string device, string name = "Guest_1a2b3")
        {
            var (st, _) = await PostAsync("/user/register", device, "{\"userName\":\"" + name + "\"}");
            Assert.Equal(200, st);
            return await LoginAsync(device);
        }

        public async Task<LoginRecord> LoginAsync(string device)
        {
            var (st, text) = await PostAsync("/user/login", device, "{\"googleId\":\"\"}");
            Assert.Equal(200, st);
            return Models.Json.Deserialize<LoginRecord>(text);
        }

        public Task SetGoldAsync(uint userId, int gold) =>
            Db.WriteAsync(t => t.ExecAsync("UPDATE users SET gold = @g WHERE id = @u", ("@g", gold), ("@u", userId)));

        public Task SetTrophyAsync(uint userId, int trophy) =>
            Db.WriteAsync(t => t.ExecAsync("UPDATE users SET trophy = @g WHERE id = @u", ("@g", trophy), ("@u", userId)));

        public async ValueTask DisposeAsync()
        {
            Http?.Dispose();
            if (Host != null) await Host.DisposeAsync();
            if (_ownsDir)
            {
                try { Directory.Delete(DataDir, true); } catch (IOException) { }
            }
        }
    }
}
