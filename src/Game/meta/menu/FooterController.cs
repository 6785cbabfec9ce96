using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>
    /// The menu's footer: one <see cref="Footer"/> per page, in page order. A tap selects its footer and asks
    /// the page row to centre that page; a swipe that centres a page selects its footer without asking again.
    /// </summary>
    public class FooterController : SceneSingleton<FooterController>
    {
        public Transform _footerParent;
        /// <summary>Index of the page shown first (scene data).</summary>
        public int _initSelect;
        public readonly List<Footer> _footers = new();
        public Footer _footerSelected;
        /// <summary>Called with a page index when a footer tap selects it: the page row centres it.</summary>
        public Action<int> onSelect;

        protected override void Start() => Init();

        public void Init()
        {
            _footers.Clear();
            foreach (var child in _footerParent.Children)
            {
                var footer = child.gameObject.GetComponent<Footer>();
                if (footer == null) continue;
                _footers.Add(footer);
                footer.Set(() => SelectFooter(footer));
                footer.Rest();
            }
            if (_footers.Count > 0) SelectFooter(_footers[Math.Clamp(_initSelect, 0, _footers.Count - 1)]);
            var pages = PageController.Instance;
            if (pages != null) pages.onCenter = Select;
        }

        public int SelectedIndex => _footers.IndexOf(_footerSelected);

        public void SelectFooter(Footer footer)
        {
            if (footer == null || footer == _footerSelected) return;
            Deselect();
            footer.Select();
            _footerSelected = footer;
            onSelect?.Invoke(_footers.IndexOf(footer));
        }

        /// <summary>A swipe centred this page: its footer becomes the selected one; the row is not moved again.</summary>
        public void Select(int pageIndex)
        {
            if (pageIndex < 0 || pageIndex >= _footers.Count) return;
            var footer = _footers[pageIndex];
            if (footer == _footerSelected) return;
            _footerSelected = footer;
            Deselect();
            footer.Select();
        }

        public void Deselect()
        {
            foreach (var f in _footers)
                if (f.IsSelected || f == _footerSelected) f.Deselect();
        }
    }
}
