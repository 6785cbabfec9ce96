namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Runs work posted from other threads on the main thread, at the start of the next fixed step, in the
    /// order it was posted. Actions posted while the queue runs wait for the following step.
    /// </summary>
    public static class MainThreadQueue
    {
        static readonly object _lock = new();
        static List<Action> _pending = new();
        static List<Action> _running = new();
        static bool _hasPending;

        /// <summary>Callable from any thread.</summary>
        public static void executeInFixedUpdate(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            lock (_lock)
            {
                _pending.Add(action);
                _hasPending = true;
            }
        }

        internal static void RunPending()
        {
            if (!Volatile.Read(ref _hasPending)) return;
            lock (_lock)
            {
                (_pending, _running) = (_running, _pending);
                _hasPending = false;
            }
            try
            {
                for (int i = 0; i < _running.Count; i++)
                    Engine.Invoke(_running[i], "MainThreadQueue action");
            }
            finally
            {
                _running.Clear();
            }
        }

        internal static void Reset()
        {
            lock (_lock)
            {
                _pending.Clear();
                _running.Clear();
                _hasPending = false;
            }
        }
    }
}
