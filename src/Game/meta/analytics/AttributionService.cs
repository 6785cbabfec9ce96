namespace Controllers
{
    /// <summary>The attribution service: one event named by the combined id for each named event, and nothing else.</summary>
    public sealed class AttributionService : AnalyticsService
    {
        public const string ServiceName = "attribution";

        public AttributionService(IEnumerable<IAnalyticsSink> sinks) : base(ServiceName, sinks) { }

        public override void Event(string eventName, IReadOnlyList<KeyValuePair<string, string>> fields, string combinedId)
            => Write(combinedId);

        public override void TutorialStep(int index, bool begun) { }

        public override void Flow(CurrencyFlow flow, string currency, int amount, string itemType, string itemName, string from) { }
    }
}
