using System.Text.RegularExpressions;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The data folder of the current profile: $XDG_DATA_HOME/pelmaviston/&lt;profile&gt; (or
    /// ~/.local/share/pelmaviston/&lt;profile&gt;), unless a folder is set explicitly. Two instances with
    /// different profiles keep separate preferences, device ids and caches.
    /// </summary>
    public static partial class AppData
    {
        public const string DefaultProfile = "default";

        static string _profile = DefaultProfile;
        static string _override;

        /// <summary>Letters, digits, '-' and '_', up to 64: a profile name can never climb out of the data folder.</summary>
        [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
        private static partial Regex ProfilePattern();

        public static string Profile
        {
            get => _profile;
            set
            {
                if (value == null || !ProfilePattern().IsMatch(value))
                    throw new ArgumentException($"profile names are 1–64 letters, digits, '-' or '_': \"{value}\"", nameof(value));
                if (_profile == value) return;
                _profile = value;
                Changed();
            }
        }

        /// <summary>The folder (created on first use). Setting it overrides the profile-based location; null returns to it.</summary>
        public static string Folder
        {
            get
            {
                var f = _override ?? Path.Combine(BaseFolder(), _profile);
                Directory.CreateDirectory(f);
                return f;
            }
            set
            {
                _override = value == null ? null : Path.GetFullPath(value);
                Changed();
            }
        }

        static string BaseFolder()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "pelmaviston");
        }

        /// <summary>A path inside the data folder; refuses names that would leave it.</summary>
        public static string PathOf(string relative)
        {
            ArgumentException.ThrowIfNullOrEmpty(relative);
            var root = Path.GetFullPath(Folder);
            var full = Path.GetFullPath(Path.Combine(root, relative));
            if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArgumentException($"\"{relative}\" is outside the data folder", nameof(relative));
            return full;
        }

        /// <summary>
        /// Writes a file so that a reader sees either the old or the new content, never a torn one. With
        /// <paramref name="ownerOnly"/> the file is readable and writable by its owner alone from the moment it exists.
        /// </summary>
        public static void WriteAtomic(string path, ReadOnlySpan<byte> data, bool ownerOnly = false)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            Directory.CreateDirectory(dir);
            var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            try
            {
                using (var fs = new FileStream(tmp, options))
                {
                    fs.Write(data);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
            }
            finally
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
        }

        /// <summary>Read and write for the file's owner, nothing for anyone else.</summary>
        public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        /// <summary>Raised when the data folder moves (a profile chosen, an override set, a test reset).</summary>
        public static event Action changed;

        static void Changed()
        {
            Prefs.Unload();
            Device.Forget();
            changed?.Invoke();
        }

        static string _testFolder;

        /// <summary>
        /// After a test reset the data folder is a fresh temporary one (removed at the next reset), so tests
        /// never read or write the user's real preferences.
        /// </summary>
        internal static void Reset()
        {
            if (_testFolder != null)
            {
                try { if (Directory.Exists(_testFolder)) Directory.Delete(_testFolder, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            _profile = DefaultProfile;
            _testFolder = Path.Combine(Path.GetTempPath(), "pelmaviston-tests", Guid.NewGuid().ToString("N"));
            _override = _testFolder;
            Changed();
        }
    }
}
