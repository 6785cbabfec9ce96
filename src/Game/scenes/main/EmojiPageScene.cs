/*
 * Supplies the menu row with an emoji page whose cards are not made here: this code builds the
 * title, an empty table, a card template and a layout rule, and hands them to EmojiManager. The
 * menu calls the build delegate held in Page, which assembles the page and subscribes it to the
 * login event. Only when that event fires does the page receive its list of emojis, so until then
 * the table stays empty.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Scenes.Main
{
    /// <summary>The emoji page as scene data: a table of round cards, three to a line, locked ones dimmed with their price.</summary>
    public static class EmojiPageScene
    {
        public const string Name = "Emoji";

        public static readonly MenuPage Page = new() { name = Name, titleKey = "emoji", icon = RewardArt.EmojiIcon, order = 50, build = BuildPage };

        static void BuildPage(MenuPageContext c)
        {
            // Building comes first because the login handler captures the page. The list is read
            // when login fires, not now, and a null list becomes an empty one, so Set never
            // receives null.
            var page = Build(c.root, c.depth);
            c.main.onLogin += () => page.Set(GameConstants.Emojis ?? new List<Models.Emoji>());
        }

        const int PerLine = 3;
        const float CellWidth = 220, CellHeight = 250;
        static readonly Vector2 TableAt = new(0, 330);

        public static EmojiManager Build(Transform root, int depth)
        {
            var page = root.gameObject.AddComponent<EmojiManager>();
            UiKit.Label(root, "Title", Localization.Get("emoji"), 46, new Vector2(0, 460), MenuArt.Gold, depth, Font.Bold, 600)
                .effectStyle = LabelEffect.Shadow;
            page._tabel = UiKit.Node(root, "Table", TableAt).transform;
            page._emojiObject = Card(depth);
            page.reposition = t =>
            {
                for (int i = 0; i < t.childCount; i++)
                {
                    int line = i / PerLine, col = i % PerLine;
                    t.GetChild(i).localPosition = new Vector3((col - (PerLine - 1) / 2f) * CellWidth, -line * CellHeight, 0);
                }
            };
            return page;
        }

        static GameObject Card(int depth)
        {
            var go = GameObject.CreateTemplate("Emoji");
            // The frame is 16 smaller than its cell each way, 204 by 234, which leaves a gap
            // between neighbours. It also carries the card's button, so the picture above it is
            // kept out of raycasts.
            var frame = UiKit.Panel(go.transform, "Frame", CellWidth - 16, CellHeight - 16, Vector2.Zero, Color.FromHex("#3b2f86"), depth, blocking: true);
            var card = go.AddComponent<EmojiObject>();
            card._button = frame.gameObject.AddComponent<UIButton>();
            var pic = UiKit.Node(go.transform, "Picture", new Vector2(0, 30)).AddComponent<UITexture>();
            pic.depth = depth + 1;
            pic.raycastTarget = false;
            card._picSprite = pic;
            card._box = 130;
            card._nameLabel = UiKit.Label(go.transform, "Name", "", 28, new Vector2(0, -55), MenuArt.Ink, depth + 2, Font.Bold, CellWidth - 30);
            var price = UiKit.Node(go.transform, "Price", new Vector2(0, -95));
            UiKit.Sprite(price.transform, "Coin", MenuArt.Coin(), 34, 34, new Vector2(48, 2), Color.white, depth + 2);
            card._priceLabel = UiKit.Label(price.transform, "Label", "", 28, new Vector2(-12, 3), MenuArt.Gold, depth + 2, Font.Bold, 110);
            card._priceLabel.convertNumbers = true;
            var lockGo = UiKit.Node(go.transform, "Lock");
            UiKit.Sprite(lockGo.transform, "Dim", MenuArt.Panel(), CellWidth - 16, CellHeight - 16, Vector2.Zero, new Color(0.05f, 0.03f, 0.12f, 0.45f), depth + 3, sliced: true);
            UiKit.Sprite(lockGo.transform, "Icon", RewardArt.Lock(), 60, 70, new Vector2(70, 85), Color.white, depth + 4);
            card._lockGo = lockGo;
            // Shares the spot (0, -95) with the price, so the two must not show together; it
            // starts hidden.
            var owned = UiKit.Label(go.transform, "Owned", Localization.Get("emoji_owned"), 26, new Vector2(0, -95), MenuArt.Play, depth + 2, Font.Bold, 150);
            owned.gameObject.SetActive(false);
            card._ownedGo = owned.gameObject;
            // The card's own price line is what the lock hides; the dim covers the picture, the price stays readable.
            price.transform.SetAsLastSibling();
            // The dim is at depth + 3 and the lock icon at depth + 4, so the amount needs depth +
            // 5 to stay above both.
            card._priceLabel.depth = depth + 5;
            return go;
        }
    }
}
