using Pelmaviston.Server;

namespace Pelmaviston.Game.Tests.Backend
{
    /// <summary>The real game server in-process on a free loopback port, with a data folder of its own.</summary>
    public sealed class LiveServer : IDisposable
    {
        public ServerHost Host { get; }
        public string DataDir { get; } = Directory.CreateTempSubdirectory("pelmaviston-live-").FullName;
        public string Url => Host.Url;
        public string Salt => Host.Salt;

        public LiveServer()
        {
            // The event tests here drive connections with inputs of their own making, not a board's: the server's
            // referee only watches them, so what they check is the relay itself.
            Host = ServerHost.Start(new ServerHostOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDir = DataDir,
                Args = new[] { "--Pelmaviston:Events:Referee=observe" },
            });
        }

        public void Dispose()
        {
            Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(DataDir, true); } catch { }
        }
    }
}
