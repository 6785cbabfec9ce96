using Pelmaviston.Runtime;
using Scenes.Tutorial;

namespace Scenes.Main
{
    /// <summary>The tutorial root of "Main": inactive until the menu's first step jumps into it; the first time it
    /// is shown it builds the tutorial match under itself.</summary>
    public class TutorialRoot : Component
    {
        public bool IsBuilt { get; private set; }

        protected override void OnEnable()
        {
            if (IsBuilt) return;
            IsBuilt = true;
            TutorialScene.Build(transform);
        }
    }
}
