namespace Pelmaviston.Runtime
{
    /// <summary>
    /// What the runtime needs from the machine it runs on. The window implements it; tests and headless
    /// runs use <see cref="HeadlessPlatform"/>. Members have defaults so new ones never break an implementation.
    /// </summary>
    public interface IPlatform
    {
        /// <summary>The sound output; null means the silent recording backend.</summary>
        IAudioBackend Audio => null;

        /// <summary>Hands an already checked http/https/mailto address to the desktop.</summary>
        void OpenUrl(string url) => Platform.LaunchExternal(url);

        /// <summary>Puts a text on the desktop's clipboard; nothing where there is none.</summary>
        void SetClipboardText(string text) { }
    }
}
