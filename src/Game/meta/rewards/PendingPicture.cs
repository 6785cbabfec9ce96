using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>Pictures waiting for their card to be shown; loaded, then forgotten, when it is.</summary>
    public sealed class PendingPicture : Component
    {
        readonly List<(UITexture target, string path, float box)> _waiting = new();

        public void Add(UITexture target, string path, float box)
        {
            _waiting.RemoveAll(w => w.target == target);
            _waiting.Add((target, path, box));
        }

        protected override void OnEnable()
        {
            var waiting = _waiting.ToList();
            _waiting.Clear();
            // A copy of the card (the confirmation's) may carry the list of the card it came from: only our own widgets.
            foreach (var (target, path, box) in waiting)
                if (RuntimeObject.IsAlive(target) && target.transform.IsChildOf(transform)) PictureLoader.Load(this, target, path, box);
        }
    }
}
