using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>
    /// One page of the main menu's swiped row, as scene data: its name (the page's and its footer's object name,
    /// reported as "Footer:Select:&lt;name&gt;"), the footer's label and icon, its place in the row, and the builder
    /// that fills the page. Pages are listed in the main scene's MenuPages.
    /// </summary>
    public sealed class MenuPage
    {
        public string name;
        /// <summary>Localisation key of the footer's label.</summary>
        public string titleKey;
        public Func<Sprite> icon;
        /// <summary>Place in the row, left to right; equal values keep their listing order.</summary>
        public int order;
        /// <summary>Fills the page: its root is centred on the page area, MenuPages.PageWidth by
        /// MenuPages.PageHeight virtual pixels, between the header and the footer.</summary>
        public Action<MenuPageContext> build;
        /// <summary>Whether the row opens on this page (the first such page; else the first page).</summary>
        public bool initial;
    }

    /// <summary>What a page builder gets: the page's root and the menu's shared parts.</summary>
    public sealed class MenuPageContext
    {
        public Transform root;
        /// <summary>The menu's manager: the header, the login of this entry (<c>onLogin</c>), gold.</summary>
        public Controllers.MainManager main;
        /// <summary>The row's scroll view: a page with its own vertical list hands sideways drags to it.</summary>
        public UIScrollView row;
        /// <summary>Where panels that cover the whole menu go (above the row, header and footer).</summary>
        public Transform overlay;
        public int depth;
    }
}
