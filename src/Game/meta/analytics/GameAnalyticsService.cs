/*
 * Tags each record with a "kind" of design, progression or resource, so readers can tell the three
 * calls apart, and leaves delivery to the base class's Write.
 */
namespace Controllers
{
    /// <summary>
    /// The game-analytics service: design events under their combined id, progression events for the tutorial
    /// and resource events for currency flows.
    /// </summary>
    public sealed class GameAnalyticsService : AnalyticsService
    {
        public const string ServiceName = "game";

        public GameAnalyticsService(IEnumerable<IAnalyticsSink> sinks) : base(ServiceName, sinks) { }

        public override void Event(string eventName, IReadOnlyList<KeyValuePair<string, string>> fields, string combinedId)
        {
            // Two leading slots hold the kind and id, so field i lands at i + 2: "Footer" with
            // Select=Shop gives kind=design, id=Footer:Select:Shop, Select=Shop.
            var values = new KeyValuePair<string, object>[fields.Count + 2];
            values[0] = Pair("kind", "design");
            values[1] = Pair("id", combinedId);
            for (int i = 0; i < fields.Count; i++) values[i + 2] = Pair(fields[i].Key, fields[i].Value);
            Write(eventName, values);
        }

        /// <summary>
        /// The step is part of the event name: step 3 begun writes "Tutorial_3" with status Start.
        /// </summary>
        public override void TutorialStep(int index, bool begun)
            => Write("Tutorial_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Pair("kind", "progression"), Pair("status", begun ? "Start" : "Complete"));

        /// <summary>
        /// The amount is written as passed; the direction is told by "flow", Source or Sink.
        /// </summary>
        public override void Flow(CurrencyFlow flow, string currency, int amount, string itemType, string itemName, string from)
            => Write("Flow", Pair("kind", "resource"), Pair("flow", flow.ToString()), Pair("currency", currency),
                Pair("amount", amount), Pair("itemType", itemType), Pair("itemName", itemName));
    }
}
