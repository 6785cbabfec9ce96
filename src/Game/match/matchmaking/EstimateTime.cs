using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The time spent waiting for an opponent, counted from when the label is shown, written as players read a
    /// clock: minutes:seconds, with the hours in front past an hour. It stops once the opponent is found.
    /// </summary>
    public class EstimateTime : Component
    {
        public UILabel _label;
        float _counter;
        bool _stopped;

        public float Counter => _counter;

        protected override void OnEnable()
        {
            _counter = 0;
            _stopped = false;
            if (_label != null) _label.text = Format(0);
        }

        /// <summary>Holds the clock at the time reached: the wait is over.</summary>
        public void Stop() => _stopped = true;

        protected override void Update()
        {
            if (_stopped) return;
            _counter += Time.deltaTime;
            if (_label != null) _label.text = Format(_counter);
        }

        public static string Format(float seconds) => UnixTimeStamp.Clock((long)Math.Max(0, seconds));
    }
}
