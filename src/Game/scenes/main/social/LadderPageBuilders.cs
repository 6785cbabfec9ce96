/*
 * Builds two pages of the menu row: the arena ladder with its progress bar, and the leaderboard.
 * The menu reaches Ladder and Leaderboard through the two MenuPage records. Each registers its
 * page in SocialPages, makes a scrolling list and adds a manager to the page object, then hands it
 * the list parts and a factory for rows. The factories call ArenaCard or BoardRow and route the
 * new row's drags, since rows come into being after the list itself was routed.
 */
using System.Numerics;
using Art.Effects;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;
using Views.Social;
using ArenaRow = Views.Social.Arena;
using LeaderboardRow = Views.Social.Leaderboard;

namespace Scenes.Main
{
    /// <summary>The arena ladder and the leaderboard pages.</summary>
    static class LadderPageBuilders
    {
        public const string LadderName = "Arena", LeaderboardName = "Leaderboard";
        const float TitleY = 455;
        static readonly Vector2 ListAt = new(0, -55);
        /// <summary>
        /// Centred at y -55 and 900 high, the list spans 395 down to -505, which leaves the title
        /// at 455 clear.
        /// </summary>
        const float ListWidth = 700, ListHeight = 900;
        const float ArenaCardWidth = 560, ArenaCardHeight = 740;
        /// <summary>
        /// The card is shifted right to make room for the bar. It spans x -240 to 320 and the bar
        /// -327 to -283, both inside the list's 350 on either side.
        /// </summary>
        const float ArenaCardX = 40, BarX = -305, BarWidth = 44;
        const float BoardRowWidth = 640, BoardRowHeight = 100;
        static readonly Color Current = Color.FromHex("#ffd24a");

        public static readonly MenuPage LadderPage = new()
        {
            name = LadderName, titleKey = "arena", icon = MenuArt.Trophy, order = 70, build = Ladder,
        };

        public static readonly MenuPage LeaderboardPage = new()
        {
            name = LeaderboardName, titleKey = "leaderboard", icon = SocialArt.Medal, order = 80, build = Leaderboard,
        };

        static void Ladder(MenuPageContext c)
        {
            var t = c.root;
            SocialPages.Of(c.main.gameObject).ladderPage = t.gameObject;
            SocialKit.Title(t, "arena_ladder", TitleY, c.depth + 2);
            var (view, content) = SocialKit.List(t, "List", ListAt, ListWidth, ListHeight, -1);
            MenuRow.RouteAllDrags(view.transform, c.row, view);
            // The bar: a dark rounded track beside the rows, filling upward toward the higher arenas.
            var track = UiKit.Panel(content, "Progress", BarWidth, 100, new Vector2(BarX, 0), new Color(0.07f, 0.04f, 0.18f, 0.95f), 1);
            // The fill is 14 smaller than the track in both directions, 30 by 86 inside 44 by 100,
            // which leaves a rim of 7 all round.
            var fill = UiKit.Sprite(track.transform, "Fill", MenuArt.BarFill(), BarWidth - 14, 86, Vector2.Zero, Color.white, 2, sliced: true);
            var bar = track.gameObject.AddComponent<UIProgressBar>();
            bar.foregroundWidget = fill;
            bar.fillDirection = UIProgressBar.FillDirection.BottomToTop;
            // The cards get a parent of their own, so the manager's _parent does not also hold the
            // bar's track.
            var holder = UiKit.Node(content, "Rows");
            var manager = t.gameObject.AddComponent<ArenaManager>();
            manager._scrollView = view;
            manager._parent = holder.transform;
            manager._progressBar = bar;
            // The track is handed over besides the bar because its height of 100 is only a
            // starting size, unrelated to how many cards the list will hold.
            manager._progressBg = track;
            manager._arenaPrefab = parent =>
            {
                var row = ArenaCard(parent);
                MenuRow.RouteAllDrags(row.transform, c.row, view);
                return row;
            };
        }

        /// <summary>
        /// The numbers from 0 to 6 at the ends of these calls are fixed depths, not offsets from
        /// the page's depth, and they set the order within a card: gold frame, card, content, then
        /// the lock overlay.
        /// </summary>
        static ArenaRow ArenaCard(Transform parent)
        {
            var go = UiKit.Node(parent, "Arena");
            var t = go.transform;
            var row = go.AddComponent<ArenaRow>();
            UiKit.Panel(t, "Frame", ArenaCardWidth, ArenaCardHeight, new Vector2(ArenaCardX, 0), SocialKit.Card, 1);
            // The frame is 16 larger than the card and one depth below it, so only a rim of 8
            // shows on each side.
            row._currentGo = UiKit.Panel(t, "CurrentFrame", ArenaCardWidth + 16, ArenaCardHeight + 16, new Vector2(ArenaCardX, 0), Current, 0).gameObject;
            row._nameLabel = UiKit.Label(t, "Name", "", 56, new Vector2(ArenaCardX, 290), MenuArt.Gold, 3, Font.Bold, 500);
            row._nameLabel.effectStyle = LabelEffect.Shadow;
            UiKit.Sparkles(t, "Glow", new Vector2(ArenaCardX, 60), 150, 4, new Color(0.7f, 0.8f, 1f, 0.45f), 2);
            row._picTexture = UiKit.Node(t, "Picture", new Vector2(ArenaCardX, 60)).AddComponent<UITexture>();
            row._picTexture.depth = 3;
            // The picture does not take raycasts, so it cannot intercept touches meant for the
            // list.
            row._picTexture.raycastTarget = false;
            UiKit.Sprite(t, "Trophy", MenuArt.Trophy(), 60, 60, new Vector2(ArenaCardX + 70, -130), Color.white, 3);
            row._trophyLabel = SocialKit.Number(t, "Trophies", 44, new Vector2(ArenaCardX - 30, -130), MenuArt.Ink, 3, 160);
            row._unlockFeaturesParent = UiKit.Node(t, "Features", new Vector2(ArenaCardX, -250)).transform;
            // The row gets the builder as a delegate and calls it with a parent, a type and the
            // badge's place among the others, so the look of a badge stays here.
            row._featureBadge = FeatureBadge;
            var locked = UiKit.Node(t, "Locked");
            // Depth 5 covers the name, picture, trophies and badges, which go no higher than 4;
            // the lock at 6 stays bright above the dimming.
            UiKit.Panel(locked.transform, "Dim", ArenaCardWidth, ArenaCardHeight, new Vector2(ArenaCardX, 0), new Color(0.05f, 0.03f, 0.12f, 0.55f), 5);
            UiKit.Sprite(locked.transform, "Lock", Views.Social.SocialArt.Lock(), 110, 110, new Vector2(ArenaCardX, 60), Color.white, 6);
            row._lockedGo = locked;
            // The pill on the player's own arena comes and goes with its gold frame.
            var here = UiKit.Node(row._currentGo.transform, "Here", new Vector2(0, 350));
            UiKit.Panel(here.transform, "Pill", 230, 56, Vector2.Zero, Current, 4);
            UiKit.Label(here.transform, "Text", Localization.Get("arena_current"), 28, new Vector2(0, 2), MenuArt.Night, 5, Font.Bold, 210);
            return row;
        }

        /// <summary>An in-match feature the arena brings: its picture and name in a pill.</summary>
        static void FeatureBadge(Transform parent, FeatureType type, int index, int count)
        {
            const float width = 240;
            // Badges are centred as a group with 16 between them: a single one sits at 0, two at
            // -128 and 128, which together take 496 of the card's 560. Dividing by 2f keeps the
            // half step that an even count needs.
            var badge = UiKit.Node(parent, "Feature " + type, new Vector2((index - (count - 1) / 2f) * (width + 16), 0));
            UiKit.Panel(badge.transform, "Pill", width, 84, Vector2.Zero, SocialKit.CardDark, 3);
            // HAMMER has its own picture and name; any other type is shown as the shuffle, here
            // and in the label below.
            UiKit.Sprite(badge.transform, "Icon", type == FeatureType.HAMMER ? EffectArt.Hammer : EffectArt.ShuffleIcon, 60, 60, new Vector2(80, 0), Color.white, 4);
            UiKit.Label(badge.transform, "Name", Localization.Get(type == FeatureType.HAMMER ? "hammer_assist" : "shuffle_assist"), 28, new Vector2(-25, 0), MenuArt.Ink, 4, Font.Bold, 150);
        }

        static void Leaderboard(MenuPageContext c)
        {
            var t = c.root;
            SocialPages.Of(c.main.gameObject).leaderboardPage = t.gameObject;
            SocialKit.Title(t, "leaderboard", TitleY, c.depth + 2);
            var (view, content) = SocialKit.List(t, "List", ListAt, ListWidth, ListHeight, -1);
            MenuRow.RouteAllDrags(view.transform, c.row, view);
            var gridGo = UiKit.Node(content, "Grid");
            var grid = gridGo.AddComponent<UIGrid>();
            grid.arrangement = UIGrid.Arrangement.Vertical;
            grid.cellWidth = BoardRowWidth;
            // The cell is 10 higher than the row, which makes the gap between rows.
            grid.cellHeight = BoardRowHeight + 10;
            // The pivot is the top centre, so the block of rows hangs down from the grid's
            // position as rows are added.
            grid.pivot = new Vector2(0.5f, 1);
            var manager = t.gameObject.AddComponent<LeaderboardManager>();
            manager._grid = grid;
            manager._leaderboardPrefab = parent =>
            {
                var row = BoardRow(parent);
                MenuRow.RouteAllDrags(row.transform, c.row, view);
                return row;
            };
            // The three dots form one object under the grid, centred at x -36, 0 and 36, so the
            // manager can place or hide them as a unit, like a row.
            var etc = UiKit.Node(gridGo.transform, "Etc");
            for (int i = 0; i < 3; i++)
                UiKit.Sprite(etc.transform, "Dot " + i, Views.Social.SocialArt.Dot(), 16, 16, new Vector2((i - 1) * 36, 0), SocialKit.Soft, 2);
            manager._leaderboardEtc = etc;
        }

        static LeaderboardRow BoardRow(Transform grid)
        {
            var go = UiKit.Node(grid, "Row");
            var t = go.transform;
            var face = UiKit.Panel(t, "Frame", BoardRowWidth, BoardRowHeight, Vector2.Zero, SocialKit.Card, 1);
            // The button added to this frame at the end needs it to accept raycasts. The row also
            // keeps the frame as _baseSprite, so it can change the background.
            face.raycastTarget = true;
            var row = go.AddComponent<LeaderboardRow>();
            row._baseSprite = face;
            UiKit.Panel(t, "RankBack", 78, 70, new Vector2(262, 0), new Color(0, 0, 0, 0.28f), 2);
            row._rankLabel = SocialKit.Number(t, "Rank", 36, new Vector2(262, 0), MenuArt.Ink, 3, 74);
            row._nameLabel = UiKit.PlayerName(UiKit.Label(t, "Name", "", 34, new Vector2(40, 0), MenuArt.Ink, 3, Font.Bold, 300));
            UiKit.Sprite(t, "Trophy", MenuArt.Trophy(), 50, 50, new Vector2(-180, 0), Color.white, 3);
            row._scoreLabel = SocialKit.Number(t, "Score", 34, new Vector2(-255, 0), MenuArt.Gold, 3, 110);
            face.gameObject.AddComponent<UIButton>().onClick.Add(row.OnClick);
            return row;
        }
    }
}
