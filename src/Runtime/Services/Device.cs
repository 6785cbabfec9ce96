namespace Pelmaviston.Runtime
{
    /// <summary>
    /// This device as the servers know it: a random identifier, and the secret each server issued to prove it.
    /// Both are kept per profile in the data folder ("device-id", "device-key"); the secrets, one line
    /// "server key" each, are readable by their owner only.
    /// </summary>
    public static class Device
    {
        const string FileName = "device-id";
        const string KeyFileName = "device-key";
        static string _id;
        static Dictionary<string, string> _keys;
        static bool _keysUnreadable;

        /// <summary>
        /// A random identifier made once per profile (32 lower-case hex digits) and kept in the data folder,
        /// so it stays the same across runs of that profile.
        /// </summary>
        public static string UniqueIdentifier => _id ??= LoadOrCreate();

        /// <summary>The secret <paramref name="server"/> issued to this device, or null before it has issued one.</summary>
        public static string KeyFor(string server)
        {
            var keys = Keys;
            // A line without a server is a key kept before keys were kept per server: it is any server's.
            return keys.TryGetValue(server ?? "", out var key) || keys.TryGetValue("", out key) ? key : null;
        }

        /// <summary>Whether this profile keeps a key for any server.</summary>
        public static bool HasAnyKey => Keys.Count > 0;

        /// <summary>Whether the key file exists but could not be read: the keys may be there, only out of reach.</summary>
        public static bool KeysUnreadable
        {
            get
            {
                _ = Keys;
                return _keysUnreadable;
            }
        }

        /// <summary>Keeps the secret <paramref name="server"/> issued to this device, owner-only; a secret that cannot be kept is an error worth seeing.</summary>
        public static void StoreKey(string server, string key)
        {
            if (string.IsNullOrEmpty(key) || key.Any(c => c <= ' ' || c > '~'))
                throw new ArgumentException("a device key is printable ASCII without spaces", nameof(key));
            if (string.IsNullOrEmpty(server) || server.Any(c => c <= ' '))
                throw new ArgumentException("a server is named without spaces", nameof(server));
            var keys = Keys;
            keys[server] = key;
            var text = string.Concat(keys.Select(k => (k.Key.Length == 0 ? "" : k.Key + " ") + k.Value + "\n"));
            try { AppData.WriteAtomic(AppData.PathOf(KeyFileName), System.Text.Encoding.ASCII.GetBytes(text), ownerOnly: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"device key not stored: {e.Message}"); }
        }

        /// <summary>
        /// Starts this profile over as a new device: a new identifier, and no keys. For a profile whose key is
        /// lost, since a server knows the old identifier only by that key.
        /// </summary>
        public static string Renew()
        {
            var id = Guid.NewGuid().ToString("N");
            try
            {
                AppData.WriteAtomic(AppData.PathOf(FileName), System.Text.Encoding.ASCII.GetBytes(id));
                File.Delete(AppData.PathOf(KeyFileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"new device id not stored: {e.Message}"); }
            _id = id;
            _keys = new Dictionary<string, string>(StringComparer.Ordinal);
            _keysUnreadable = false;
            return id;
        }

        static Dictionary<string, string> Keys => _keys ??= LoadKeys();

        static string LoadOrCreate()
        {
            var path = AppData.PathOf(FileName);
            try
            {
                if (File.Exists(path))
                {
                    var s = File.ReadAllText(path).Trim();
                    if (Guid.TryParseExact(s, "N", out _)) return s.ToLowerInvariant();
                    Log.Warning("device id file unreadable; making a new id");
                }
            }
            catch (IOException e)
            {
                Log.Warning($"device id not read: {e.Message}");
            }
            var id = Guid.NewGuid().ToString("N");
            try { AppData.WriteAtomic(path, System.Text.Encoding.ASCII.GetBytes(id)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"device id not stored: {e.Message}"); }
            return id;
        }

        static Dictionary<string, string> LoadKeys()
        {
            _keysUnreadable = false;
            var keys = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = AppData.PathOf(KeyFileName);
            try
            {
                if (!File.Exists(path)) return keys;
                // A copy that others may read is tightened before use rather than trusted as it is.
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~AppData.OwnerOnly) != 0)
                {
                    Log.Warning("device key readable by others; restricting it to its owner");
                    File.SetUnixFileMode(path, AppData.OwnerOnly);
                }
                foreach (var raw in File.ReadAllLines(path))
                {
                    var line = raw.Trim();
                    if (line.Length == 0) continue;
                    var space = line.LastIndexOf(' ');
                    keys[space < 0 ? "" : line[..space].Trim()] = line[(space + 1)..];
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"device key not read: {e.Message}");
                _keysUnreadable = true;
            }
            return keys;
        }

        internal static void Forget()
        {
            _id = null;
            _keys = null;
            _keysUnreadable = false;
        }
    }
}
