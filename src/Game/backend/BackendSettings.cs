namespace Utils
{
    /// <summary>
    /// Where the backend lives and the salt it shares with us. Build/runtime settings, never literals:
    /// filled from the environment at first use, or set by start-up (an embedded server hands over its
    /// generated salt; "--server URL" names one origin for the REST API, the event server and the assets).
    /// </summary>
    public static class BackendSettings
    {
        public const string ServerUrlVariable = "PELMAVISTON_SERVER_URL";
        public const string EventServerUrlVariable = "PELMAVISTON_EVENT_URL";
        public const string ManifestUrlVariable = "PELMAVISTON_MANIFEST_URL";
        public const string SaltVariable = "PELMAVISTON_HASH_SALT";
        public const string AssetHostVariable = "PELMAVISTON_ASSET_HOST";

        /// <summary>Path of the asset manifest on the asset host.</summary>
        public const string ManifestFileName = "/Manifest.txt";

        static string _serverUrl = FromEnvironment(ServerUrlVariable);
        static string _eventServerUrl = FromEnvironment(EventServerUrlVariable);
        static string _manifestUrl = FromEnvironment(ManifestUrlVariable);
        static string _hashSalt = Environment.GetEnvironmentVariable(SaltVariable);

        /// <summary>Base URL of the REST API, without a trailing slash.</summary>
        public static string ServerUrl
        {
            get => _serverUrl;
            set => _serverUrl = TrimSlash(value);
        }

        /// <summary>Origin of the socket.io event server.</summary>
        public static string EventServerUrl
        {
            get => _eventServerUrl ?? _serverUrl;
            set => _eventServerUrl = TrimSlash(value);
        }

        /// <summary>Full URL of the asset manifest.</summary>
        public static string ManifestUrl
        {
            get => _manifestUrl ?? (AssetHost == null ? null : AssetHost + ManifestFileName);
            set => _manifestUrl = value;
        }

        /// <summary>Origin of the asset host: its own setting, else the REST origin.</summary>
        public static string AssetHost => FromEnvironment(AssetHostVariable) ?? _serverUrl;

        /// <summary>The request-signing salt shared with the server; null until configured.</summary>
        public static string HashSalt
        {
            get => _hashSalt;
            set => _hashSalt = value;
        }

        /// <summary>One origin for everything: REST base, event server and asset host.</summary>
        public static void UseOrigin(string origin)
        {
            ServerUrl = origin;
            _eventServerUrl = null;
            _manifestUrl = null;
        }

        static string FromEnvironment(string name) => TrimSlash(Environment.GetEnvironmentVariable(name));

        static string TrimSlash(string url) => string.IsNullOrEmpty(url) ? null : url.TrimEnd('/');
    }
}
