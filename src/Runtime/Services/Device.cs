namespace Pelmaviston.Runtime
{
    /// <summary>
    /// This device as the servers know it: a random identifier, and the secret a server issued to prove it. Both
    /// are kept per profile in the data folder ("device-id", "device-key"); the secret is readable by its owner only.
    /// </summary>
    public static class Device
    {
        const string FileName = "device-id";
        const string KeyFileName = "device-key";
        static string _id;
        static string _key;
        static bool _keyRead;

        /// <summary>
        /// A random identifier made once per profile (32 lower-case hex digits) and kept in the data folder,
        /// so it stays the same across runs of that profile.
        /// </summary>
        public static string UniqueIdentifier => _id ??= LoadOrCreate();

        /// <summary>The secret a server issued to this device, or null before one has been issued.</summary>
        public static string Key
        {
            get
            {
                if (!_keyRead)
                {
                    _key = LoadKey();
                    _keyRead = true;
                }
                return _key;
            }
        }

        /// <summary>Keeps the secret a server issued to this device, owner-only; a secret that cannot be kept is an error worth seeing.</summary>
        public static void StoreKey(string key)
        {
            if (string.IsNullOrEmpty(key) || key.Any(c => c <= ' ' || c > '~'))
                throw new ArgumentException("a device key is printable ASCII without spaces", nameof(key));
            _key = key;
            _keyRead = true;
            try { AppData.WriteAtomic(AppData.PathOf(KeyFileName), System.Text.Encoding.ASCII.GetBytes(key), ownerOnly: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"device key not stored: {e.Message}"); }
        }

        /// <summary>Whether a key file is kept for this profile, readable or not.</summary>
        public static bool HasKeyFile => File.Exists(AppData.PathOf(KeyFileName));

        /// <summary>
        /// Starts this profile over as a new device: a new identifier, and no key. For a profile whose key is lost,
        /// since a server knows the old identifier only by that key.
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
            _key = null;
            _keyRead = true;
            return id;
        }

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

        static string LoadKey()
        {
            var path = AppData.PathOf(KeyFileName);
            try
            {
                if (!File.Exists(path)) return null;
                // A copy that others may read is tightened before use rather than trusted as it is.
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~AppData.OwnerOnly) != 0)
                {
                    Log.Warning("device key readable by others; restricting it to its owner");
                    File.SetUnixFileMode(path, AppData.OwnerOnly);
                }
                var key = File.ReadAllText(path).Trim();
                return key.Length > 0 ? key : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"device key not read: {e.Message}");
                return null;
            }
        }

        internal static void Forget()
        {
            _id = null;
            _key = null;
            _keyRead = false;
        }
    }
}
