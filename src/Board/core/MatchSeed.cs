using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The shared seed of a match: the first four hex digits of the SHA-256 of the match users' JSON text, taken as
/// four ASCII bytes and read as a little-endian signed 32-bit number. Both clients and the server derive it alike.
/// </summary>
public static class MatchSeed
{
    public static int Of(string usersJson) => OfDigest(Sha256Hex(usersJson));

    public static int OfDigest(string digest)
    {
        var bytes = Encoding.ASCII.GetBytes(digest[..4]);
        return bytes[0] | bytes[1] << 8 | bytes[2] << 16 | bytes[3] << 24;
    }

    /// <summary>SHA-256 of the UTF-8 bytes, as 64 lower-case hex digits.</summary>
    public static string Sha256Hex(string? text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text ?? "")));
}
