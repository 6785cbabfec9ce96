using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// The process-wide backend object: the REST client with its request sender, the asset loader and the
    /// countdown clock, kept across scene loads. Made on first use from the current backend settings.
    /// </summary>
    public static class BackendObjects
    {
        public static ServerManager Ensure()
        {
            var server = ServerManager.Instance;
            if (server != null) return server;
            var go = new GameObject("Backend");
            GameObject.DontDestroyOnLoad(go);
            server = go.AddComponent<ServerManager>();
            server.serverUrl = BackendSettings.ServerUrl;
            go.AddComponent<ImportObject>();
            go.AddComponent<TimeManager>();
            return server;
        }
    }
}
