using System.Globalization;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Controllers
{
    /// <summary>
    /// The one place the game reports what players do. Callers pass an event name with parallel lists of
    /// parameter names and values, a tutorial step, or a currency flow; each goes once to every service in
    /// <see cref="AnalyticsServices"/>, which formats it its own way. Nothing goes to the game's own server.
    /// The static forms work whether or not a manager is loaded (the dialog layer and the match report too).
    /// </summary>
    public class AnalyticManager : SceneSingleton<AnalyticManager>
    {
        public const string Gold = "GOLD";
        public const string BoosterCurrency = "BOOSTER";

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

        public void SetTutorialEvent(int index, bool end) => ReportTutorial(index, end);

        public void SourceFlow(string currency, int amount, string itemType, string itemName, string from)
            => ReportFlow(CurrencyFlow.Source, currency, amount, itemType, itemName, from);

        public void SinkFlow(string currency, int amount, string itemType, string itemName, string from)
            => ReportFlow(CurrencyFlow.Sink, currency, amount, itemType, itemName, from);

        public static void Report(string eventName, IReadOnlyList<string> paramsName, IReadOnlyList<string> paramsValue)
        {
            paramsName ??= Array.Empty<string>();
            paramsValue ??= Array.Empty<string>();
            if (paramsName.Count != paramsValue.Count)
            {
                Log.Warning("analytics event " + eventName + " has " + paramsName.Count + " names for " + paramsValue.Count + " values");
                return;
            }
            var fields = new KeyValuePair<string, string>[paramsName.Count];
            for (int i = 0; i < fields.Length; i++)
                fields[i] = new(paramsName[i], paramsValue[i]);
            var id = CombinedId(eventName, paramsName, paramsValue);
            foreach (var service in AnalyticsServices.Current)
                service.Event(eventName, fields, id);
        }

        /// <summary>One-pair shorthand: the form every dialog event takes.</summary>
        public static void Report(string eventName, string paramName, string paramValue)
            => Report(eventName, new[] { paramName }, new[] { paramValue });

        /// <summary>Step <paramref name="index"/> reached: the step before it completed, and this one begun unless it is the last.</summary>
        public static void ReportTutorial(int index, bool end)
        {
            foreach (var service in AnalyticsServices.Current)
            {
                if (index > 0) service.TutorialStep(index - 1, begun: false);
                if (!end) service.TutorialStep(index, begun: true);
            }
        }

        public static void ReportFlow(CurrencyFlow flow, string currency, int amount, string itemType, string itemName, string from)
        {
            foreach (var service in AnalyticsServices.Current)
                service.Flow(flow, currency, amount, itemType, itemName, from);
        }

        /// <summary>"BUNDLE" for more than one bundle, otherwise the first bundle's type name.</summary>
        public static string GetItemType(IReadOnlyList<Bundle> bundles)
            => bundles.Count > 1 ? "BUNDLE" : bundles[0].bundleType.ToString();

        /// <summary>"True" or "False", the way match events carry whether the opponent is the computer.</summary>
        public static string Flag(bool value) => value ? "True" : "False";

        /// <summary>A match event: one pair and whether the opponent is the computer.</summary>
        public static void ReportMatch(string name, string value, bool isRobot)
            => Report("Match", new[] { name, "IsRobot" }, new[] { value, Flag(isRobot) });
    }
}
