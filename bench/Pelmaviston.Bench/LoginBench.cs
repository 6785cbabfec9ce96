using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using Pelmaviston.Server;
using Pelmaviston.Server.Security;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// Signed "/user/login" requests against a real server on loopback (SQLite in a temporary folder), one at a
    /// time and <see cref="Concurrency"/> at once; with the second, requests per second = Concurrency / mean.
    /// <c>dotnet run -c Release --project bench/Pelmaviston.Bench -- --filter '*LoginBench*'</c>
    /// </summary>
    [MemoryDiagnoser]
    public class LoginBench
    {
        const string Body = "{\"googleId\":\"\"}";
        const int Devices = 64;

        [Params(1, 64)]
        public int Concurrency;

        ServerHost _host;
        HttpClient _http;
        string _dir;
        string[] _headers;

        [GlobalSetup]
        public void Setup()
        {
            _dir = Directory.CreateTempSubdirectory("pelmaviston-bench-").FullName;
            // PELMAVISTON_BENCH_PG, when set, runs the same requests against PostgreSQL.
            _host = ServerHost.Start(new ServerHostOptions
            {
                Urls = "http://127.0.0.1:0", DataDir = _dir, Salt = "bench-salt!",
                ConnectionString = Environment.GetEnvironmentVariable("PELMAVISTON_BENCH_PG"),
            });
            _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(_host.Url) };
            var sign = new RequestSignature("bench-salt!");
            _headers = new string[Devices];
            for (var i = 0; i < Devices; i++)
            {
                var device = "bench-device-" + i;
                var body = "{\"userName\":\"Guest_" + i.ToString("x5") + "\"}";
                // Registration hands the device its own key; the logins are signed with it, as the game signs them.
                var answer = Send("/user/register", sign.Sign(device, body), body).GetAwaiter().GetResult();
                _headers[i] = RequestSignature.Sign(device, Body, Models.Json.Deserialize<Models.DeviceKeyAnswer>(answer).deviceKey);
            }
        }

        async Task<string> Send(string path, string auth, string body)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
            };
            req.Headers.TryAddWithoutValidation("AUTHORIZATION", auth);
            using var res = await _http.SendAsync(req);
            if ((int)res.StatusCode != 200) throw new InvalidOperationException("login answered " + (int)res.StatusCode);
            return await res.Content.ReadAsStringAsync();
        }

        [Benchmark]
        public Task Login()
        {
            if (Concurrency == 1) return Send("/user/login", _headers[0], Body);
            var all = new Task[Concurrency];
            for (var i = 0; i < Concurrency; i++) all[i] = Send("/user/login", _headers[i % Devices], Body);
            return Task.WhenAll(all);
        }

        [GlobalCleanup]
        public void Cleanup()
        {
            _http.Dispose();
            _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(_dir, true);
        }
    }
}
