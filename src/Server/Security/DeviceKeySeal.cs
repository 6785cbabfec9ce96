using System.Security.Cryptography;
using System.Text;

namespace Pelmaviston.Server.Security
{
    /// <summary>
    /// Seals device keys for storage with AES-256-GCM under the installation's key-encryption secret, so a copy of
    /// the database alone (a dump, a backup) signs for nobody. Each sealed value is bound to its device id, and
    /// names the secret it was sealed under, so a node configured with another secret says so instead of
    /// refusing players for no visible reason.
    /// </summary>
    public sealed class DeviceKeySeal
    {
        const string Version = "1";
        const int NonceBytes = 12;
        const int TagBytes = 16;
        static readonly byte[] Info = Encoding.ASCII.GetBytes("pelmaviston device keys");

        readonly byte[] _key;
        readonly string _keyId;

        /// <param name="secret">the key-encryption secret: any text, ideally the generated 64 hex digits</param>
        public DeviceKeySeal(string secret)
        {
            if (string.IsNullOrEmpty(secret)) throw new ArgumentException("a key-encryption secret is required", nameof(secret));
            _key = HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(secret), 32, salt: null, info: Info);
            _keyId = Convert.ToHexStringLower(SHA256.HashData(_key))[..8];
        }

        /// <summary>A fresh secret of 256 random bits as 64 lower-case hex digits.</summary>
        public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

        public string Seal(string deviceId, string deviceKey)
        {
            var plain = Encoding.UTF8.GetBytes(deviceKey);
            var blob = new byte[NonceBytes + plain.Length + TagBytes];
            var nonce = blob.AsSpan(0, NonceBytes);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(_key, TagBytes);
            aes.Encrypt(nonce, plain, blob.AsSpan(NonceBytes, plain.Length), blob.AsSpan(NonceBytes + plain.Length), Encoding.UTF8.GetBytes(deviceId));
            return Version + "." + _keyId + "." + Convert.ToBase64String(blob);
        }

        /// <summary>The device key of a sealed value; throws when it was sealed under another secret or for another device.</summary>
        public string Open(string deviceId, string sealedValue)
        {
            var parts = sealedValue.Split('.');
            if (parts.Length != 3 || parts[0] != Version)
                throw new CryptographicException("stored device key in an unknown form");
            if (parts[1] != _keyId)
                throw new CryptographicException("stored device key sealed under another key-encryption secret (" +
                    DeviceKeys.SecretSetting + " must be the same on every node of one database)");
            var blob = Convert.FromBase64String(parts[2]);
            if (blob.Length <= NonceBytes + TagBytes) throw new CryptographicException("stored device key truncated");
            var plainLength = blob.Length - NonceBytes - TagBytes;
            var plain = new byte[plainLength];
            using var aes = new AesGcm(_key, TagBytes);
            aes.Decrypt(blob.AsSpan(0, NonceBytes), blob.AsSpan(NonceBytes, plainLength), blob.AsSpan(NonceBytes + plainLength), plain,
                Encoding.UTF8.GetBytes(deviceId));
            return Encoding.UTF8.GetString(plain);
        }
    }
}
