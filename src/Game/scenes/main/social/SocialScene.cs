using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;
using Views.Social;

namespace Scenes.Main
{
    /// <summary>
    /// The social popups over the whole menu — a friend row's tooltip, the profile, the invitation banner —
    /// each on its own layer, and the badge on the friends page's footer. The pages themselves are in the row
    /// (<see cref="MenuPages"/>).
    /// </summary>
    public static class SocialScene
    {
        // Panel depths: the tooltip and profile over the row, header and footer; the banner over all.
        const int TooltipLayer = 120, ProfileLayer = 130, BannerLayer = 140;

        public static SocialPages Build(Transform ui, GameObject menu, MatchMakingManager making)
        {
            var root = UiKit.Node(ui, "Social");
            var pages = SocialPages.Of(menu);
            var friends = menu.GetComponent<FriendManager>() ?? menu.AddComponent<FriendManager>();
            pages.tooltip = PopupBuilders.Tooltip(root.transform, TooltipLayer);
            pages.profilePage = PopupBuilders.Profile(root.transform, menu, ProfileLayer);
            pages.banner = PopupBuilders.Banner(root.transform, BannerLayer);
            making._inviteMatch = pages.banner;

            // Something new on the friends page (a request, a new friend) shows a dot on its footer.
            var tab = ui.Find("Footer/Tabs/" + FriendsPageBuilder.Name);
            if (tab != null)
            {
                var badge = UiKit.Sprite(tab, "Badge", SocialArt.Dot(), 44, 44, new Vector2(70, 200), MenuArt.Danger, 40);
                friends._notificationGo = badge.gameObject;
                badge.gameObject.SetActive(false);
            }
            return pages;
        }
    }
}
