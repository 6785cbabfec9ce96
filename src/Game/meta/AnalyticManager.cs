using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// The one place the game reports what players do: an event name with parallel lists of parameter names
    /// and values. The outside analytics services are not part of this build; events go to <see cref="sink"/>,
    /// which writes a debug line unless something else is plugged in.
    /// </summary>
    public class AnalyticManager : SceneSingleton<AnalyticManager>
    {
        /// <summary>Receives every event: its name, the (name, value) pairs in order, and the combined id.</summary>
        public static Action<string, IReadOnlyList<KeyValuePair<string, string>>, string> sink = LogEvent;

        static AnalyticManager() => Engine.resetting += () => sink = LogEvent;

        static void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> fields, string combinedId)
            => Log.Info("Analytics: " + combinedId);

        /// <summary>The event name followed by ":" name ":" value for each pair in order, e.g. "Footer:Select:Shop".</summary>
        public static string CombinedId(string eventName, IReadOnlyList<string> paramsName, IReadOnlyList<string> paramsValue)
        {
            var id = new System.Text.StringBuilder(eventName);
            for (int i = 0; i < paramsName.Count; i++)
                id.Append(':').Append(paramsName[i]).Append(':').Append(paramsValue[i]);
            return id.ToString();
        }

        public void SetAnalytic(string eventName, List<string> paramsName, List<string> paramsValue)
            => Report(eventName, paramsName, paramsValue);

        /// <summary>Reports an event whether or not a manager is loaded (the dialog layer outlives every scene).</summary>
        public static void Report(string eventName, IReadOnlyList<string> paramsName, IReadOnlyList<string> paramsValue)
        {
            paramsName ??= Array.Empty<string>();
            paramsValue ??= Array.Empty<string>();
            if (paramsName.Count != paramsValue.Count)
            {
                Log.Warning("analytics event " + eventName + " has " + paramsName.Count + " names for " + paramsValue.Count + " values");
                return;
            }
            var fields = new List<KeyValuePair<string, string>>(paramsName.Count);
            for (int i = 0; i < paramsName.Count; i++)
                fields.Add(new(paramsName[i], paramsValue[i]));
            sink?.Invoke(eventName, fields, CombinedId(eventName, paramsName, paramsValue));
        }

        /// <summary>One-pair shorthand: the form every dialog event takes.</summary>
        public static void Report(string eventName, string paramName, string paramValue)
            => Report(eventName, new[] { paramName }, new[] { paramValue });
    }
}
