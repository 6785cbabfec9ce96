using System.Diagnostics;

namespace Pelmaviston.Runtime
{
    /// <summary>Things the desktop does for the game outside its window.</summary>
    public static class Platform
    {
        static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

        /// <summary>
        /// Opens a web or mail address with the desktop's handler. Only absolute http, https and mailto
        /// addresses are accepted; anything else is refused with a warning and false.
        /// </summary>
        public static bool OpenUrl(string url)
        {
            if (!IsOpenable(url))
            {
                Log.Warning($"OpenUrl refused: \"{url}\"");
                return false;
            }
            try
            {
                (Engine.Platform ?? DefaultPlatform).OpenUrl(url);
                return true;
            }
            catch (Exception e)
            {
                Log.Error(e, "OpenUrl");
                return false;
            }
        }

        public static bool IsOpenable(string url)
        {
            if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
            return AllowedSchemes.Contains(uri.Scheme.ToLowerInvariant());
        }

        /// <summary>Copies a text to the clipboard, so the player can paste it elsewhere.</summary>
        public static void CopyText(string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            try
            {
                (Engine.Platform ?? DefaultPlatform).SetClipboardText(text);
            }
            catch (Exception e)
            {
                Log.Error(e, "CopyText");
            }
        }

        static readonly IPlatform DefaultPlatform = new DesktopDefaults();
        sealed class DesktopDefaults : IPlatform { }

        /// <summary>
        /// Starts xdg-open with the address as one argument — no shell is involved, so nothing in the
        /// address is interpreted. Used by platforms that do not open addresses themselves.
        /// </summary>
        public static void LaunchExternal(string url)
        {
            if (!IsOpenable(url)) throw new ArgumentException("not an openable address", nameof(url));
            var psi = new ProcessStartInfo("xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
    }
}
