/*
 * Builds three popup object trees in code and wires their buttons to the components that run them.
 * Tooltip and Banner put their component on the popup's own root and return it, while Profile puts
 * its component on a host object and returns the page. Each root gets its own panel depth from the
 * caller and is left inactive, so something else has to activate it. Captions are looked up once
 * during building, so the localized texts must be loaded before these methods run.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;
using Views.Social;

namespace Scenes.Main
{
    /// <summary>The social popups: a friend row's tooltip, the profile and the invitation banner.</summary>
    static class PopupBuilders
    {
        static readonly Vector2 ProfileAt = new(0, 20);
        /// <summary>
        /// The card's contents sit at fixed offsets from its centre and don't follow these sizes;
        /// only the frame and the close button do.
        /// </summary>
        const float ProfileWidth = 620, ProfileHeight = 700;
        static readonly Vector2 BannerAt = new(0, 440);
        const float BannerWidth = 680, BannerHeight = 230;

        public static FriendTooltip Tooltip(Transform parent, int layer)
        {
            var go = SocialKit.Layer(parent, "FriendTooltip", layer);
            // A press anywhere outside the box closes it.
            var catcher = UiKit.Sprite(go.transform, "Catcher", MenuArt.White(), 2400, 2400, Vector2.Zero, new Color(0, 0, 0, 0.25f), 0, sliced: true);
            catcher.raycastTarget = true;
            var tooltip = go.AddComponent<FriendTooltip>();
            catcher.gameObject.AddComponent<UIButton>().onClick.Add(tooltip.Hide);
            var box = UiKit.Node(go.transform, "Box");
            // The frame lies at depth 1 over the catcher at depth 0 and blocks presses, so
            // touching the box between its buttons doesn't hide the tooltip.
            UiKit.Panel(box.transform, "Frame", 600, 120, Vector2.Zero, Color.FromHex("#4b3ca6"), 1, blocking: true);
            tooltip._inviteButton = UiKit.Button(box.transform, "Invite", Localization.Get("invite"), new Vector2(140, 0), MenuArt.Play, 2, 280, 84, 30);
            tooltip._inviteButton.onClick.Add(tooltip.StartMatch);
            UiKit.Button(box.transform, "Profile", Localization.Get("profile"), new Vector2(-150, 0), MenuArt.Sky, 2, 240, 84, 30).onClick.Add(tooltip.ShowInfo);
            // The box is a separate node from the catcher, so moving it leaves the press-catching
            // area where it is.
            tooltip._box = box.transform;
            go.SetActive(false);
            return tooltip;
        }

        /// <summary>
        /// The manager goes on the host, not the page, so hiding the page doesn't deactivate it.
        /// Each call adds another manager to the host, so call it once per host.
        /// </summary>
        public static GameObject Profile(Transform parent, GameObject host, int layer)
        {
            var page = SocialKit.Layer(parent, "Profile", layer);
            var t = page.transform;
            UiKit.Shade(t, "Shade", 0.7f, 0);
            var card = UiKit.Node(t, "Card", ProfileAt);
            var c = card.transform;
            UiKit.Panel(c, "Frame", ProfileWidth, ProfileHeight, Vector2.Zero, SocialKit.Card, 1, blocking: true);
            UiKit.Sprite(c, "Avatar", SocialArt.Person(), 180, 180, new Vector2(0, 230), Color.white, 2);
            var info = host.AddComponent<PlayerInfoManager>();
            info._page = page;
            info._nameLabel = UiKit.PlayerName(UiKit.Label(c, "Name", "", 46, new Vector2(0, 100), MenuArt.Ink, 2, Font.Bold, 540));
            info._tagLabel = UiKit.Label(c, "Tag", "", 30, new Vector2(0, 45), SocialKit.Soft, 2, null, 400);
            // The tag keeps its digits as written, unlike the figures below, which
            // SocialKit.Number sets to draw Persian digits.
            info._tagLabel.convertNumbers = false;
            // The boxes are 170 wide and 190 apart, which leaves gaps of 20; together they span
            // -275 to 275 inside a card reaching 310 each way.
            info._trophyLabel = Stat(c, "Trophies", MenuArt.Trophy(), "trophy", new Vector2(190, -80));
            info._winLabel = Stat(c, "Wins", SocialArt.Win(), "profile_wins", new Vector2(0, -80));
            info._loseLabel = Stat(c, "Losses", SocialArt.Lose(), "profile_loses", new Vector2(-190, -80));
            var addFriend = UiKit.Button(c, "AddFriend", Localization.Get("add_friend"), new Vector2(0, -215), MenuArt.Play, 2, 300, 86, 32);
            addFriend.onClick.Add(info.AddFriend);
            info._addFriendGo = addFriend.gameObject;
            // Takes the same spot as the add button, and both are left active here, so the manager
            // receives both objects and only one should show at a time.
            var remove = UiKit.Button(c, "RemoveFriend", Localization.Get("remove_friend"), new Vector2(0, -215), MenuArt.Danger, 2, 300, 86, 32);
            remove.onClick.Add(info.RemoveFriend);
            info._removeFriendGo = remove.gameObject;
            // Parented to the page rather than the card, so the card's own offset has to be
            // counted in: 20 - 350 - 70 = -400, just below the card's bottom edge at -330.
            SocialKit.Close(t, new Vector2(0, ProfileAt.Y - ProfileHeight / 2 - 70), 2, info.Close);
            page.SetActive(false);
            return page;
        }

        /// <summary>One figure of the profile: a rounded box with the number and what it counts.</summary>
        static UILabel Stat(Transform card, string name, Sprite icon, string key, Vector2 pos)
        {
            var box = UiKit.Node(card, name, pos);
            UiKit.Panel(box.transform, "Frame", 170, 150, Vector2.Zero, SocialKit.CardDark, 2);
            UiKit.Sprite(box.transform, "Icon", icon, 50, 50, new Vector2(0, 40), Color.white, 3);
            var number = SocialKit.Number(box.transform, "Value", 44, new Vector2(0, -8), MenuArt.Gold, 3, 150);
            UiKit.Label(box.transform, "Caption", Localization.Get(key), 26, new Vector2(0, -48), SocialKit.Soft, 3, null, 150);
            // Only the number is returned, still empty, for the caller to keep and fill; the
            // caption is final.
            return number;
        }

        public static InviteMatch Banner(Transform parent, int layer)
        {
            var go = SocialKit.Layer(parent, "InviteBanner", layer);
            var holder = UiKit.Node(go.transform, "Holder", BannerAt);
            var h = holder.transform;
            UiKit.Panel(h, "Frame", BannerWidth, BannerHeight, Vector2.Zero, Color.FromHex("#5a3fd0"), 0, blocking: true);
            UiKit.Sprite(h, "Avatar", SocialArt.Person(), 110, 110, new Vector2(265, 30), Color.white, 1);
            var banner = go.AddComponent<InviteMatch>();
            // The text spans x from -300 to 200, stopping 10 short of the avatar's left edge at
            // 210.
            banner._nameLabel = UiKit.Paragraph(h, "Text", "", 34, new Vector2(-50, 40), MenuArt.Ink, 1, 500, 110);
            UiKit.Button(h, "Accept", Localization.Get("accept"), new Vector2(110, -62), MenuArt.Play, 1, 230, 80, 32).onClick.Add(banner.Accept);
            UiKit.Button(h, "Reject", Localization.Get("reject"), new Vector2(-140, -62), MenuArt.Danger, 1, 230, 80, 32).onClick.Add(banner.Reject);
            // Slides down from above the screen each time it shows.
            go.AddComponent<Utils.EnableAction>().onShow = () =>
            {
                // Resetting the position first makes every showing start from 840, not from where
                // the last one ended. The frame's lower edge is then at 725, beyond the 675
                // half-height of the menu backdrop, and OutBack overshoots 440 slightly before
                // settling.
                holder.transform.localPosition = new Vector3(BannerAt.X, BannerAt.Y + 400, 0);
                Tween.LocalMoveY(holder.transform, BannerAt.Y, 0.35f).SetEase(Ease.OutBack);
            };
            go.SetActive(false);
            return banner;
        }
    }
}
