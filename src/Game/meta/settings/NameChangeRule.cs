using System.Globalization;

namespace Controllers
{
    /// <summary>
    /// The once-in-30-days name change. The moment of the last change is stored as JSON date-time text; a
    /// player who never changed it counts from 1970, so the first change is always allowed.
    /// </summary>
    public static class NameChangeRule
    {
        public const string Key = "changeName";
        public const int Days = 30;
        public static readonly DateTime Never = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Whole days still to wait (0: allowed now).</summary>
        public static int DaysLeft(DateTime lastChange, DateTime now)
        {
            int d = (now - lastChange).Days;
            return d < Days ? Days - d : 0;
        }

        public static string Write(DateTime moment) => System.Text.Json.JsonSerializer.Serialize(moment.ToUniversalTime());

        /// <summary>The stored moment; unreadable text counts as never.</summary>
        public static DateTime Read(string stored)
        {
            if (string.IsNullOrEmpty(stored)) return Never;
            try
            {
                return System.Text.Json.JsonSerializer.Deserialize<DateTime>(stored).ToUniversalTime();
            }
            catch (System.Text.Json.JsonException)
            {
                // A hand-edited or older value: treat it as no change on record rather than locking the player out.
                return DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : Never;
            }
        }
    }
}
