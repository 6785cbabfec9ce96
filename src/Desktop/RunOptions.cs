namespace Pelmaviston.Desktop
{
    /// <summary>What the command line asked for. Options fill it in; a command then runs with it.</summary>
    public sealed class RunOptions
    {
        public bool headless;
        public string profile;
        /// <summary>Run this many steps, then exit (0: until the window closes).</summary>
        public int frames;
        public string screenshot;
        public string scene;
        public int benchFrames;
        public int width = Pelmaviston.Runtime.Screen.DesignWidth, height = Pelmaviston.Runtime.Screen.DesignHeight;
        /// <summary>Values of options that other commands registered, by option name ("--seed" → "42").</summary>
        public readonly Dictionary<string, string> values = new();
        /// <summary>The command that takes over the run (null: the game itself).</summary>
        public Command command;
        public string commandValue;

        public string Value(string option) => values.TryGetValue(option, out var v) ? v : null;
    }
}
