using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The loading bar of start-up and login: shown, it starts from zero; every frame it closes a tenth of the
    /// distance to the login progress.
    /// </summary>
    public class LoginLoading : Component
    {
        public const float Follow = 0.1f;

        public UIProgressBar _bar;
        public UILabel _percent;

        protected override void OnEnable()
        {
            Controllers.PreloadManager.Progress = 0;
            if (_bar != null) _bar.value = 0;
        }

        protected override void Update()
        {
            if (_bar == null) return;
            float target = Controllers.PreloadManager.Progress / 100f;
            _bar.value += (target - _bar.value) * Follow;
            if (_percent != null) _percent.text = ((int)MathF.Round(_bar.value * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "٪";
        }
    }
}
