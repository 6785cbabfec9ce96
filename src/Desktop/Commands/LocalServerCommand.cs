using System.Diagnostics;
using System.Runtime.CompilerServices;
using Pelmaviston.Server;
using Pelmaviston.Server.Events;
using Pelmaviston.Runtime;

namespace Pelmaviston.Desktop.Commands
{
    /// <summary>
    /// "--serve-local": the local server as a process of its own, which the first game instance starts when no
    /// server answers on the local address. It outlives the window that started it, so closing that window does
    /// not end the game for the other instance, and it stops by itself once no game has been connected for a while.
    /// </summary>
    sealed class LocalServerCommand : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new LocalServerCommand());
        public override string Name => "--serve-local";
        public override string Help => "run the local server (the game starts it itself) until no game has been connected for a while";
        public override bool IsCommand => true;

        /// <summary>How long the server waits with no game connected before it stops (a start-up counts as a wait).</summary>
        public static TimeSpan IdleLimit
        {
            get
            {
                var text = Environment.GetEnvironmentVariable("PELMAVISTON_LOCAL_SERVER_IDLE_SECONDS");
                return int.TryParse(text, out int s) && s > 0 ? TimeSpan.FromSeconds(s) : TimeSpan.FromSeconds(90);
            }
        }

        static readonly TimeSpan StartGrace = TimeSpan.FromMinutes(3);

        public override int Run(RunOptions o)
        {
            ServerHost host;
            try
            {
                host = ServerHost.Start(new ServerHostOptions { Urls = EmbeddedServer.LocalOrigin, DataDir = EmbeddedServer.DataFolder });
            }
            catch (IOException e)
            {
                // Another instance's server took the address first: the games use that one.
                Console.Error.WriteLine("local server: the address is taken (" + e.Message + ")");
                return 0;
            }
            Log.Info("local server on " + host.Url);
            var hub = host.Services.GetService(typeof(EventHub)) as EventHub;
            var stopping = host.App.Lifetime.ApplicationStopping;
            // A game connects its event socket only once its start-up is done: until the first one, wait longer.
            var firstWait = IdleLimit > StartGrace ? IdleLimit : StartGrace;
            bool connected = false;
            var idle = Stopwatch.StartNew();
            while (!stopping.IsCancellationRequested)
            {
                if (hub == null || hub.SocketCount > 0)
                {
                    connected = true;
                    idle.Restart();
                }
                else if (idle.Elapsed >= (connected ? IdleLimit : firstWait)) break;
                stopping.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(500));
            }
            Log.Info("local server: no game connected for " + (int)IdleLimit.TotalSeconds + " s, stopping");
            host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            return 0;
        }
    }
}
