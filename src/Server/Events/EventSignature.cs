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
        public bool VerifyMessage(string matchId, string dataText, string hash)
        {
            if (hash == null || hash.Length != 64) return false;
            // Every relayed input passes here: hash without building the joined text or the hex string.
            var length = Encoding.UTF8.GetByteCount(_salt) + Encoding.UTF8.GetByteCount(matchId) + Encoding.UTF8.GetByteCount(dataText);
            var rented = length > 1024 ? System.Buffers.ArrayPool<byte>.Shared.Rent(length) : null;
            try
            {
                var text = rented ?? stackalloc byte[length];
                var at = Encoding.UTF8.GetBytes(_salt, text);
                at += Encoding.UTF8.GetBytes(matchId, text.Slice(at));
                at += Encoding.UTF8.GetBytes(dataText, text.Slice(at));
                Span<byte> digest = stackalloc byte[32];
                SHA256.HashData(text.Slice(0, at), digest);
                Span<byte> expected = stackalloc byte[64];
                Convert.TryToHexStringLower(digest, expected, out _);
                Span<byte> given = stackalloc byte[64];
                for (var i = 0; i < 64; i++)
                {
                    var ch = hash[i];
                    if (ch > 127) return false;
                    given[i] = (byte)ch;
                }
                return CryptographicOperations.FixedTimeEquals(expected, given);
            }
            finally
            {
                if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
            }
        }

        static bool SameHex(string expected, string given) =>
            given.Length == expected.Length &&
            CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
    }
}
