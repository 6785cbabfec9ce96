using System.Security.Cryptography;
using System.Text;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// The hash that every in-match message carries, over the shared salt: it checks a message's integrity, not
    /// who sent it (the socket's connect proves that, see <see cref="Pelmaviston.Server.Security.CallerCheck"/>).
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

        /// <summary>The connect header of a device the server has given no key yet.</summary>
        public string Sign(string userName, string body) => Pelmaviston.Server.Security.RequestSignature.Sign(userName, body, _salt);

        /// <summary>True when <paramref name="hash"/> is the digest of salt + match id + data text.</summary>
        public bool VerifyMessage(string matchId, string dataText, string hash) =>
            hash != null && SameHex(Sha256Hex(_salt + matchId + dataText), hash);

        static bool SameHex(string expected, string given) =>
            given.Length == expected.Length &&
            CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
    }
}
