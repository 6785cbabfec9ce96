namespace Pelmaviston.Runtime
{
    public static class Device
    {
        const string FileName = "device-id";
        static string _id;

        /// <summary>
        /// A random identifier made once per profile (32 lower-case hex digits) and kept in the data folder,
        /// so it stays the same across runs of that profile.
        /// </summary>
        public static string UniqueIdentifier => _id ??= LoadOrCreate();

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

        internal static void Forget() => _id = null;
    }
}
