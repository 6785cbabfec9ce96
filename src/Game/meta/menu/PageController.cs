using System.Numerics;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// The menu's swiped row of pages: the children of <see cref="_pageParent"/>, in order, inside a horizontal
    /// scroll view whose centring component reports the page a swipe settles on. A footer tap centres its page
    /// (<see cref="GoToPage"/>); a swipe tells the footer which page it reached (<see cref="onCenter"/>).
    /// </summary>
    public class PageController : SceneSingleton<PageController>
    {
        public UICenterOnChild _centerOnchiled;
        public Transform _pageParent;
        public readonly List<GameObject> _pages = new();
        /// <summary>Called with the index of the page a swipe centred.</summary>
        public Action<int> onCenter;

        bool _placed;

        protected override void Awake()
        {
            _pages.Clear();
            foreach (var child in _pageParent.Children) _pages.Add(child.gameObject);
            _centerOnchiled.onCenter += OnCenter;
            var footer = FooterController.Instance ?? gameObject.GetComponentInChildren<FooterController>(true);
            if (footer != null) footer.onSelect = GoToPage;
        }

        /// <summary>Centres the page of a footer. The first time it jumps there, so the menu opens on it.</summary>
        public void GoToPage(int footerIndex)
        {
            if (footerIndex < 0 || footerIndex >= _pages.Count) return;
            var target = _pages[footerIndex].transform;
            if (!_placed)
            {
                _placed = true;
                JumpTo(target);
            }
            _centerOnchiled.CenterOn(target);
        }

        /// <summary>The index of the page nearest the middle of the row's window.</summary>
        public int CurrentPage
        {
            get
            {
                var centred = _centerOnchiled.centeredObject;
                return centred != null ? _pages.IndexOf(centred) : -1;
            }
        }

        public void OnCenter(GameObject selectGo)
        {
            int index = _pages.IndexOf(selectGo);
            if (index >= 0) onCenter?.Invoke(index);
        }

        void JumpTo(Transform page)
        {
            var view = _centerOnchiled.GetComponentInParent<UIScrollView>();
            if (view?.panel == null) return;
            var local = view.transform.InverseTransformPoint(page.position);
            var centre = view.panel.clipRect.center;
            view.MoveRelative(new Vector3(centre.X - local.X, 0, 0));
        }
    }
}
