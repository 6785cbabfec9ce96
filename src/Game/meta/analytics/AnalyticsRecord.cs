namespace Controllers
{
    /// <summary>
    /// One event as a service receives it: its name and its values in order. Values are text or whole numbers;
    /// a sink writes them as they are, so a reader sees the names the game reports.
    /// </summary>
    public sealed class AnalyticsRecord
    {
        public readonly string eventName;
        public readonly IReadOnlyList<KeyValuePair<string, object>> values;

        public AnalyticsRecord(string eventName, IReadOnlyList<KeyValuePair<string, object>> values)
        {
            this.eventName = eventName;
            this.values = values ?? Array.Empty<KeyValuePair<string, object>>();
        }

        /// <summary>The value named <paramref name="name"/>, or null.</summary>
        public object this[string name]
        {
            get
            {
                foreach (var kv in values)
                    if (kv.Key == name) return kv.Value;
                return null;
            }
        }

        public override string ToString()
            => eventName + (values.Count == 0 ? "" : " " + string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value)));
    }
}
