using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>An on-screen line for development: shows the text it is given while debug mode is on, nothing otherwise.</summary>
    public class DebugManager : SceneSingleton<DebugManager>
    {
        /// <summary>On with PELMAVISTON_DEBUG=1 (a build setting).</summary>
        public bool _debugMode = Environment.GetEnvironmentVariable("PELMAVISTON_DEBUG") == "1";
        public UILabel _debugLabel;

        protected override void Awake()
        {
            if (_debugLabel != null) _debugLabel.gameObject.SetActive(_debugMode);
        }

        public void Debug(string text)
        {
            if (!_debugMode || _debugLabel == null) return;
            _debugLabel.text = text;
        }
    }
}
