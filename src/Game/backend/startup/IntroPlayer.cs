using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// The intro in place of a video: when its surface is shown it plays a timeline of tweens and particles
    /// lasting <see cref="length"/> seconds. Start-up waits for the length, truncated to whole seconds.
    /// </summary>
    public class IntroPlayer : Component
    {
        public float length = 3.5f;

        /// <summary>Builds and starts the timeline; set by the scene.</summary>
        public Action<IntroPlayer> play;

        protected override void OnEnable() => play?.Invoke(this);
    }
}
