using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;
using Views.Social;

namespace Scenes.Main
{
    /// <summary>
    /// Puts the social pages into the menu: the friends page, the arena ladder, the leaderboard, the friend
    /// tooltip, the profile popup and the invitation banner, each on its own layer, and the menu's buttons
    /// that open the pages.
    /// </summary>
    public static class SocialScene
    {
        // Panel depths: pages over the menu, the tooltip and profile over the pages, the banner over all.
        const int PageLayer = 100, TooltipLayer = 120, ProfileLayer = 130, BannerLayer = 140;
        static readonly Vector2 ButtonsAt = new(0, -190);
        const float ButtonGap = 230;

        public static SocialPages Build(Transform ui, GameObject menu, MatchMakingManager making)
        {
            var root = UiKit.Node(ui, "Social");
            var pages = root.AddComponent<SocialPages>();
            var friends = menu.AddComponent<FriendManager>();
            pages.tooltip = PopupBuilders.Tooltip(root.transform, TooltipLayer);
            pages.friendsPage = FriendsPageBuilder.Build(root.transform, pages, friends, PageLayer);
            pages.ladderPage = LadderPageBuilders.Ladder(root.transform, PageLayer + 2);
            pages.leaderboardPage = LadderPageBuilders.Leaderboard(root.transform, PageLayer + 4);
            pages.profilePage = PopupBuilders.Profile(root.transform, menu, ProfileLayer);
            pages.banner = PopupBuilders.Banner(root.transform, BannerLayer);
            making._inviteMatch = pages.banner;

            pages.friendsButton = MenuButton(ui, "FriendsButton", "friends", -1, SocialArt.Person(), pages.OpenFriends);
            pages.ladderButton = MenuButton(ui, "LadderButton", "arena", 0, MenuArt.Trophy(), pages.OpenLadder);
            pages.leaderboardButton = MenuButton(ui, "LeaderboardButton", "leaderboard", 1, SocialArt.Medal(), pages.OpenLeaderboard);
            var badge = UiKit.Sprite(pages.friendsButton.transform, "Badge", SocialArt.Dot(), 34, 34, new Vector2(80, 50), MenuArt.Danger, 24);
            friends._notificationGo = badge.gameObject;
            badge.gameObject.SetActive(false);
            return pages;
        }

        static UIButton MenuButton(Transform ui, string name, string key, int slot, Sprite icon, Action open)
        {
            // On the home page, between the arena and the play control, so they swipe with it.
            var home = ui.Find("Pages/Row/" + HomePageScene.Name) ?? ui;
            var b = UiKit.Button(home, name, "", ButtonsAt + new Vector2(slot * ButtonGap, 0), Color.FromHex("#5a48c8"), 20, 200, 130, 28);
            UiKit.Sprite(b.transform, "Icon", icon, 62, 62, new Vector2(0, 20), Color.white, 22);
            var label = UiKit.ButtonLabel(b);
            label.text = Localization.Get(key);
            label.transform.localPosition = new Vector3(0, -36, 0);
            b.onClick.Add(() => { if (MainManager.LoginCompelete) open(); });
            return b;
        }
    }
}
