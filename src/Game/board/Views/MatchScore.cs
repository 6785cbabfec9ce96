/*
 * Counts points one at a time and shows them in two stages. Add raises the true total and the
 * floating gain at once and restarts a one-second countdown; Update runs that countdown, then
 * hides the gain and rolls the shown counter up to the total. The shown score therefore lags
 * behind the true one until a roll ends.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One side's score: points arriving less than a second apart gather in one floating gain, and the
    /// counter rolls up a second after the last point.</summary>
    public class MatchScore : Component
    {
        public ITextTarget _scoreLabel;
        float _currentScore;
        int _targetScore;
        public GameObject newScoreGo;
        public ITextTarget _newScoreLabel;
        public float timerTemp;
        int _newScore;
        float _rollFrom;
        float _rollTo;
        /// <summary>
        /// Seconds into the current roll; a negative value means no roll is running.
        /// </summary>
        float _rollElapsed = -1;
        BoardMotion _motion;

        const float RollDuration = 0.3f;

        public int GetScore => _targetScore;
        public int NewScore => _newScore;
        public int ShownScore => (int)_currentScore;

        BoardMotion Motion => _motion ??= GetComponent<BoardMotion>() ?? AddComponent<BoardMotion>();

        protected override void Start()
        {
            if (newScoreGo != null) newScoreGo.transform.localScale = Vector3.Zero;
        }

        public void Add()
        {
            _newScore++;
            _targetScore++;
            if (_newScoreLabel != null) _newScoreLabel.text = _newScore.ToString();
            if (newScoreGo != null)
            {
                var t = newScoreGo.transform;
                // Finishes a running shrink or pop-in first, so the scale test below sees an end
                // value: zero means the gain is hidden and must grow in, anything else only gets a
                // pulse.
                Motion.Complete(t);
                if (t.localScale.X == 0) Motion.ScaleTo(t, Vector3.One, 0.15f);
                else Motion.PunchScale(t, 0.15f, 0.25f, 10, 1);
            }
            timerTemp = 1;
        }

        protected override void Update()
        {
            if (timerTemp > 0)
            {
                timerTemp -= Time.deltaTime;
                if (timerTemp <= 0)
                {
                    _newScore = 0;
                    if (newScoreGo != null) Motion.ScaleTo(newScoreGo.transform, Vector3.Zero, 0.15f);
                    // A roll still open here, as after one very long frame, jumps to its end so
                    // that the next one starts from a settled number.
                    if (_rollElapsed >= 0) Write(_rollTo);
                    _rollFrom = _currentScore;
                    _rollTo = _targetScore;
                    _rollElapsed = 0;
                }
            }
            if (_rollElapsed >= 0)
            {
                _rollElapsed += Time.deltaTime;
                float t = Math.Min(1, _rollElapsed / RollDuration);
                // Linear blend: from 10 to 20, halfway through the roll, gives 15. Write cuts
                // fractions off, so 12.9 shows as 12.
                Write(_rollFrom + (_rollTo - _rollFrom) * t);
                if (t >= 1) _rollElapsed = -1;
            }
        }

        void Write(float value)
        {
            _currentScore = value;
            if (_scoreLabel != null) _scoreLabel.text = ((int)_currentScore).ToString();
        }
    }
}
