using System.Collections.Concurrent;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Security
{
    /// <summary>
    /// The per-device secrets that sign a player's requests. A key is drawn once (at registration, or at the first
    /// salt-signed login of an account made before keys existed), handed to the device once and kept sealed in the
    /// account's row; it never changes afterwards, so opened keys are cached. Keys are never logged.
    /// </summary>
    public sealed class DeviceKeys
    {
        public const string SecretSetting = "Pelmaviston:DeviceKeySecret";
        const int CacheLimit = 100_000;

        readonly Database _db;
        readonly DeviceKeySeal _seal;
        readonly ConcurrentDictionary<string, string> _opened = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);

        public DeviceKeys(Database db, DeviceKeySeal seal)
        {
            _db = db;
            _seal = seal;
        }

        /// <summary>The key of a device, or null when it has none (no account, or an account from before keys).</summary>
        public async ValueTask<string> FindAsync(string deviceId)
        {
            if (string.IsNullOrEmpty(deviceId)) return null;
            if (_opened.TryGetValue(deviceId, out var cached)) return cached;
            var stored = await _db.ReadAsync(t => t.FirstAsync("SELECT device_key FROM users WHERE device_id = @d",
                r => r.Text(0) ?? "", ("@d", deviceId)));
            if (string.IsNullOrEmpty(stored)) return null;
            var key = _seal.Open(deviceId, stored);
            Remember(deviceId, key);
            return key;
        }

        /// <summary>The stored form of a key drawn for a device, for an account created with it.</summary>
        public string Seal(string deviceId, string key) => _seal.Seal(deviceId, key);

        /// <summary>
        /// Draws and stores the key of an account that has none yet. Null when there is no such account or it
        /// already has a key: a key is handed out once, to the first caller.
        /// </summary>
        public async Task<string> IssueAsync(string deviceId)
        {
            if (string.IsNullOrEmpty(deviceId)) return null;
            var key = DeviceKeySeal.NewSecret();
            var sealedKey = _seal.Seal(deviceId, key);
            var changed = await _db.WriteAsync(t => t.ExecAsync(
                "UPDATE users SET device_key = @k WHERE device_id = @d AND device_key IS NULL", ("@k", sealedKey), ("@d", deviceId)));
            if (changed != 1) return null;
            Remember(deviceId, key);
            return key;
        }

        /// <summary>Keeps the opened key of a device whose account was just made with it.</summary>
        public void Remember(string deviceId, string key)
        {
            // Keys never change, so a cleared cache only costs a read; the bound keeps a long-running node's memory flat.
            if (_opened.Count >= CacheLimit) _opened.Clear();
            _opened[deviceId] = key;
        }
    }
}
