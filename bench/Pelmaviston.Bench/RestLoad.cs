using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Models;
using Pelmaviston.Server.Security;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// Register + login pairs against a running server (<c>bench/rest/run.sh</c> starts one): CLIENTS loops, each
    /// registering a fresh device and logging it in, for SECONDS; prints pairs per second and the server's CPU
    /// (user and kernel, from /proc) per pair, after BENCH_WARMUP seconds (15) of the same load.
    /// <c>-- --rest-load URL SALT CLIENTS SECONDS SERVER_PID</c>
    /// </summary>
    public static class RestLoad
    {
        const string LoginBody = "{\"googleId\":\"\"}";

        public static async Task RunAsync(string url, string salt, int clients, int seconds, int serverPid)
        {
            var sign = new RequestSignature(salt);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 8 }) { BaseAddress = new Uri(url) };
            var run = Guid.NewGuid().ToString("N").Substring(0, 8);
            long pairs = 0, failures = 0;
            var measuring = false;
            // BENCH_REGISTER_ONLY=1 counts registrations alone.
            var registerOnly = Environment.GetEnvironmentVariable("BENCH_REGISTER_ONLY") == "1";
            using var stop = new CancellationTokenSource();

            async Task Client(int k)
            {
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    var device = "rest-" + run + "-" + k + "-" + n;
                    var body = "{\"userName\":\"Guest_" + k + "_" + n + "\"}";
                    // Registration hands the device its own key; everything after it is signed with that.
                    var answer = await Post(http, "/user/register", sign.Sign(device, body), body);
                    var key = answer == null ? null : Json.Deserialize<DeviceKeyAnswer>(answer)?.deviceKey;
                    var ok = answer != null && (registerOnly ||
                             await Post(http, "/user/login", key == null ? sign.Sign(device, LoginBody) : RequestSignature.Sign(device, LoginBody, key), LoginBody) != null);
                    if (!measuring) continue;
                    if (ok) Interlocked.Increment(ref pairs);
                    else Interlocked.Increment(ref failures);
                }
            }

            var loops = Enumerable.Range(0, clients).Select(k => Task.Run(() => Client(k))).ToArray();
            // The JIT settles its hot paths in the first seconds; a short run would count that as the requests' cost.
            await Task.Delay(int.TryParse(Environment.GetEnvironmentVariable("BENCH_WARMUP"), out var warm) ? warm * 1000 : 15000);
            var (user0, sys0) = Cpu(serverPid);
            var clock = Stopwatch.StartNew();
            measuring = true;
            await Task.Delay(seconds * 1000);
            measuring = false;
            var (user1, sys1) = Cpu(serverPid);
            var elapsed = clock.Elapsed.TotalSeconds;
            stop.Cancel();
            await Task.WhenAll(loops);
            var cpu = user1 - user0 + sys1 - sys0;
            Console.WriteLine($"{{\"clients\":{clients},\"seconds\":{seconds},\"pairs\":{pairs},\"failures\":{failures}," +
                              $"\"pairsPerSecond\":{pairs / elapsed:0}," +
                              $"\"cpuPerPairMs\":{cpu * 1000 / Math.Max(1, pairs):0.00},\"userPerPairMs\":{(user1 - user0) * 1000 / Math.Max(1, pairs):0.00}," +
                              $"\"sysPerPairMs\":{(sys1 - sys0) * 1000 / Math.Max(1, pairs):0.00},\"serverCores\":{cpu / elapsed:0.00}," +
                              $"\"pairsPerCoreSecond\":{pairs / Math.Max(0.001, cpu):0}}}");
        }

        /// <summary>The answer's body when it is 200, else null.</summary>
        static async Task<byte[]> Post(HttpClient http, string path, string auth, string body)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
            };
            req.Headers.TryAddWithoutValidation("AUTHORIZATION", auth);
            try
            {
                using var res = await http.SendAsync(req);
                var answer = await res.Content.ReadAsByteArrayAsync();
                return (int)res.StatusCode == 200 ? answer : null;
            }
            catch (HttpRequestException)
            {
                return null;
            }
        }

        /// <summary>User and kernel CPU seconds of a process, from /proc/PID/stat (clock ticks of 1/100 s).</summary>
        static (double user, double sys) Cpu(int pid)
        {
            var stat = File.ReadAllText("/proc/" + pid + "/stat");
            var fields = stat.Substring(stat.LastIndexOf(')') + 2).Split(' ');
            return (double.Parse(fields[11]) / 100, double.Parse(fields[12]) / 100);
        }
    }
}
