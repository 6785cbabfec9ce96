using System.Security.Cryptography;
using System.Text;

namespace Pelmaviston.Server.Security
{
    /// <summary>
    /// The request signature: "Basic " + Base64(Latin-1(user + ":" + hex(SHA-256(user + body + secret)))). The
    /// secret is the shared salt for a device the server has given no key yet, and that device's own key after.
    /// </summary>
    public sealed class RequestSignature
    {
        static readonly Encoding Latin1 = Encoding.Latin1;

        /// <summary>Longest user name (device id) a signature may carry; the game's own are 32 hex digits.</summary>
        public const int MaxUserNameLength = 128;
        readonly string _salt;

        public RequestSignature(string salt)
        {
            if (string.IsNullOrEmpty(salt)) throw new ArgumentException("a salt is required", nameof(salt));
            _salt = salt;
        }

        /// <summary>The shared salt every copy of the game holds.</summary>
        public string Salt => _salt;

        /// <summary>The header value a client sends for this user name and body text, signed with the salt.</summary>
        public string Sign(string userName, string body) => Sign(userName, body, _salt);

        /// <summary>The header value for this user name and body text, signed with <paramref name="secret"/>.</summary>
        public static string Sign(string userName, string body, string secret)
        {
            var password = HexDigest(userName, Encoding.UTF8.GetBytes(body ?? ""), secret);
            return "Basic " + Convert.ToBase64String(Latin1.GetBytes(userName + ":" + password));
        }

        /// <summary>
        /// Splits a header into the signed user name and its 64-digit digest; false for a missing or malformed
        /// header, or a user name no device has (control characters, which a database may not even store, or
        /// one far longer than a device id). Nothing is proven until <see cref="Matches"/> says so.
        /// </summary>
        public static bool TryParse(string header, out string userName, out string digest)
        {
            userName = null;
            digest = null;
            if (string.IsNullOrEmpty(header) || !header.StartsWith("Basic ", StringComparison.Ordinal)) return false;
            byte[] raw;
            try
            {
                raw = Convert.FromBase64String(header.Substring(6).Trim());
            }
            catch (FormatException)
            {
                return false;
            }
            var text = Latin1.GetString(raw);
            var colon = text.IndexOf(':');
            if (colon <= 0 || colon > MaxUserNameLength || text.Length - colon - 1 != 64) return false;
            for (var i = 0; i < colon; i++)
                if (char.IsControl(text[i])) return false;
            userName = text.Substring(0, colon);
            digest = text.Substring(colon + 1);
            return true;
        }

        /// <summary>Whether <paramref name="digest"/> is the signature of user + body under <paramref name="secret"/>, in constant time.</summary>
        public static bool Matches(string userName, ReadOnlySpan<byte> body, string secret, string digest)
        {
            if (string.IsNullOrEmpty(secret) || digest == null) return false;
            var expected = HexDigest(userName, body, secret);
            return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(digest));
        }

        static string HexDigest(string userName, ReadOnlySpan<byte> body, string secret)
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(Encoding.UTF8.GetBytes(userName));
            sha.AppendData(body);
            sha.AppendData(Encoding.UTF8.GetBytes(secret));
            return Convert.ToHexStringLower(sha.GetHashAndReset());
        }
    }
}
