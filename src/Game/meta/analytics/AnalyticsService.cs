/*
 * Hands each record a subclass builds to the sinks in their given order. Subclasses turn the
 * event, tutorial and flow calls into names and values for Write; Flush and Dispose walk the same
 * sinks, so disposing the service ends them too.
 */
namespace Controllers
{
    /// <summary>What every service shares: its name and the sinks its records go to, in order.</summary>
    public abstract class AnalyticsService : IAnalyticsService
    {
        readonly IAnalyticsSink[] _sinks;

        protected AnalyticsService(string name, IEnumerable<IAnalyticsSink> sinks)
        {
            Name = name;
            // Copied once because the sequence can be a lazy iterator, which would create new
            // sinks on each later loop.
            _sinks = sinks.ToArray();
        }

        public string Name { get; }

        public abstract void Event(string eventName, IReadOnlyList<KeyValuePair<string, string>> fields, string combinedId);
        public abstract void TutorialStep(int index, bool begun);
        public abstract void Flow(CurrencyFlow flow, string currency, int amount, string itemType, string itemName, string from);

        protected void Write(string eventName, params KeyValuePair<string, object>[] values)
        {
            var record = new AnalyticsRecord(eventName, values);
            foreach (var sink in _sinks) sink.Write(record);
        }

        protected static KeyValuePair<string, object> Pair(string name, object value) => new(name, value);

        public void Flush()
        {
            foreach (var sink in _sinks) sink.Flush();
        }

        public void Dispose()
        {
            foreach (var sink in _sinks) sink.Dispose();
        }
    }
}
