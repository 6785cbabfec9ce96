/*
 * Builds and runs the whole server in one process. BuildAsync settles configuration, secrets,
 * database, catalog and services in that order, then restores live matches and maps the routes;
 * nothing listens until the app is started. StartAsync starts it and returns once the bound
 * address is known, while RunAsync keeps going until shutdown and leaves Url unset. Values given
 * as options win over configuration, which wins over defaults and files in the data folder.
 * Whoever receives the host owns it and must dispose it.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Pelmaviston.Server.Api;
using Pelmaviston.Server.Assets;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Events;
using Pelmaviston.Server.Security;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server
{
    /// <summary>
    /// The whole game server — REST paths, event server and asset host on one origin — as an object that the
    /// command-line program runs and the game hosts in-process. After <see cref="StartAsync"/> it knows the
    /// bound URL and the salt the local client must sign with.
    /// </summary>
    public sealed class ServerHost : IAsyncDisposable
    {
        public const string DefaultUrls = "http://127.0.0.1:5080";
        const string SaltFile = "salt.txt";
        const string DeviceKeySecretFile = "device-key-secret.txt";
        /// <summary>
        /// Holds no white space, so the Trim in LoadOrCreateSecret cannot alter a salt drawn from
        /// it.
        /// </summary>
        const string SaltAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789!#$%&*+-.=?@^_~";

        readonly WebApplication _app;
        readonly Database _db;

        public string Url { get; private set; }
        public string Salt { get; }
        public string DataDir { get; }
        public IServiceProvider Services => _app.Services;
        public WebApplication App => _app;

        ServerHost(WebApplication app, Database db, string salt, string dataDir)
        {
            _app = app;
            _db = db;
            Salt = salt;
            DataDir = dataDir;
        }

        /// <summary>
        /// Blocks the calling thread until the server listens; a start-up failure surfaces as
        /// itself, not wrapped in an AggregateException.
        /// </summary>
        public static ServerHost Start(ServerHostOptions options) => StartAsync(options).GetAwaiter().GetResult();

        public static async Task<ServerHost> StartAsync(ServerHostOptions options)
        {
            var host = await BuildAsync(options ?? new ServerHostOptions());
            try
            {
                await host._app.StartAsync();
            }
            catch
            {
                // A host that failed to start (its address taken) must not keep the process's stop signals.
                await host.DisposeAsync();
                throw;
            }
            var addresses = host._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
            host.Url = (addresses?.Addresses.FirstOrDefault() ?? host._app.Urls.FirstOrDefault() ?? "").TrimEnd('/');
            return host;
        }

        /// <summary>Runs until the process is asked to stop (the command-line program).</summary>
        public static async Task RunAsync(string[] args)
        {
            await using var host = await BuildAsync(new ServerHostOptions { Args = args });
            await host._app.RunAsync();
        }

        public async Task StopAsync()
        {
            await _app.StopAsync();
        }

        public async ValueTask DisposeAsync()
        {
            // The app's own RunAsync disposes it on the way out, so after a command-line run this
            // stop may find it already disposed; that is expected, and the database must still be
            // closed.
            try
            {
                await _app.StopAsync();
            }
            catch (ObjectDisposedException)
            {
            }
            await _app.DisposeAsync();
            // Closed last: disposing the app also disposes the MatchLog, which writes out its
            // queued entries and needs the database for that. The container does not dispose
            // instances handed to it ready-made, so this call is what closes the database.
            await _db.DisposeAsync();
        }

        static async Task<ServerHost> BuildAsync(ServerHostOptions o)
        {
            // Settings files are looked up beside the program, whatever the current directory is.
            var builder = WebApplication.CreateBuilder(new WebApplicationOptions
            {
                Args = o.Args ?? Array.Empty<string>(),
                ContentRootPath = AppContext.BaseDirectory,
            });
            var config = builder.Configuration;
            // Per-request framework lines would flood an embedded game's console; configuration can lower this.
            if (string.IsNullOrEmpty(config["Logging:LogLevel:Microsoft.AspNetCore"]))
                builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            var overrides = new Dictionary<string, string>();
            if (o.Urls != null) overrides["urls"] = o.Urls;
            if (o.PublicUrl != null) overrides["Pelmaviston:PublicUrl"] = o.PublicUrl;
            // Added as the last source, so these values beat the same keys from settings files,
            // the environment or the command line. The urls lookup below depends on this having
            // run.
            if (overrides.Count > 0) config.AddInMemoryCollection(overrides);
            builder.WebHost.UseInlineSockets();
            if (string.IsNullOrWhiteSpace(config["urls"])) builder.WebHost.UseUrls(DefaultUrls);
            else builder.WebHost.UseUrls(config["urls"]);

            var dataDir = Path.GetFullPath(o.DataDir ?? config["Pelmaviston:DataDir"] ?? DefaultDataDir());
            Directory.CreateDirectory(dataDir);
            // Only null falls through to the configuration; an empty option goes straight to the
            // salt file.
            var salt = o.Salt ?? config["Pelmaviston:Salt"];
            if (string.IsNullOrEmpty(salt)) salt = LoadOrCreateSecret(dataDir, SaltFile, NewSalt);
            // Stored device keys open only under the secret that sealed them, so losing or
            // changing it makes DeviceKeySeal.Open throw for each of them. Nodes sharing one
            // database need the same value configured, since the fallback file belongs to a single
            // data folder.
            var keySecret = o.DeviceKeySecret ?? config[DeviceKeys.SecretSetting];
            if (string.IsNullOrEmpty(keySecret)) keySecret = LoadOrCreateSecret(dataDir, DeviceKeySecretFile, DeviceKeySeal.NewSecret);

            var connection = o.ConnectionString ?? config.GetConnectionString("Game");
            var db = string.IsNullOrWhiteSpace(connection)
                ? Database.Sqlite(Path.Combine(dataDir, "game.db"))
                : Database.Postgres(connection);
            // Awaited here so that the schema is in place before matches are restored or a request
            // arrives.
            await Migrations.ApplyAsync(db);

            var readyAtMost = o.BoosterReadyCount ?? config.GetValue("Pelmaviston:Testing:BoosterReadyCount", 0);
            var catalog = GameCatalog.LoadEmbedded().WithReadyCountAtMost(readyAtMost);
            var time = o.Time ?? TimeProvider.System;
            var grantAll = o.GrantAllBoosters ?? config.GetValue("Pelmaviston:Testing:GrantAllBoosters", 0);
            var startingGold = o.StartingGold ?? config.GetValue("Pelmaviston:Testing:StartingGold", 0);
            var store = new SqlGameStore(db, catalog, time, o.Random, grantAll, startingGold);
            var assets = AssetLibrary.Render(catalog, Path.Combine(dataDir, "assets"));

            builder.Services.AddSingleton(db);
            builder.Services.AddSingleton(catalog);
            builder.Services.AddSingleton(time);
            builder.Services.AddSingleton(store);
            builder.Services.AddSingleton<IGameStore>(store);
            var signature = new RequestSignature(salt);
            var deviceKeys = new DeviceKeys(db, new DeviceKeySeal(keySecret));
            builder.Services.AddSingleton(signature);
            builder.Services.AddSingleton(deviceKeys);
            // Looks keys up through the same DeviceKeys instance that is registered above, so a
            // key just issued or remembered there is found in its cache without a database read.
            builder.Services.AddSingleton(new CallerCheck(signature, deviceKeys.FindAsync));
            builder.Services.AddSingleton(assets);
            builder.Services.AddPelmavistonEvents(salt, config.GetConnectionString("Redis"));
            builder.Services.AddSingleton<IMatchRecords>(new MatchRecords(db));
            // Made by a factory, so the container owns the log and drains it on disposal.
            builder.Services.AddSingleton(sp => new MatchLog(sp.GetRequiredService<IMatchRecords>(),
                sp.GetRequiredService<ILoggerFactory>().CreateLogger<MatchLog>()));

            // Restoring needs the built container and is awaited before the app listens, so no
            // player can connect halfway through it.
            var app = builder.Build();
            // Matches that were live when the server last stopped go on: their players rejoin with every tick.
            await app.Services.GetRequiredService<EventHub>().RestoreLiveMatchesAsync();
            app.MapRestApi();
            app.MapAssetHost();
            app.MapPelmavistonEvents();
            return new ServerHost(app, db, salt, dataDir);
        }

        /// <summary>
        /// The Create option matters where the folder does not exist yet: without it the lookup
        /// returns an empty string and the path would become relative.
        /// </summary>
        static string DefaultDataDir() =>
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                "Pelmaviston", "server");

        static string NewSalt()
        {
            var chars = new char[11];
            for (var i = 0; i < chars.Length; i++) chars[i] = SaltAlphabet[RandomNumberGenerator.GetInt32(SaltAlphabet.Length)];
            return new string(chars);
        }

        /// <summary>One of the installation's own secrets: read from the data folder, or drawn once and written there owner-only.</summary>
        static string LoadOrCreateSecret(string dataDir, string file, Func<string> draw)
        {
            var path = Path.Combine(dataDir, file);
            if (File.Exists(path))
            {
                // Trimmed so that a line break left by an editor does not become part of the
                // secret; a blank file counts as missing and is overwritten.
                var existing = File.ReadAllText(path).Trim();
                if (existing.Length > 0) return existing;
            }
            var secret = draw();
            // Written under a temporary name and then moved, so an interrupted write leaves no
            // partial secret at the real path. The mode is narrowed before the move; on Windows
            // the file keeps the permissions it gets from its folder.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, secret);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, path, overwrite: true);
            return secret;
        }
    }
}
