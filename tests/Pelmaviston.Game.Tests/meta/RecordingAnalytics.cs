using Controllers;

namespace Pelmaviston.Game.Tests.Meta
{
    /// <summary>An analytics service that keeps what it is told: events by combined id, flows and tutorial steps as text.</summary>
    public sealed class RecordingAnalytics : IAnalyticsService
    {
        public readonly List<string> events = new();
        public readonly List<string> flows = new();
        public readonly List<string> tutorial = new();

        /// <summary>Installs a fresh recorder as the only service until the next engine reset.</summary>
        public static RecordingAnalytics Install()
        {
            var r = new RecordingAnalytics();
            AnalyticsServices.Use(r);
            return r;
        }

        public string Name => "recording";

        public void Event(string eventName, IReadOnlyList<KeyValuePair<string, string>> fields, string combinedId) => events.Add(combinedId);

        public void TutorialStep(int index, bool begun) => tutorial.Add((begun ? "begin " : "complete ") + index);

        public void Flow(CurrencyFlow flow, string currency, int amount, string itemType, string itemName, string from)
            => flows.Add($"{flow} {currency} {amount} {itemType}|{itemName}|{from}");

        public void Flush() { }

        public void Dispose() { }
    }
}
