using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// Sends one signed HTTP request and hands (status, body text) to a callback on the main thread.
    /// Knows nothing of endpoints; every server call goes through <see cref="Send"/>.
    /// </summary>
    public class RequestManager : SceneSingleton<RequestManager>
    {
        const string CacheControl = "max-age=0, no-cache, no-store";

        /// <summary>The salt shared with the server, taken from the settings when the component is made.</summary>
        public readonly string hashSalt = BackendSettings.HashSalt ?? "";

        protected override void Awake()
        {
            if (hashSalt.Length == 0)
                Log.Warning("request-signing salt not configured (" + BackendSettings.SaltVariable + "); the server will refuse every call");
        }

        public void Send(RequestMethod method, string uri, Action<long, string> response, string userName, string sendData)
            => Send(method, uri, response, userName, sendData, null);

        /// <summary>
        /// As <see cref="Send(RequestMethod, string, Action{long, string}, string, string)"/>, signed with
        /// <paramref name="secret"/> in place of the salt: the device's own key once a server has issued one.
        /// A null secret signs with the salt.
        /// </summary>
        public void Send(RequestMethod method, string uri, Action<long, string> response, string userName, string sendData, string secret)
        {
            sendData ??= "";
            secret ??= hashSalt;
            switch (method)
            {
                case RequestMethod.POST: StartRoutine(Post(uri, response, userName, sendData, secret)); break;
                case RequestMethod.GET: StartRoutine(Get(uri, response, userName, secret)); break;
                case RequestMethod.PUT: StartRoutine(Put(uri, response, userName, sendData, secret)); break;
                // Any other value sends nothing and never calls back.
            }
        }

        /// <summary>In-flight requests cannot be cancelled.</summary>
        public void Cancel() { }

        /// <summary>The "AUTHORIZATION" value for a caller and an exact body text.</summary>
        public string Sign(string userName, string sendData) => Sign(userName, sendData, hashSalt);

        /// <summary>The "AUTHORIZATION" value signed with <paramref name="secret"/>: the salt, or the device's own key.</summary>
        public static string Sign(string userName, string sendData, string secret)
            => authenticate(userName, ComputeSha256Hash(userName + sendData + secret));

        /// <summary>SHA-256 of the UTF-8 bytes, as 64 lower-case hex digits.</summary>
        public static string ComputeSha256Hash(string rawData)
        {
            var digest = SHA256.HashData(Encoding.UTF8.GetBytes(rawData ?? ""));
            var sb = new StringBuilder(64);
            foreach (var b in digest)
                sb.Append(b.ToString("x2"));
            return sb.ToString();
        }

        /// <summary>Basic credentials: Base64 of the ISO-8859-1 bytes of "user:password".</summary>
        public static string authenticate(string username, string password)
            => "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(username + ":" + password));

        IEnumerator Get(string uri, Action<long, string> response, string userName, string secret)
        {
            var headers = new List<KeyValuePair<string, string>>
            {
                new("Cache-Control", CacheControl),
                new("Pragma", "no-cache"),
            };
            AddAuthorization(headers, userName, "", secret);
            return Complete(HttpExchange.Start(HttpMethod.Get, uri, headers), uri, response, logUrl: false);
        }

        IEnumerator Post(string uri, Action<long, string> response, string userName, string sendData, string secret)
        {
            var headers = new List<KeyValuePair<string, string>>
            {
                new("Cache-Control", CacheControl),
                new("Pragma", "no-cache"),
            };
            if (sendData.Length > 0)
                headers.Add(new("Content-Type", "application/json"));
            AddAuthorization(headers, userName, sendData, secret);
            return Complete(HttpExchange.Start(HttpMethod.Post, uri, headers, Encoding.UTF8.GetBytes(sendData)), uri, response, logUrl: false);
        }

        IEnumerator Put(string uri, Action<long, string> response, string userName, string sendData, string secret)
        {
            var headers = new List<KeyValuePair<string, string>>
            {
                new("Content-Type", "application/json"),
                new("Cache-Control", CacheControl),
                new("Pragma", "no-cache"),
            };
            AddAuthorization(headers, userName, sendData, secret);
            return Complete(HttpExchange.Start(HttpMethod.Put, uri, headers, Encoding.UTF8.GetBytes(sendData)), uri, response, logUrl: true);
        }

        static void AddAuthorization(List<KeyValuePair<string, string>> headers, string userName, string sendData, string secret)
        {
            var value = Sign(userName, sendData, secret);
            if (!string.IsNullOrEmpty(value))
                headers.Add(new("AUTHORIZATION", value));
        }

        static IEnumerator Complete(HttpExchange exchange, string uri, Action<long, string> response, bool logUrl)
        {
            while (!exchange.isDone)
                yield return null;
            if (logUrl)
                Log.Info(exchange.url);
            // A redirected request is reported as a failure whatever the final server answered.
            if (exchange.url == uri)
                response?.Invoke(exchange.responseCode, exchange.text);
            else
                response?.Invoke(500, "");
        }
    }
}
