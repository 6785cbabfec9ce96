/*
 * Two command-line options that decide which server the game talks to. Module initializers hand an
 * instance of each option to CommandRegistry when the assembly's module is initialised, before
 * other code in it runs. Applying an option then sets static state on EmbeddedServer: --server
 * stores a checked URL in RemoteServer, and --no-embedded-server clears AllowHosting.
 */
using System.Runtime.CompilerServices;

namespace Pelmaviston.Desktop.Commands
{
    /// <summary>"--server URL": one origin for the REST API, the event server and the assets.</summary>
    sealed class ServerOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new ServerOption());
        public override string Name => "--server";
        public override string ValueName => "URL";
        public override string Help => "play on this server (REST, events and assets on one origin); salt from PELMAVISTON_HASH_SALT, which registering and matches need";

        public override void Apply(RunOptions o, string v)
        {
            // TryCreate also accepts absolute URIs such as ftp: or file:, so the scheme is tested
            // separately. A null or relative value fails TryCreate and ends in the same
            // UsageException.
            if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
                throw new UsageException($"--server takes an http(s) origin such as http://example.org:5080, got \"{v}\"");
            // Trailing slashes go, so the same origin typed with or without one is stored as the
            // same text.
            o.values[Name] = v.TrimEnd('/');
            EmbeddedServer.RemoteServer = v.TrimEnd('/');
        }
    }

    /// <summary>"--no-embedded-server": never host the server in-process; wait for one on the local address.</summary>
    sealed class NoEmbeddedServerOption : Command
    {
        [ModuleInitializer] internal static void Register() => CommandRegistry.Add(new NoEmbeddedServerOption());
        public override string Name => "--no-embedded-server";
        public override string Help => "do not host the server in-process when none answers on " + EmbeddedServer.LocalOrigin;
        public override void Apply(RunOptions o, string v) => EmbeddedServer.AllowHosting = false;
    }
}
