namespace Pelmaviston.Runtime
{
    public enum LogLevel { Info, Warning, Error }

    /// <summary>
    /// The debug log: lines go to stderr and to every listener. Diagnostics only; nothing reads them back
    /// except tests. Callable from any thread.
    /// </summary>
    public static class Log
    {
        static readonly object _lock = new();

        /// <summary>Receives every line after it is written (on the writing thread). Not cleared by <see cref="Engine.ResetForTests"/>: remove what you add.</summary>
        public static event Action<LogLevel, string> listener;

        /// <summary>When false, lines reach only the listeners (tests that log on purpose keep the output quiet).</summary>
        public static bool WriteToStderr { get; set; } = true;

        public static void Info(string message) => Write(LogLevel.Info, message);
        public static void Warning(string message) => Write(LogLevel.Warning, message);
        public static void Error(string message) => Write(LogLevel.Error, message);
        public static void Error(Exception e, string context = null) =>
            Write(LogLevel.Error, context == null ? e.ToString() : context + ": " + e);

        public static void Write(LogLevel level, string message)
        {
            Action<LogLevel, string> l;
            lock (_lock)
            {
                if (WriteToStderr)
                {
                    var prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
                    Console.Error.WriteLine(prefix + message);
                }
                l = listener;
            }
            l?.Invoke(level, message);
        }
    }
}
