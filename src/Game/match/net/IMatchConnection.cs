namespace Controllers
{
    /// <summary>
    /// The event connection as the match code sees it: named events with one JSON argument, delivered on
    /// the main thread. "connect", "disconnect" and "error" arrive through <see cref="On"/> like any
    /// server event. The socket.io client implements it; an in-process one serves offline play and tests.
    /// </summary>
    public interface IMatchConnection : IDisposable
    {
        /// <summary>Registers the handler of an event name; a second registration replaces the first.</summary>
        void On(string eventName, Action<string> handler);

        /// <summary>Emits an event whose one argument is the given JSON text (the empty text is sent as "").</summary>
        void Emit(string eventName, string json);

        /// <summary>Opens the connection; it reconnects by itself after a loss until disposed.</summary>
        void Connect();

        bool Connected { get; }
    }
}
