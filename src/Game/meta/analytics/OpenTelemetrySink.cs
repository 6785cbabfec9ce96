using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;

namespace Controllers
{
    /// <summary>
    /// Sends each record as an OpenTelemetry log record (body = the event name, attributes = "event" and the
    /// values) through the OTLP exporter, with the service named "pelmaviston-&lt;service&gt;". The SDK's batch
    /// processor queues records and drops them when full, so a frame never waits for the collector.
    /// </summary>
    public sealed class OpenTelemetrySink : IAnalyticsSink
    {
        /// <summary>Set in the environment, the collector every service also reports to.</summary>
        public const string EndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";

        readonly ServiceProvider _services;
        readonly LoggerProvider _provider;
        readonly ILogger _logger;

        /// <param name="configure">Exporter options over the environment's (endpoint, protocol, headers); null keeps the environment's.</param>
        public OpenTelemetrySink(string service, Action<OtlpExporterOptions> configure = null)
        {
            _services = new ServiceCollection().AddLogging(builder => builder.AddOpenTelemetry(options =>
            {
                options.SetResourceBuilder(ResourceBuilder.CreateDefault().AddService("pelmaviston-" + service));
                options.IncludeFormattedMessage = true;
                options.ParseStateValues = true;
                options.AddOtlpExporter(o => configure?.Invoke(o));
            })).BuildServiceProvider();
            _provider = _services.GetRequiredService<LoggerProvider>();
            _logger = _services.GetRequiredService<ILoggerFactory>().CreateLogger("Pelmaviston.Analytics." + service);
        }

        /// <summary>Whether the environment names a collector.</summary>
        public static bool Configured => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EndpointVariable));

        public void Write(AnalyticsRecord record)
        {
            var state = new List<KeyValuePair<string, object>>(record.values.Count + 1) { new("event", record.eventName) };
            state.AddRange(record.values);
            _logger.Log(LogLevel.Information, default, state, null, (_, _) => record.eventName);
        }

        public void Flush() => _provider.ForceFlush(5000);

        public void Dispose() => _services.Dispose();
    }
}
