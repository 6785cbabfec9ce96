namespace Pelmaviston.Server
{
    /// <summary>
    /// Settings of one server instance. Anything left null falls back to the standard configuration sources
    /// (appsettings, environment, command line): "urls", "Pelmaviston:Salt", "Pelmaviston:DeviceKeySecret", "Pelmaviston:DataDir",
    /// "Pelmaviston:PublicUrl", "ConnectionStrings:Game", "Pelmaviston:Testing:GrantAllBoosters",
    /// "Pelmaviston:Testing:StartingGold", "Pelmaviston:Testing:BoosterReadyCount".
    /// </summary>
    public sealed class ServerHostOptions
    {
        /// <summary>Where to listen, e.g. "http://127.0.0.1:0" for any free loopback port.</summary>
        public string Urls;
        /// <summary>The data folder: the SQLite file, the generated salt and the rendered assets.</summary>
        public string DataDir;
        /// <summary>The shared request-signing salt; generated into the data folder when none is configured.</summary>
        public string Salt;
        /// <summary>
        /// The secret that seals device keys in the database; generated into the data folder when none is configured.
        /// Every node of one database needs the same one, as it needs the same salt.
        /// </summary>
        public string DeviceKeySecret;
        /// <summary>A PostgreSQL connection string; SQLite in the data folder when empty.</summary>
        public string ConnectionString;
        /// <summary>The base URL published in catalogue and manifest paths; the request's own host when empty.</summary>
        public string PublicUrl;
        /// <summary>Command-line arguments passed on to the configuration.</summary>
        public string[] Args = Array.Empty<string>();
        /// <summary>The clock for refills and the fortune wheel (tests move it).</summary>
        public TimeProvider Time;
        /// <summary>For tests and soaks only: every new account gets every booster with this amount; off (0) by default.</summary>
        public int? GrantAllBoosters;
        /// <summary>For tests and soaks only: every booster's gauge needs at most this many units, in the catalogue
        /// served and in the referee's boards; off (0) by default.</summary>
        public int? BoosterReadyCount;
        /// <summary>For tests and tours only: the gold a new account starts with instead of the starter gold; off (0) by default.</summary>
        public int? StartingGold;
        /// <summary>Random source for chests, the wheel and tags (tests fix it).</summary>
        public Random Random;
    }
}
