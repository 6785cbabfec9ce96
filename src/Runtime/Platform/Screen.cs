namespace Pelmaviston.Runtime
{
    /// <summary>The window's drawable size in pixels. Headless runs keep the portrait design size.</summary>
    public static class Screen
    {
        public const int DesignWidth = 720;
        public const int DesignHeight = 1280;

        public static int width { get; private set; } = DesignWidth;
        public static int height { get; private set; } = DesignHeight;

        static Screen()
        {
            Engine.resetting += () => SetSize(DesignWidth, DesignHeight);
        }

        /// <summary>Set by the window each frame (and by tests that need another shape).</summary>
        public static void SetSize(int w, int h)
        {
            width = Math.Max(1, w);
            height = Math.Max(1, h);
        }
    }
}
