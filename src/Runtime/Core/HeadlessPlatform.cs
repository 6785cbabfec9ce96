namespace Pelmaviston.Runtime
{
    /// <summary>No window, no sound device, no desktop: addresses to open are only recorded.</summary>
    public class HeadlessPlatform : IPlatform
    {
        public List<string> OpenedUrls { get; } = new();
        public IAudioBackend Audio { get; }

        public HeadlessPlatform(IAudioBackend audio = null)
        {
            Audio = audio;
        }

        public void OpenUrl(string url) => OpenedUrls.Add(url);

        /// <summary>The last text copied, as a window would have put it on the clipboard.</summary>
        public string Clipboard { get; private set; }

        public void SetClipboardText(string text) => Clipboard = text;
    }
}
