using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Shows another object exactly while this one is active: a prompt in the UI that belongs to a world overlay.</summary>
    public class ShownWith : Component
    {
        public GameObject other;

        protected override void OnEnable()
        {
            if (other != null && RuntimeObject.IsAlive(other)) other.SetActive(true);
        }

        protected override void OnDisable()
        {
            if (other != null && RuntimeObject.IsAlive(other)) other.SetActive(false);
        }
    }
}
