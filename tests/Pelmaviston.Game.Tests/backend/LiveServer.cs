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

        public LiveServer() : this(null) { }

        /// <param name="startingGold">what a new guest is given (the server's own amount when null)</param>
        // Not public: a class fixture may have one public constructor only.
        internal LiveServer(int? startingGold)
        {
            // The event tests here drive connections with inputs of their own making, not a board's: the server's
            // referee only watches them, so what they check is the relay itself.
            var options = new ServerHostOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDir = DataDir,
                Args = new[] { "--Pelmaviston:Events:Referee=observe" },
            };
            if (startingGold is int gold) options.StartingGold = gold;
            Host = ServerHost.Start(options);
        }

        public void Dispose()
        {
            Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(DataDir, true); } catch (IOException) { /* a file still open on a slow machine: the temp folder is cleaned later */ }
        }
    }
}
