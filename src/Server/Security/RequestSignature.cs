using System.Security.Cryptography;
using System.Text;

namespace Pelmaviston.Server.Security
{
    /// <summary>
    /// The shared-salt request signature: "Basic " + Base64(Latin-1(user + ":" + hex(SHA-256(user + body + salt)))).
    /// The REST API checks it on every call and the event server on every socket connect.
    /// </summary>
    public sealed class RequestSignature
    {
        static readonly Encoding Latin1 = Encoding.Latin1;
        readonly byte[] _salt;

        public RequestSignature(string salt)
        {
            if (string.IsNullOrEmpty(salt)) throw new ArgumentException("a salt is required", nameof(salt));
            _salt = Encoding.UTF8.GetBytes(salt);
        }

        /// <summary>The header value a client sends for this user name and body text.</summary>
        public string Sign(string userName, string body)
        {
            var password = HexDigest(userName, Encoding.UTF8.GetBytes(body ?? ""));
            return "Basic " + Convert.ToBase64String(Latin1.GetBytes(userName + ":" + password));
        }

        /// <summary>
        /// Checks a header against the exact body bytes received. On success <paramref name="userName"/> is the
        /// signed user name; a missing, malformed or wrong header answers false.
        /// </summary>
        public bool TryVerify(string header, ReadOnlySpan<byte> body, out string userName)
        {
            userName = null;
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
            if (colon <= 0) return false;
            var user = text.Substring(0, colon);
            var given = text.Substring(colon + 1);
            if (given.Length != 64) return false;
            var expected = HexDigest(user, body);
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given)))
                return false;
            userName = user;
            return true;
        }

        string HexDigest(string userName, ReadOnlySpan<byte> body)
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(Encoding.UTF8.GetBytes(userName));
            sha.AppendData(body);
            sha.AppendData(_salt);
            return Convert.ToHexStringLower(sha.GetHashAndReset());
        }
    }
}
