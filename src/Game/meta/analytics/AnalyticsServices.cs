using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// The services every analytics call goes to, for the whole process (events come from the dialog layer too,
    /// which outlives scenes). By default the three services write JSON lines to "analytics/&lt;service&gt;.jsonl" in
    /// the profile's data folder and, when the environment names an OpenTelemetry collector, also send log
    /// records there. Built on first use and again when the data folder changes.
    /// </summary>
    public static class AnalyticsServices
    {
        public const string Folder = "analytics";

        static IReadOnlyList<IAnalyticsService> _services;
        static bool _chosen;

        static AnalyticsServices()
        {
            Engine.resetting += Reset;
            // A new data folder gets its own files (unless a caller chose the services).
            AppData.changed += () =>
            {
                if (!_chosen) Close();
            };
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
        }

        /// <summary>The services now in use.</summary>
        public static IReadOnlyList<IAnalyticsService> Current
        {
            get
            {
                if (_services == null && !_chosen) _services = Default(AppData.Folder);
                return _services ?? Array.Empty<IAnalyticsService>();
            }
        }

        /// <summary>Replaces the default services until the next engine reset (tests, tools).</summary>
        public static void Use(params IAnalyticsService[] services)
        {
            Close();
            _services = services;
            _chosen = true;
        }

        /// <summary>The three services over JSON-line files in <paramref name="dataFolder"/>, plus the collector when configured.</summary>
        public static IReadOnlyList<IAnalyticsService> Default(string dataFolder)
        {
            IEnumerable<IAnalyticsSink> Sinks(string service)
            {
                yield return new JsonLinesSink(Path.Combine(dataFolder, Folder, service + ".jsonl"));
                if (OpenTelemetrySink.Configured) yield return new OpenTelemetrySink(service);
            }
            return new IAnalyticsService[]
            {
                new GameAnalyticsService(Sinks(GameAnalyticsService.ServiceName)),
                new AppAnalyticsService(Sinks(AppAnalyticsService.ServiceName)),
                new AttributionService(Sinks(AttributionService.ServiceName)),
            };
        }

        /// <summary>Waits until every record so far is written (at exit, or before a test reads the files).</summary>
        public static void Flush()
        {
            if (_services == null) return;
            foreach (var s in _services) s.Flush();
        }

        static void Close()
        {
            if (_services == null) return;
            foreach (var s in _services) s.Dispose();
            _services = null;
        }

        static void Reset()
        {
            Close();
            _chosen = false;
        }
    }
}
