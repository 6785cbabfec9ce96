namespace Utils
{
    /// <summary>
    /// Maps an asset URL to its file in the cache folder: the URL with "scheme://" removed, so the host
    /// becomes the first folder; a URL without ":" is used as written. Downloaded URLs come from the
    /// server, so the mapping refuses anything that could name a file outside the cache folder or
    /// something other than a plain web asset — those URLs are simply not cached.
    /// </summary>
    public static class AssetCachePath
    {
        /// <summary>The relative cache path of <paramref name="url"/>, or null when it is refused.</summary>
        public static string Relative(string url)
        {
            if (string.IsNullOrEmpty(url))
                return null;
            foreach (var c in url)
            {
                // Control characters, backslashes and characters with no place in a file name.
                if (c < 0x20 || c == 0x7f || c == '\\' || c == '?' || c == '#' || c == '*' || c == '"' || c == '<' || c == '>' || c == '|')
                    return null;
            }
            if (ContainsEncodedSeparator(url))
                return null;

            string rest;
            int colon = url.IndexOf(':');
            if (colon < 0)
            {
                rest = url;
            }
            else
            {
                var scheme = url.Substring(0, colon);
                if (!scheme.Equals("http", StringComparison.OrdinalIgnoreCase) && !scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
                    return null; // file:, data:, ftp:, drive letters ("C:") and the like
                if (url.Length < colon + 3 || url[colon + 1] != '/' || url[colon + 2] != '/')
                    return null;
                rest = url.Substring(colon + 3);
                // The authority may carry a port ("host:8080"); no other colon is allowed.
                int slash = rest.IndexOf('/');
                if (slash <= 0)
                    return null;
                var authority = rest.Substring(0, slash);
                if (authority.Contains('@') || authority.Count(ch => ch == ':') > 1 || authority.StartsWith(':'))
                    return null;
                if (rest.IndexOf(':', slash) >= 0)
                    return null;
            }
            if (colon < 0 && rest.Contains(':'))
                return null;
            if (rest.StartsWith('/'))
                return null;

            var segments = rest.Split('/');
            foreach (var s in segments)
            {
                if (s.Length == 0 || s == "." || s == ".." || s.Trim().Length == 0 || s.EndsWith('.') || s.EndsWith(' '))
                    return null;
            }
            return string.Join('/', segments);
        }

        /// <summary>
        /// The full file path of <paramref name="url"/> under <paramref name="root"/>, or null when refused.
        /// The resolved path is checked to lie strictly inside the root as a last line of defence.
        /// </summary>
        public static string Map(string root, string url)
        {
            var relative = Relative(url);
            if (relative == null || string.IsNullOrEmpty(root))
                return null;
            var fullRoot = Path.GetFullPath(root);
            if (!Path.EndsInDirectorySeparator(fullRoot))
                fullRoot += Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(Path.Combine(fullRoot, relative.Replace('/', Path.DirectorySeparatorChar)));
            return full.StartsWith(fullRoot, StringComparison.Ordinal) ? full : null;
        }

        static bool ContainsEncodedSeparator(string url)
        {
            for (int i = url.IndexOf('%'); i >= 0; i = url.IndexOf('%', i + 1))
            {
                if (i + 2 >= url.Length)
                    return true; // a dangling escape is not a URL we cache
                var code = url.Substring(i + 1, 2).ToLowerInvariant();
                // "/", "\", "." and NUL, whether decoded once or hiding behind "%25".
                if (code == "2f" || code == "5c" || code == "2e" || code == "00" || code == "25")
                    return true;
            }
            return false;
        }
    }
}
