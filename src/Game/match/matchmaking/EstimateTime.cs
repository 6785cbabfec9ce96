using System.Globalization;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The time spent waiting for an opponent, counted from when the label is shown and written seconds first:
    /// seconds, minutes, hours (and past an hour, days), two digits each, joined by ":".
    /// </summary>
    public class EstimateTime : Component
    {
        public UILabel _label;
        float _counter;

        public float Counter => _counter;

        protected override void OnEnable()
        {
            _counter = 0;
            if (_label != null) _label.text = Format(0);
        }

        protected override void Update()
        {
            _counter += Time.deltaTime;
            if (_label != null) _label.text = Format(_counter);
        }

        public static string Format(float seconds)
        {
            long t = (long)Math.Max(0, seconds);
            string Two(long v) => v.ToString("00", CultureInfo.InvariantCulture);
            var text = Two(t % 60) + ":" + Two(t / 60 % 60) + ":" + Two(t / 3600 % 24);
            if (t > 3600) text += ":" + Two(t / 86400);
            return text;
        }
    }
}
