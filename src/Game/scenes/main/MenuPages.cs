using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The pages of the main menu's row. A page is added with one entry in <see cref="All"/>; the row, the
    /// footer and the tour pick it up from there. Places in the row: shop 10, boosters 20, home 30,
    /// characters 40, emoji 50, friends 60, arena 70, leaderboard 80.
    /// </summary>
    public static class MenuPages
    {
        public const float PageWidth = 720;
        public const float PageHeight = 1010;

        public static readonly List<MenuPage> All = new()
        {
            ShopPageScene.Page,
            BoosterPageScene.Page,
            HomePageScene.Page,
            CharacterPageScene.Page,
            EmojiPageScene.Page,
            FriendsPageBuilder.Page,
            LadderPageBuilders.LadderPage,
            LadderPageBuilders.LeaderboardPage,
        };

        /// <summary>The pages in row order (stable for equal places).</summary>
        public static List<MenuPage> Ordered() => All.Select((p, i) => (p, i)).OrderBy(x => x.p.order).ThenBy(x => x.i).Select(x => x.p).ToList();

        /// <summary>The row index of the page with this name, or −1.</summary>
        public static int IndexOf(string name) => Ordered().FindIndex(p => p.name == name);
    }
}
