using System.Security.Cryptography;
using System.Text;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// Checks the socket's proof of identity (the signed-request header for the device id and an empty body)
    /// and the hash that every in-match message carries. Both depend on the shared salt.
    /// </summary>
    public sealed class EventSignature
    {
        readonly string _salt;

        public EventSignature(string salt)
        {
            if (string.IsNullOrEmpty(salt)) throw new ArgumentException("a salt is required", nameof(salt));
            _salt = salt;
        }

        public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

        /// <summary>The header value a client sends for a user name and body text.</summary>
        public string Sign(string userName, string body) =>
            "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(userName + ":" + Sha256Hex(userName + body + _salt)));

        /// <summary>The device id signed by a connect header with an empty body, or null.</summary>
        public string VerifyConnect(string header)
        {
            if (string.IsNullOrEmpty(header) || !header.StartsWith("Basic ", StringComparison.Ordinal)) return null;
            string text;
            try
            {
                text = Encoding.Latin1.GetString(Convert.FromBase64String(header.Substring(6).Trim()));
            }
            catch (FormatException)
            {
                return null;
            }
            var colon = text.IndexOf(':');
            if (colon <= 0) return null;
            var user = text.Substring(0, colon);
            var given = text.Substring(colon + 1);
            return SameHex(Sha256Hex(user + _salt), given) ? user : null;
        }

        /// <summary>True when <paramref name="hash"/> is the digest of salt + match id + data text.</summary>
        public bool VerifyMessage(string matchId, string dataText, string hash) =>
            hash != null && SameHex(Sha256Hex(_salt + matchId + dataText), hash);

        static bool SameHex(string expected, string given) =>
            given.Length == expected.Length &&
            CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
    }
}
