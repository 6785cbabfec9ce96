namespace Controllers
{
    /// <summary>
    /// The app-analytics service: named events with one text parameter per pair, its standard tutorial events,
    /// and the "Flow" event for currency flows with its standard parameter names.
    /// </summary>
    public sealed class AppAnalyticsService : AnalyticsService
    {
        public const string ServiceName = "app";

        // The service's standard event and parameter names.
        public const string TutorialBegin = "tutorial_begin";
        public const string TutorialComplete = "tutorial_complete";
        public const string TutorialIndex = "tutorial_index";
        public const string VirtualCurrencyName = "virtual_currency_name";
        public const string ItemName = "item_name";
        public const string ContentType = "content_type";

        public AppAnalyticsService(IEnumerable<IAnalyticsSink> sinks) : base(ServiceName, sinks) { }

        public override void Event(string eventName, IReadOnlyList<KeyValuePair<string, string>> fields, string combinedId)
            => Write(eventName, fields.Select(kv => Pair(kv.Key, kv.Value)).ToArray());

        public override void TutorialStep(int index, bool begun)
            => Write(begun ? TutorialBegin : TutorialComplete, Pair(TutorialIndex, index));

        public override void Flow(CurrencyFlow flow, string currency, int amount, string itemType, string itemName, string from)
            => Write("Flow", Pair(flow.ToString(), amount), Pair("From", from), Pair(VirtualCurrencyName, currency),
                Pair(ItemName, itemName), Pair(ContentType, itemType));
    }
}
