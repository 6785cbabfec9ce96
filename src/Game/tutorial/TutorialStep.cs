using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One step of a tutorial script: its panel (this object) and what it does when shown.</summary>
    public class TutorialStep : Component
    {
        /// <summary>The step's name in logs and the autoplayer's lines.</summary>
        public string key;
        public Action onShow;

        protected override void OnEnable() => onShow?.Invoke();
    }
}
