using Controllers;

namespace Pelmaviston.Game.Tests.Net
{
    /// <summary>An in-process connection: the test plays the server, delivering events and reading emits.</summary>
    public sealed class FakeMatchConnection : IMatchConnection
    {
        readonly Dictionary<string, Action<string>> _handlers = new();
        public readonly List<(string name, string json)> Sent = new();
        public bool Connected { get; private set; }
        public int ConnectCalls;
        public bool Disposed;

        public void On(string eventName, Action<string> handler) => _handlers[eventName] = handler;
        public void Emit(string eventName, string json) => Sent.Add((eventName, json));
        public void Connect() => ConnectCalls++;
        public void Dispose() => Disposed = true;

        /// <summary>Delivers a server event as the socket would, on the main thread.</summary>
        public void Deliver(string name, string json = null)
        {
            if (name == "connect") Connected = true;
            if (name == "disconnect") Connected = false;
            if (_handlers.TryGetValue(name, out var h))
                h(json);
        }

        public List<string> SentOf(string name) => Sent.Where(s => s.name == name).Select(s => s.json).ToList();
    }
}
