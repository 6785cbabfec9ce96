namespace Controllers
{
    /// <summary>
    /// One outside analytics service as the game sees it: the three kinds of call <see cref="AnalyticManager"/>
    /// makes, each turned into that service's own records. A service ignores the kinds it does not take.
    /// </summary>
    public interface IAnalyticsService : IDisposable
    {
        /// <summary>The service's short name; its records go to "analytics/&lt;name&gt;.jsonl".</summary>
        string Name { get; }

        /// <summary>A named event with its (name, value) pairs and the combined id built from them.</summary>
        void Event(string eventName, IReadOnlyList<KeyValuePair<string, string>> fields, string combinedId);

        /// <summary>Tutorial step <paramref name="index"/> begun (<paramref name="begun"/>) or completed.</summary>
        void TutorialStep(int index, bool begun);

        /// <summary>Virtual currency earned (<see cref="CurrencyFlow.Source"/>) or spent (<see cref="CurrencyFlow.Sink"/>).</summary>
        void Flow(CurrencyFlow flow, string currency, int amount, string itemType, string itemName, string from);

        void Flush();
    }

    public enum CurrencyFlow
    {
        Source,
        Sink,
    }
}
